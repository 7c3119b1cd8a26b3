/*
 * Turns a tween's normalised time into the fraction of the way from its start value to its end
 * value. TweenCore calls Evaluate for each unfinished step and blends with the result, while a
 * finished tween writes its exact end value without coming here. Evaluate holds the short formulas
 * itself and hands the piecewise ones to private helpers. Everything is a pure function of its
 * arguments, so calls may come in any order. Tween.SetEase checks IsDefined before it stores an
 * ease.
 */
namespace Mergefall.Engine.Tweening;

/// <summary>
/// Evaluates an <see cref="Ease"/> at a normalised time: 0 gives 0 and 1 gives 1 for every curve but
/// <see cref="Ease.INTERNAL_Zero"/>; Elastic and Back leave [0, 1] on the way.
/// </summary>
/// <remarks>
/// Sine to Bounce are the usual Penner curves (Back with overshoot 1.70158, 1.70158 × 1.525 for InOut; Elastic with
/// amplitude 1 and period 0.3, 0.45 for InOut). The Flash family flickers: the value swings from start to end and back
/// in five half-swings of a cosine, landing on the end; <see cref="Ease.Flash"/> swings at an even pace,
/// <see cref="Ease.InFlash"/> quickens (its time runs <see cref="Ease.InQuad"/>), <see cref="Ease.OutFlash"/> slows
/// (<see cref="Ease.OutQuad"/>) and <see cref="Ease.InOutFlash"/> does both (<see cref="Ease.InOutQuad"/>).
/// </remarks>
public static class Easing
{
    private const float HalfPi = MathF.PI / 2f;
    private const float BackOvershoot = 1.70158f;
    private const float BackOvershootInOut = BackOvershoot * 1.525f;
    /// <summary>
    /// Elastic multiplies this by 10t, so one wave takes 3 / 10 = 0.3 of the run.
    /// </summary>
    private const float ElasticStep = 2f * MathF.PI / 3f;
    private const float ElasticStepInOut = 2f * MathF.PI / 4.5f;
    /// <summary>
    /// Must stay odd: after an even number of half-swings the cosine is back at 1 and the flicker
    /// would land on 0.
    /// </summary>
    private const float FlashHalfSwings = 5f;

    /// <summary>
    /// Time is not clamped here: Expo and Elastic pin their ends, but a curve such as Linear or
    /// InQuad carries on past them. Unset plays as OutQuad, and INTERNAL_Zero gives 1 at every
    /// time, so its tween shows the end value from the first write.
    /// </summary>
    public static float Evaluate(Ease ease, float t) => ease switch
    {
        Ease.Unset or Ease.OutQuad => 1f - ((1f - t) * (1f - t)),
        Ease.Linear or Ease.INTERNAL_Custom => t,
        Ease.InSine => 1f - MathF.Cos(t * HalfPi),
        Ease.OutSine => MathF.Sin(t * HalfPi),
        Ease.InOutSine => -(MathF.Cos(MathF.PI * t) - 1f) / 2f,
        Ease.InQuad => t * t,
        Ease.InOutQuad => InOutPower(t, 2),
        Ease.InCubic => t * t * t,
        Ease.OutCubic => 1f - Cube(1f - t),
        Ease.InOutCubic => InOutPower(t, 3),
        Ease.InQuart => t * t * t * t,
        Ease.OutQuart => 1f - MathF.Pow(1f - t, 4),
        Ease.InOutQuart => InOutPower(t, 4),
        Ease.InQuint => t * t * t * t * t,
        Ease.OutQuint => 1f - MathF.Pow(1f - t, 5),
        Ease.InOutQuint => InOutPower(t, 5),
        Ease.InExpo => t <= 0f ? 0f : MathF.Pow(2f, (10f * t) - 10f),
        Ease.OutExpo => t >= 1f ? 1f : 1f - MathF.Pow(2f, -10f * t),
        Ease.InOutExpo => InOutExpo(t),
        Ease.InCirc => 1f - MathF.Sqrt(MathF.Max(0f, 1f - (t * t))),
        Ease.OutCirc => MathF.Sqrt(MathF.Max(0f, 1f - ((t - 1f) * (t - 1f)))),
        Ease.InOutCirc => InOutCirc(t),
        Ease.InElastic => InElastic(t),
        Ease.OutElastic => OutElastic(t),
        Ease.InOutElastic => InOutElastic(t),
        Ease.InBack => ((BackOvershoot + 1f) * t * t * t) - (BackOvershoot * t * t),
        Ease.OutBack => 1f + ((BackOvershoot + 1f) * Cube(t - 1f)) + (BackOvershoot * (t - 1f) * (t - 1f)),
        Ease.InOutBack => InOutBack(t),
        Ease.InBounce => 1f - OutBounce(1f - t),
        Ease.OutBounce => OutBounce(t),
        Ease.InOutBounce => t < 0.5f ? (1f - OutBounce(1f - (2f * t))) / 2f : (1f + OutBounce((2f * t) - 1f)) / 2f,
        Ease.Flash => Flicker(t),
        Ease.InFlash => Flicker(t * t),
        Ease.OutFlash => Flicker(1f - ((1f - t) * (1f - t))),
        Ease.InOutFlash => Flicker(InOutPower(t, 2)),
        Ease.INTERNAL_Zero => 1f,
        _ => throw new ArgumentOutOfRangeException(nameof(ease), ease, "Not an ease."),
    };

