/*
 * Turns clicks on the menu's buttons into changes on one TutorialEditor. Start wires the handlers;
 * the mode buttons write the editor's state field, the others call its methods or stop its
 * tutorial. Colours change only on a click, so a mode set elsewhere does not move the mark.
 */
using System.Numerics;
using Mergefall.Engine.Scene;
using Mergefall.Engine.UI;

namespace Mergefall.Game.Tutorials.Editor;

/// <summary>
/// The editor's menu: add and delete mode, play and stop the preview, save and open the trajectory file. The active
/// mode's button and the last of play or stop are marked green, their counterparts white.
/// </summary>
public sealed class TutorialMenuEditor : Component
{
    public static readonly Vector4 Green = new(0f, 1f, 0f, 1f);
    public static readonly Vector4 White = new(1f, 1f, 1f, 1f);

    [Setting]
    internal TutorialEditor? _tutorialEditor;

    [Setting]
    internal Button? _addButton;

    [Setting]
    internal Button? _deleteButton;

    [Setting]
    internal Button? _moveButton;

    [Setting]
    internal Button? _stopButton;

    [Setting]
    internal Button? _saveJSONButton;

    [Setting]
    internal Button? _openJSONButton;

    protected override void Start()
    {
        // The editor is required, unlike the buttons. The handlers capture it here, so a later
        // change of the field does not reach them.
        var editor = _tutorialEditor ?? throw new InvalidOperationException($"{nameof(TutorialMenuEditor)} on '{Object.Name}' has no editor.");
        Listen(_addButton, () =>
        {
            editor._tutorialEditorState = TutorialEditorState.ADDED;
            Mark(_addButton, _deleteButton);
        });
        Listen(_deleteButton, () =>
        {
            editor._tutorialEditorState = TutorialEditorState.DELETE;
            Mark(_deleteButton, _addButton);
        });
        Listen(_moveButton, () =>
        {
            // CustomTutorial starts a pass without ending the running one, so the old motion is
            // killed first. StopMove keeps _currentPoint.
            editor._customTutorial?.StopMove();
            editor.MoveTraektory();
            Mark(_moveButton, _stopButton);
        });
        Listen(_stopButton, () =>
        {
            editor._customTutorial?.StopMove();
            Mark(_stopButton, _moveButton);
        });
        Listen(_saveJSONButton, editor.SavePointsToJson);
        Listen(_openJSONButton, editor.OpenJson);
    }

    /// <summary>
    /// An unset button is skipped, so a menu may leave some out.
    /// </summary>
    private static void Listen(Button? button, Action action)
    {
        if (button is not null)
        {
            button.OnClick += action;
        }
    }

    private static void Mark(Button? on, Button? off)
    {
        on?.TargetGraphic?.Color = Green;
        off?.TargetGraphic?.Color = White;
    }
}
