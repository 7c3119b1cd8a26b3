namespace Mergefall.Engine.UI;

/// <summary>How a canvas turns its reference resolution into a scale factor for the current screen.</summary>
public enum CanvasScaleMode
{
    /// <summary>Scale factor 1: one canvas unit is one screen pixel (pointer visuals, finger indicator).</summary>
    ConstantPixelSize,

    /// <summary>The largest scale at which the whole reference resolution still fits on the screen.</summary>
    Expand,

    /// <summary>Blends between fitting the width (0) and fitting the height (1) by <see cref="Canvas.MatchWidthOrHeight"/>.</summary>
    MatchWidthOrHeight,
}
