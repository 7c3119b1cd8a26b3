using Mergefall.Engine.Scene;
using Mergefall.Engine.Tweening;

namespace Mergefall.Game.Tutorials;

/// <summary>
/// Tuning for an up-and-down bob of the tutorial hand, kept with the hand's template. The tutorial moves the hand
/// only by its glide, so nothing plays these values.
/// </summary>
public class HandAnimation : Component
{
    [Setting]
    [SettingRange(0, 60)]
    internal float _upDuration;

    [Setting]
    [SettingRange(0, 60)]
    internal float _downDuration;

    [Setting]
    internal float _distance;

    [Setting]
    internal Ease _upEasy;

    [Setting]
    internal Ease _downEasy;
}
