using System.Numerics;
using Mergefall.Engine.Rendering;
using Mergefall.Engine.Scene;

namespace Mergefall.Engine.UI;

/// <summary>
/// A coloured shape or a picture filling its rectangle. A texture, when set, is drawn instead of the shape and
/// tinted by the colour.
/// </summary>
public sealed class Image : Graphic
{
    [Setting]
    public ImageShape Shape { get; set; } = ImageShape.Rectangle;

    /// <summary>Corner radius in canvas units, for <see cref="ImageShape.RoundedRectangle"/>.</summary>
    [Setting]
    [SettingRange(0, 10000)]
    public float CornerRadius { get; set => field = SettingGuard.NotNegative(value); } = 16f;

    /// <summary>Stroke width in canvas units, for rings and check marks.</summary>
    [Setting]
    [SettingRange(0, 10000)]
    public float Thickness { get; set => field = SettingGuard.NotNegative(value); } = 8f;

    [Setting]
    public TextureRef? Texture { get; set; }

    /// <summary>Keeps a texture's aspect ratio inside the rectangle instead of stretching it.</summary>
    [Setting]
    public bool PreserveAspect { get; set; } = true;

    /// <summary>How much darker the bottom edge is than the top, 0..1: a soft vertical gradient.</summary>
    [Setting]
    public float Shade { get; set; }

    /// <summary>A soft drop shadow under the shape; fully transparent means none.</summary>
    [Setting]
    public Vector4 ShadowColor { get; set; }

    /// <summary>Shadow offset in canvas units (y up).</summary>
    [Setting]
    [SettingRange(-1000, 1000)]
    public Vector2 ShadowOffset { get; set; } = new(0f, -6f);

    /// <summary>Blur width of the shadow's edge in canvas units.</summary>
    [Setting]
    [SettingRange(0, 1000)]
    public float ShadowSoftness { get; set => field = SettingGuard.NotNegative(value); } = 14f;

    public bool HasShadow => ShadowColor.W > 0f;
}
