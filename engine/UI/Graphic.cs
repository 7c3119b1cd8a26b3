using System.Numerics;
using Mergefall.Engine.Scene;
using Mergefall.Engine.Tweening;

namespace Mergefall.Engine.UI;

/// <summary>
/// Something drawn on a canvas over its object's <see cref="UI.RectTransform"/>: an image or a text label. Its
/// alpha is a fade tween's target (<see cref="TweenRunner.Fade"/>).
/// </summary>
public abstract class Graphic : Component, IAlphaTarget
{
    /// <summary>Colour r, g, b, a in 0..1.</summary>
    [Setting]
    public Vector4 Color { get; set; } = Vector4.One;

    /// <summary>Whether the pointer can hit this graphic; hits go to the top-most target under the pointer.</summary>
    [Setting]
    public bool RaycastTarget { get; set; } = true;

    private RectTransform? _rect;

    /// <summary>A multiplier on <see cref="Color"/> that widgets use for their hover, pressed and disabled looks.</summary>
    public Vector4 Tint { get; set; } = Vector4.One;

    /// <summary>How much of its colour the graphic keeps, 0 (grey) to 1; widgets lower it to look disabled.</summary>
    public float Saturation { get; set; } = 1f;

    /// <summary>The colour's alpha.</summary>
    public float Alpha
    {
        get => Color.W;
        set => Color = Color with { W = value };
    }

    /// <summary>The colour drawn: <see cref="Color"/> with <see cref="Saturation"/> and <see cref="Tint"/> applied.</summary>
    public Vector4 DrawColor => Styled(Color);

    /// <summary>Any colour of this graphic (its own, its shadow's) with the widget's saturation and tint applied.</summary>
    public Vector4 Styled(Vector4 color)
    {
        if (Saturation < 1f)
        {
            var grey = (color.X * 0.299f) + (color.Y * 0.587f) + (color.Z * 0.114f);
            var keep = Math.Clamp(Saturation, 0f, 1f);
            color = new Vector4(
                grey + ((color.X - grey) * keep),
                grey + ((color.Y - grey) * keep),
                grey + ((color.Z - grey) * keep),
                color.W);
        }

        return color * Tint;
    }

    public RectTransform RectTransform => _rect is { IsDestroyed: false }
        ? _rect
        : _rect = Object.GetComponent<RectTransform>() ?? Object.AddComponent<RectTransform>();

    /// <summary>The canvas this graphic is drawn on: the nearest canvas up the hierarchy.</summary>
    public Canvas? Canvas => Object.GetComponentInParent<Canvas>();

    /// <summary>Sets the colour keeping its alpha.</summary>
    public void SetRgb(Vector3 rgb) => Color = new Vector4(rgb, Color.W);
}
