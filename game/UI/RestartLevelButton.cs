using Mergefall.Engine.Scene;
using Mergefall.Engine.UI;

namespace Mergefall.Game.UI;

/// <summary>The failed popup's button: plays the same level again.</summary>
public sealed class RestartLevelButton : Component
{
    [Setting]
    internal Button? _button;

    [Setting]
    internal UIMediator? _uiMediator;

    protected override void Start() => _button!.OnClick += _uiMediator!.RestartLevel;
}