    /// <summary>True for the 38 numbered eases.</summary>
    public static bool IsDefined(Ease ease) => ease is >= Ease.Unset and <= Ease.INTERNAL_Custom;

    private static float Cube(float x) => x * x * x;

    /// <summary>
    /// The halves meet at 0.5. With power 3, time 0.25 gives 4 × 0.015625 = 0.0625 and 0.75 gives 1
    /// - 0.125 / 2 = 0.9375.
    /// </summary>
    private static float InOutPower(float t, int power) => t < 0.5f
        ? MathF.Pow(2f, power - 1) * MathF.Pow(t, power)
        : 1f - (MathF.Pow((-2f * t) + 2f, power) / 2f);

    private static float InOutExpo(float t)
    {
        // The formula alone would give 2^-10 / 2, about 0.0005, at time 0, so both ends are
        // pinned.
        if (t <= 0f)
        {
            return 0f;
        }

        if (t >= 1f)
        {
            return 1f;
        }

        return t < 0.5f ? MathF.Pow(2f, (20f * t) - 10f) / 2f : (2f - MathF.Pow(2f, (-20f * t) + 10f)) / 2f;
    }

    /// <summary>
    /// Max keeps a slightly negative difference from turning the square root into NaN.
    /// </summary>
    private static float InOutCirc(float t) => t < 0.5f
        ? (1f - MathF.Sqrt(MathF.Max(0f, 1f - (4f * t * t)))) / 2f
        : (MathF.Sqrt(MathF.Max(0f, 1f - (((-2f * t) + 2f) * ((-2f * t) + 2f)))) + 1f) / 2f;

    /// <summary>
    /// Unpinned, time 0 would give about -0.0005 instead of 0.
    /// </summary>
    private static float InElastic(float t)
    {
        if (t <= 0f || t >= 1f)
        {
            return t <= 0f ? 0f : 1f;
        }

        return -MathF.Pow(2f, (10f * t) - 10f) * MathF.Sin(((t * 10f) - 10.75f) * ElasticStep);
    }

    private static float OutElastic(float t)
    {
        if (t <= 0f || t >= 1f)
        {
            return t <= 0f ? 0f : 1f;
        }

        return (MathF.Pow(2f, -10f * t) * MathF.Sin(((t * 10f) - 0.75f) * ElasticStep)) + 1f;
    }

    private static float InOutElastic(float t)
    {
        if (t <= 0f || t >= 1f)
        {
            return t <= 0f ? 0f : 1f;
        }

        // The shift of 11.125 puts the wave at -1 at half time, so both branches give 0.5 there.
        var wave = MathF.Sin(((20f * t) - 11.125f) * ElasticStepInOut);
        return t < 0.5f
            ? -(MathF.Pow(2f, (20f * t) - 10f) * wave) / 2f
            : (MathF.Pow(2f, (-20f * t) + 10f) * wave / 2f) + 1f;
    }

    /// <summary>
    /// Dips below 0 early and passes 1 late: time 0.25 gives about -0.1.
    /// </summary>
    private static float InOutBack(float t)
    {
        const float c = BackOvershootInOut;
        if (t < 0.5f)
        {
            var x = 2f * t;
            return x * x * (((c + 1f) * x) - c) / 2f;
        }

        var y = (2f * t) - 2f;
        return ((y * y * (((c + 1f) * y) + c)) + 2f) / 2f;
    }

    /// <summary>
    /// Four parabolas of equal steepness, each touching 1 where it meets the next, because n is d
    /// squared. Each later one is shifted to its own lowest point and raised by 0.75, 0.9375 or
    /// 0.984375, so the rebounds shrink. Time 0.5 falls in the second: 7.5625 × 0.04545² + 0.75 is
    /// about 0.766.
    /// </summary>
    private static float OutBounce(float t)
    {
        const float n = 7.5625f;
        const float d = 2.75f;
        if (t < 1f / d)
        {
            return n * t * t;
        }

        if (t < 2f / d)
        {
            t -= 1.5f / d;
            return (n * t * t) + 0.75f;
        }

        if (t < 2.5f / d)
        {
            t -= 2.25f / d;
            return (n * t * t) + 0.9375f;
        }

        t -= 2.625f / d;
        return (n * t * t) + 0.984375f;
    }

    /// <summary>
    /// Peaks at times 0.2, 0.6 and 1, and returns to 0 at 0.4 and 0.8.
    /// </summary>
    private static float Flicker(float t) => (1f - MathF.Cos(FlashHalfSwings * MathF.PI * t)) / 2f;
}
