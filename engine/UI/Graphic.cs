using System.Numerics;
using Mergefall.Engine.Scene;

namespace Mergefall.Engine.UI;

/// <summary>
/// Something drawn on a canvas over its object's <see cref="UI.RectTransform"/>: an image or a text label.
/// </summary>
public abstract class Graphic : Component
{
    /// <summary>Colour r, g, b, a in 0..1.</summary>
    [Setting]
    public Vector4 Color = Vector4.One;

    /// <summary>Whether the pointer can hit this graphic; hits go to the top-most target under the pointer.</summary>
    [Setting]
    public bool RaycastTarget = true;

    private RectTransform? _rect;

    /// <summary>A multiplier on <see cref="Color"/> that widgets use for their hover, pressed and disabled looks.</summary>
    public Vector4 Tint { get; set; } = Vector4.One;

    /// <summary>The colour's alpha.</summary>
    public float Alpha
    {
        get => Color.W;
        set => Color.W = value;
    }

    /// <summary>The colour drawn: <see cref="Color"/> times <see cref="Tint"/>.</summary>
    public Vector4 DrawColor => Color * Tint;

    public RectTransform RectTransform => _rect is { IsDestroyed: false }
        ? _rect
        : _rect = Object.GetComponent<RectTransform>() ?? Object.AddComponent<RectTransform>();

    /// <summary>The canvas this graphic is drawn on: the nearest canvas up the hierarchy.</summary>
    public Canvas? Canvas => Object.GetComponentInParent<Canvas>();

    /// <summary>Sets the colour keeping its alpha.</summary>
    public void SetRgb(Vector3 rgb) => Color = new Vector4(rgb, Color.W);
}
