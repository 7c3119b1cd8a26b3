namespace Mergefall.Engine.UI;

/// <summary>What an image without a texture draws inside its rectangle.</summary>
public enum ImageShape
{
    Rectangle,

    /// <summary>A rectangle with round corners of <see cref="Image.CornerRadius"/>.</summary>
    RoundedRectangle,

    /// <summary>The ellipse inscribed in the rectangle (a circle for a square).</summary>
    Circle,

    /// <summary>The outline of the inscribed ellipse, <see cref="Image.Thickness"/> wide.</summary>
    Ring,

    /// <summary>A five-pointed star inscribed in the rectangle.</summary>
    Star,

    /// <summary>A check mark, strokes <see cref="Image.Thickness"/> wide.</summary>
    Check,

    /// <summary>An arrow pointing to local +x (turn the object to point it elsewhere).</summary>
    Arrow,

    /// <summary>A triangle pointing to local +y.</summary>
    Triangle,
}
