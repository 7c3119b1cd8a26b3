/*
 * Subscribes the mediator's RestartLevel to the button's click in Start, so both fields must be
 * set before then, as PopupTemplates.BuildFailed does on adding the component.
 */
using Mergefall.Engine.Scene;
using Mergefall.Engine.UI;

using Mergefall.Game.Model;

namespace Mergefall.Game.UI;

/// <summary>The failed popup's button: plays the same level again.</summary>
public sealed class RestartLevelButton : Component
{
    [Setting]
    internal Button? _button;

    [Setting]
    internal UIMediator? _uiMediator;

    protected override void Start() => Button.OnClick += UiMediator.RestartLevel;

    private Button Button => this.Required(_button);

    private UIMediator UiMediator => this.Required(_uiMediator);
}
