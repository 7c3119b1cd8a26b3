/*
 * Holds an immutable set of widget colours, as RGBA vectors with channels from 0 to 1, and sizes;
 * most colours are parsed from hex text by the same static helper that callers can use.
 */
using System.Globalization;
using System.Numerics;

namespace Mergefall.Engine.UI;

/// <summary>The colours and sizes <see cref="UiBuilder"/> gives new widgets, so every screen looks alike.</summary>
public sealed record UiTheme
{
    /// <summary>
    /// One shared instance; since the properties are init-only, a variant is made with a `with`
    /// expression and leaves this one unchanged.
    /// </summary>
    public static UiTheme Default { get; } = new();

    public Vector4 Primary { get; init; } = Hex("#4C8DF6");

    public Vector4 Accent { get; init; } = Hex("#FFB020");

    public Vector4 Success { get; init; } = Hex("#3CCB6E");

    public Vector4 Danger { get; init; } = Hex("#FF5A5F");

    public Vector4 Panel { get; init; } = Hex("#FFFFFF");

    public Vector4 PanelShadow { get; init; } = new(0.08f, 0.12f, 0.25f, 0.28f);

    public Vector4 Field { get; init; } = Hex("#F3F6FB");

    public Vector4 Border { get; init; } = Hex("#C8D2E2");

    public Vector4 Track { get; init; } = Hex("#DCE3EE");

    public Vector4 Highlight { get; init; } = Hex("#E2EDFF");

    public Vector4 TextDark { get; init; } = Hex("#2B3445");

    public Vector4 TextMuted { get; init; } = Hex("#8A94A6");

    public Vector4 TextLight { get; init; } = Hex("#FFFFFF");

    public float CornerRadius { get; init; } = 28f;

    public float FontSize { get; init; } = 40f;

    /// <summary>A colour from "#RRGGBB" or "#RRGGBBAA".</summary>
    public static Vector4 Hex(string hex)
    {
        ArgumentNullException.ThrowIfNull(hex);
        // The leading # is optional, because only the digits are counted and parsed.
        var digits = hex.TrimStart('#');
        // The length is checked as well because parsing alone would accept shorter numbers such as
        // "FFF".
        if (digits.Length is not (6 or 8) || !uint.TryParse(digits, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var value))
        {
            throw new FormatException($"'{hex}' is not a colour of the form #RRGGBB or #RRGGBBAA.");
        }

        if (digits.Length == 6)
        {
            // Six digits carry no alpha, so they move up a byte and gain an opaque one: 4C8DF6
            // becomes 4C8DF6FF.
            value = (value << 8) | 0xFF;
        }

        // Red is the highest byte and alpha the lowest, so 4C8DF6FF gives (76, 141, 246, 255) /
        // 255, about (0.30, 0.55, 0.96, 1).
        return new Vector4((value >> 24) & 0xFF, (value >> 16) & 0xFF, (value >> 8) & 0xFF, value & 0xFF) / 255f;
    }

    /// <summary>The colour darkened by <paramref name="amount"/> (0..1), alpha kept.</summary>
    public static Vector4 Darker(Vector4 color, float amount) =>
        new(color.X * (1f - amount), color.Y * (1f - amount), color.Z * (1f - amount), color.W);
}
