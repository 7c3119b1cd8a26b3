namespace Mergefall.Engine.Audio;

/// <summary>Conversions between decibels and linear amplitude gain.</summary>
public static class Decibels
{
    /// <summary>The quietest level a mixer parameter takes; at or below it a group is silent.</summary>
    public const float Floor = -80f;

    /// <summary>The loudest level a mixer parameter takes (a boost of 10×).</summary>
    public const float Ceiling = 20f;

    /// <summary>Linear gain of a level; exactly 0 at or below <see cref="Floor"/> so a muted group is truly silent.</summary>
    public static float ToLinear(float decibels) => decibels <= Floor ? 0f : MathF.Pow(10f, decibels / 20f);

    /// <summary>Level of a linear gain; <see cref="Floor"/> for gains of 0 or less.</summary>
    public static float FromLinear(float gain) => gain <= 0f ? Floor : MathF.Max(Floor, 20f * MathF.Log10(gain));
}
