/*
 * Lets the author try the preview hand on two fixed targets: Start hooks each button to its
 * handler, and each handler hands its own target and the shared glide time to the tutorial, read
 * through its interface at the moment of the click.
 */
using System.Diagnostics.CodeAnalysis;
using Mergefall.Engine.Scene;
using Mergefall.Engine.UI;
using Mergefall.Game.Tutorials.Trajectories;

namespace Mergefall.Game.Tutorials.Editor;

/// <summary>The editor's test panel: two buttons that point the preview tutorial's hand at one of two targets.</summary>
public sealed class Test : Component
{
    private const float GlideSeconds = 1f;

    [Setting]
    internal CustomTutorial? _customTutorial;

    [Setting]
    internal Button? _button1;

    [Setting]
    internal Transform? _buttontarget1;

    [Setting]
    internal Button? _button2;

    [Setting]
    internal Transform? _buttontarget2;

    [SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "The game's contract names the preview's tutorial _targetTutorial.")]
    [SuppressMessage("Performance", "CA1859:Use concrete types when possible for improved performance", Justification = "The preview drives any trajectory tutorial through its interface, as the contract has it.")]
    private ITargetTutorial _targetTutorial => _customTutorial ?? throw new InvalidOperationException($"{nameof(Test)} on '{Object.Name}' has no tutorial.");

    /// <summary>
    /// The tutorial is looked up first, so a missing one throws here on the click, not when the
    /// scene starts.
    /// </summary>
    public void ClickButton1() => _targetTutorial.ShowTargetTutorial(_buttontarget1!, GlideSeconds);

    public void ClickButton2() => _targetTutorial.ShowTargetTutorial(_buttontarget2!, GlideSeconds);

    protected override void Start()
    {
        // A button left unset is skipped, so the panel also works with one button.
        _button1?.OnClick += ClickButton1;
        _button2?.OnClick += ClickButton2;
    }
}
