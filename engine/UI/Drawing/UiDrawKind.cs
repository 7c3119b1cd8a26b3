namespace Mergefall.Engine.UI.Drawing;

public enum UiDrawKind
{
    /// <summary>An <see cref="UI.Image"/>: its shape or texture, with its shadow.</summary>
    Image,

    /// <summary>A <see cref="UI.Text"/> label.</summary>
    Text,

    /// <summary>The caret of a focused text field, after the character at <see cref="UiDrawCommand.Index"/>.</summary>
    Caret,

    /// <summary>The highlight behind a text field's selected text (the whole text).</summary>
    Selection,

    /// <summary>A <see cref="Rendering.TrailRenderer"/> under a canvas: its points are screen pixels.</summary>
    Trail,
}
