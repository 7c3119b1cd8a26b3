using System.Numerics;
using Mergefall.Engine.Scene;
using Mergefall.Engine.Tweening;

using Mergefall.Game.Model;

namespace Mergefall.Game.UI;

/// <summary>The stars row of the complete popup: lights up to three stars, each popping in after the one before.</summary>
public sealed class StarsActivator : Component
{
    [Setting]
    internal SceneObject[] _stars = [];

    [Setting]
    internal SceneObject? _starsPanel;

    [Setting]
    internal Ease _ease = Ease.OutBack;

    [Setting]
    [SettingRange(0, 60)]
    internal float _duration = 0.3f;

    internal Sequence _sequence;

    /// <summary>How many stars a progress earns; every threshold is strict.</summary>
    public static int StarsFor(float progress) => progress > 0.75f ? 3 : progress > 0.5f ? 2 : progress > 0.25f ? 1 : 0;

    public void ShowStars(float progress)
    {
        HideStars();
        _sequence.Kill(complete: false);
        _sequence = Stage.Tweens.Sequence().SetOwner(this);
        StarsPanel.SetActive(true);

        // A row authored with fewer stars than the progress earns lights all it has.
        var count = Math.Min(StarsFor(progress), _stars.Length);
        for (var i = 0; i < count; i++)
        {
            var star = _stars[i];
            star.Transform.LocalScale = Vector3.Zero;
            star.SetActive(true);
            _sequence.Append(Stage.Tweens.Scale(star.Transform, Vector3.One, _duration).SetEase(_ease));
        }
    }

    public void HideStars()
    {
        _sequence.Kill(complete: false);
        foreach (var star in _stars)
        {
            star.SetActive(false);
        }
    }

    private SceneObject StarsPanel => this.Required(_starsPanel);
}
