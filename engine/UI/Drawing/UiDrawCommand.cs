using System.Numerics;
using Mergefall.Engine.Rendering;

namespace Mergefall.Engine.UI.Drawing;

/// <summary>One thing to draw on the interface layer, in drawing order.</summary>
public struct UiDrawCommand
{
    public UiDrawKind Kind;

    /// <summary>
    /// From the graphic's local space (canvas units) to screen pixels, origin bottom-left, y up. For a trail, whose
    /// points are screen pixels already, the transform of its object's parent: its scale sizes the trail's width.
    /// </summary>
    public Matrix3x2 Transform;

    /// <summary>The graphic's rectangle in its local space.</summary>
    public UiRect Rect;

    /// <summary>The colour to draw with, tint and alpha applied.</summary>
    public Vector4 Color;

    /// <summary>The image or label drawn; for carets and selections the field's text label.</summary>
    public Graphic? Graphic;

    /// <summary>The trail, for <see cref="UiDrawKind.Trail"/>.</summary>
    public TrailRenderer? Trail;

    /// <summary>The caret's character index.</summary>
    public int Index;

    /// <summary>Whether <see cref="Clip"/> limits the drawing.</summary>
    public bool Clipped;

    /// <summary>The screen rectangle (pixels, y up) outside which nothing of this command shows.</summary>
    public UiRect Clip;
}
