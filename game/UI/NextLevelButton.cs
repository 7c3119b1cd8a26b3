using Mergefall.Engine.Scene;
using Mergefall.Engine.UI;

namespace Mergefall.Game.UI;

/// <summary>The complete popup's button: goes on to the next level.</summary>
public sealed class NextLevelButton : Component
{
    [Setting]
    internal Button? _button;

    [Setting]
    internal UIMediator? _uiMediator;

    protected override void Start() => _button!.OnClick += _uiMediator!.NextLevel;
}
