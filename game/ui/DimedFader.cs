/*
 * Takes the image's colour at creation with alpha 0, and each show starts from that colour and
 * tweens alpha up to 1.
 */
using System.Numerics;
using Mergefall.Engine.Scene;
using Mergefall.Engine.UI;

namespace Mergefall.Game.UI;

/// <summary>The full-screen dimmer behind a popup: fades in on show, vanishes at once on hide.</summary>
public sealed class DimedFader : Component
{
    [Setting]
    public float timeAnimate = 0.25f;

    [Setting]
    public Image? image;

    internal Vector4 _color;

    private readonly Func<float> _readAlpha;
    private readonly Action<float> _writeAlpha;

    public DimedFader()
    {
        _readAlpha = () => image!.Alpha;
        _writeAlpha = value => image!.Alpha = value;
    }

    public void Show()
    {
        Object.SetActive(true);
        // Hide leaves the alpha as it is, so without this reset a second show would not start
        // transparent.
        image!.Color = _color;
        World.Tweens.Float(_readAlpha, _writeAlpha, 1f, timeAnimate).SetOwner(image);
    }

    public void Hide() => Object.SetActive(false);

    /// <summary>
    /// Needs image assigned beforehand; only W changes, so the tint survives.
    /// </summary>
    protected override void OnCreated() => _color = image!.Color with { W = 0f };
}
