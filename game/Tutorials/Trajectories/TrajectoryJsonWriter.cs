using System.Globalization;
using System.Text;

namespace Mergefall.Game.Tutorials.Trajectories;

/// <summary>
/// Writes trajectory text in its one canonical form: a JSON array without whitespace, each point an object of its
/// seven members in field order; floats invariant in their shortest round-tripping general form, always with a
/// point or an exponent; the ease as its number; booleans as true and false.
/// </summary>
public static class TrajectoryJsonWriter
{
    public static string Serialize(IReadOnlyList<PointSetting> points)
    {
        ArgumentNullException.ThrowIfNull(points);
        var text = new StringBuilder(2 + (points.Count * 96));
        text.Append('[');
        for (var i = 0; i < points.Count; i++)
        {
            var point = points[i] ?? throw new ArgumentException($"Point {i} is missing.", nameof(points));
            if (i > 0)
            {
                text.Append(',');
            }

            text.Append("{\"XPos\":").Append(FormatFloat(point.XPos))
                .Append(",\"YPos\":").Append(FormatFloat(point.YPos))
                .Append(",\"Rotate\":").Append(FormatFloat(point.Rotate))
                .Append(",\"Duration\":").Append(FormatFloat(point.Duration))
                .Append(",\"ease\":").Append(((int)point.ease).ToString(CultureInfo.InvariantCulture))
                .Append(",\"StopPoint\":").Append(point.StopPoint ? "true" : "false")
                .Append(",\"AnimatePoint\":").Append(point.AnimatePoint ? "true" : "false")
                .Append('}');
        }

        return text.Append(']').ToString();
    }

    /// <summary>
    /// A float as the file holds it: 7 significant digits when that reads back as the same value, else 9 (which
    /// always does); exponent form where the general format chooses it (1E-05, 1E+07); ".0" added to a bare integer.
    /// </summary>
    public static string FormatFloat(float value)
    {
        if (!float.IsFinite(value))
        {
            throw new ArgumentOutOfRangeException(nameof(value), value, "A trajectory file holds finite numbers only.");
        }

        var text = value.ToString("G7", CultureInfo.InvariantCulture);
        if (float.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture) != value)
        {
            text = value.ToString("G9", CultureInfo.InvariantCulture);
        }

        return text.AsSpan().IndexOfAny('.', 'E') < 0 ? text + ".0" : text;
    }
}
