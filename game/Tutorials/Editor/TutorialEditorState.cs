namespace Mergefall.Game.Tutorials.Editor;

/// <summary>The trajectory editor's mode: what a click does.</summary>
public enum TutorialEditorState
{
    /// <summary>A secondary click adds a point.</summary>
    ADDED = 0,

    /// <summary>A press on a point deletes it.</summary>
    DELETE = 1,
}
