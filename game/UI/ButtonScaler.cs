using System.Numerics;
using Mergefall.Engine.Scene;
using Mergefall.Engine.Tweening;

namespace Mergefall.Game.UI;

/// <summary>Makes a widget pulse between its own scale and <see cref="MaxScale"/> for as long as it exists.</summary>
public sealed class ButtonScaler : Component
{
    [Setting]
    [SettingRange(0, 1000)]
    public Vector3 MaxScale = new(1.08f, 1.08f, 1f);

    [Setting]
    public Ease Easing = Ease.InOutSine;

    /// <summary>Seconds of one half-pulse.</summary>
    [Setting]
    [SettingRange(0, 60)]
    public float time = 0.6f;

    protected override void Start() =>
        Stage.Tweens.Scale(Transform, MaxScale, time).SetEase(Easing).SetLoops(-1, LoopType.Yoyo);
}
