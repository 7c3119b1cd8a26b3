using System.Numerics;
using Mergefall.Engine.Scene;
using Mergefall.Engine.Tweening;
using Mergefall.Engine.UI;

using Mergefall.Game.Model;

namespace Mergefall.Game.UI;

/// <summary>The full-screen dimmer behind a popup: fades in on show, vanishes at once on hide.</summary>
public sealed class DimedFader : Component
{
    [Setting]
    [SettingRange(0, 60)]
    public float timeAnimate = 0.25f;

    [Setting]
    public Image? image;

    internal Vector4 _color;

    public void Show()
    {
        Object.SetActive(true);
        Image.Color = _color;
        Stage.Tweens.Fade(Image, 1f, timeAnimate);
    }

    public void Hide() => Object.SetActive(false);

    protected override void OnCreated() => _color = Image.Color with { W = 0f };

    private Image Image => this.Required(image);
}
