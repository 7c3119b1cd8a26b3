using Mergefall.Engine.Scene;
using Mergefall.Engine.UI;

using Mergefall.Game.Model;

namespace Mergefall.Game.UI;

/// <summary>The complete popup's button: goes on to the next level.</summary>
public sealed class NextLevelButton : Component
{
    [Setting]
    internal Button? _button;

    [Setting]
    internal UIMediator? _uiMediator;

    protected override void Start() => Button.OnClick += UiMediator.NextLevel;

    private Button Button => this.Required(_button);

    private UIMediator UiMediator => this.Required(_uiMediator);
}
