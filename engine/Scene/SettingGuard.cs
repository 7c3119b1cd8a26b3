using System.Numerics;
using System.Runtime.CompilerServices;

namespace Mergefall.Engine.Scene;

/// <summary>
/// The checks setting properties make in their setters: a value without meaning (a negative size, count or
/// duration, a NaN) throws there, naming the setting, instead of surfacing later as an empty draw, a frozen effect or
/// a failure far from its cause. Only meaning is checked here; a setting's <see cref="SettingRangeAttribute"/>
/// bounds what a template may hold and never lets through a value its setter refuses.
/// </summary>
public static class SettingGuard
{
    public static float NotNegative(float value, [CallerMemberName] string setting = "") =>
        value >= 0f ? value : throw Refused(setting, "0 or more", value);

    public static int NotNegative(int value, [CallerMemberName] string setting = "") =>
        value >= 0 ? value : throw Refused(setting, "0 or more", value);

    /// <summary>Each component 0 or more.</summary>
    public static Vector2 NotNegative(Vector2 value, [CallerMemberName] string setting = "") =>
        value.X >= 0f && value.Y >= 0f ? value : throw Refused(setting, "0 or more on each axis", value);

    /// <summary>Each component 0 or more.</summary>
    public static Vector3 NotNegative(Vector3 value, [CallerMemberName] string setting = "") =>
        value.X >= 0f && value.Y >= 0f && value.Z >= 0f ? value : throw Refused(setting, "0 or more on each axis", value);

    public static float Positive(float value, [CallerMemberName] string setting = "") =>
        value > 0f && value < float.PositiveInfinity ? value : throw Refused(setting, "more than 0", value);

    /// <summary>From <paramref name="min"/> to <paramref name="max"/>, both included.</summary>
    public static float Within(float value, float min, float max, [CallerMemberName] string setting = "") =>
        value >= min && value <= max ? value : throw Refused(setting, $"from {min} to {max}", value);

    private static ArgumentOutOfRangeException Refused(string setting, string expected, object value) =>
        new(setting, FormattableString.Invariant($"{setting} must be {expected}, not {value}."));
}
