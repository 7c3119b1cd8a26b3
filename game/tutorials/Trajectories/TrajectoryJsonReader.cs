using System.Globalization;
using System.Text;
using System.Text.Json;
using Mergefall.Engine.Tweening;

namespace Mergefall.Game.Tutorials.Trajectories;

/// <summary>
/// Reads trajectory text: a JSON array of point objects. Members may come in any order; a name is matched exactly
/// and failing that regardless of case (an exact match wins over a case-blind one wherever it stands); members of
/// other names are ignored; a missing member keeps the point's default. <c>ease</c> is its number or its name.
/// An empty or blank text is an empty trajectory.
/// </summary>
/// <remarks>
/// Values the player could not play are refused with their JSON path: numbers beyond a 32-bit float, a negative
/// duration, an ease outside 0..37 or of an unknown name. Every such problem is reported; a syntax error ends the
/// reading where it stands.
/// </remarks>
public static class TrajectoryJsonReader
{
    private const int FieldCount = 7;
    private const int EaseField = 4;
    private const int DurationField = 3;

    /// <summary>The members of a point, in their written order.</summary>
    public static readonly IReadOnlyList<string> MemberNames = ["XPos", "YPos", "Rotate", "Duration", "ease", "StopPoint", "AnimatePoint"];

    private static readonly string[] EaseNames = Enum.GetNames<Ease>();

    /// <summary>The points of <paramref name="text"/>; throws <see cref="TrajectoryFileException"/> when it is not a trajectory.</summary>
    public static PointSetting[] Parse(string text)
    {
        if (!TryParse(text, out var points, out var problems))
        {
            throw new TrajectoryFileException(problems);
        }

        return points;
    }

    /// <summary>Reads <paramref name="text"/>; false, with every problem found, when it is not a trajectory.</summary>
    public static bool TryParse(string text, out PointSetting[] points, out IReadOnlyList<TrajectoryProblem> problems)
    {
        ArgumentNullException.ThrowIfNull(text);
        var found = new List<TrajectoryProblem>();
        problems = found;
        points = [];
        if (string.IsNullOrWhiteSpace(text))
        {
            return true;
        }

        var list = new List<PointSetting>();
        var reader = new Utf8JsonReader(Encoding.UTF8.GetBytes(text), new JsonReaderOptions { CommentHandling = JsonCommentHandling.Disallow });
        var index = -1;
        string? member = null;
        Span<bool> exact = stackalloc bool[FieldCount];
        string Where() => index < 0 ? "$" : member is null ? $"$[{index}]" : $"$[{index}]{MemberPath(member)}";

        try
        {
            reader.Read();
            if (reader.TokenType != JsonTokenType.StartArray)
            {
                found.Add(new("$", $"expected an array of trajectory points, found {Describe(reader.TokenType)}"));
                return false;
            }

            while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
            {
                index++;
                if (reader.TokenType != JsonTokenType.StartObject)
                {
                    found.Add(new(Where(), $"expected an object (a trajectory point), found {Describe(reader.TokenType)}"));
                    reader.Skip();
                    continue;
                }

                var point = new PointSetting();
                exact.Clear();
                while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
                {
                    member = reader.GetString()!;
                    reader.Read();
                    var field = FindField(member, out var isExact);
                    if (field < 0 || (!isExact && exact[field]))
                    {
                        reader.Skip();
                    }
                    else
                    {
                        exact[field] |= isExact;
                        var problem = ReadValue(ref reader, field, point);
                        if (problem is not null)
                        {
                            found.Add(new(Where(), problem));
                            reader.Skip();
                        }
                    }

                    member = null;
                }

                list.Add(point);
            }

            index = -1;
            member = null;

            // Anything but whitespace after the array makes the reader throw here.
            reader.Read();
        }
        catch (JsonException ex)
        {
            found.Add(new(Where(), "not valid JSON: " + SyntaxMessage(ex)));
        }

        if (found.Count > 0)
        {
            return false;
        }

        points = [.. list];
        return true;
    }

    /// <summary>The ease of a name, matched exactly and failing that regardless of case.</summary>
    public static bool TryParseEaseName(string name, out Ease ease)
    {
        ArgumentNullException.ThrowIfNull(name);
        foreach (var comparison in (ReadOnlySpan<StringComparison>)[StringComparison.Ordinal, StringComparison.OrdinalIgnoreCase])
        {
            for (var i = 0; i < EaseNames.Length; i++)
            {
                if (string.Equals(EaseNames[i], name, comparison))
                {
                    ease = Enum.Parse<Ease>(EaseNames[i]);
                    return true;
                }
            }
        }

        ease = default;
        return false;
    }

    private static int FindField(string name, out bool isExact)
    {
        for (var i = 0; i < FieldCount; i++)
        {
            if (string.Equals(MemberNames[i], name, StringComparison.Ordinal))
            {
                isExact = true;
                return i;
            }
        }

        isExact = false;
        for (var i = 0; i < FieldCount; i++)
        {
            if (string.Equals(MemberNames[i], name, StringComparison.OrdinalIgnoreCase))
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>Stores the value under the reader in the point's field; returns what was wrong with it, or null.</summary>
    private static string? ReadValue(ref Utf8JsonReader reader, int field, PointSetting point)
    {
        if (field == EaseField)
        {
            return ReadEase(ref reader, point);
        }

        if (field > EaseField)
        {
            if (reader.TokenType is not (JsonTokenType.True or JsonTokenType.False))
            {
                return $"expected true or false, found {Describe(reader.TokenType)}";
            }

            if (field == 5)
            {
                point.StopPoint = reader.GetBoolean();
            }
            else
            {
                point.AnimatePoint = reader.GetBoolean();
            }

            return null;
        }

        if (reader.TokenType != JsonTokenType.Number)
        {
            return $"expected a number, found {Describe(reader.TokenType)}";
        }

        var raw = reader.ValueSpan;
        if (!float.TryParse(raw, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) || !float.IsFinite(value))
        {
            return $"expected a number within the range of a 32-bit float, found {Encoding.UTF8.GetString(raw)}";
        }

        if (field == DurationField && value < 0f)
        {
            return $"expected a duration of 0 seconds or more, found {Encoding.UTF8.GetString(raw)}";
        }

        switch (field)
        {
            case 0:
                point.XPos = value;
                break;
            case 1:
                point.YPos = value;
                break;
            case 2:
                point.Rotate = value;
                break;
            default:
                point.Duration = value;
                break;
        }

        return null;
    }

    private static string? ReadEase(ref Utf8JsonReader reader, PointSetting point)
    {
        const string Expected = "expected an ease: a whole number from 0 to 37 or an ease name such as \"Linear\"";
        switch (reader.TokenType)
        {
            case JsonTokenType.Number:
                if (reader.TryGetInt32(out var number) && Easing.IsDefined((Ease)number))
                {
                    point.ease = (Ease)number;
                    return null;
                }

                return $"{Expected}, found {Encoding.UTF8.GetString(reader.ValueSpan)}";
            case JsonTokenType.String:
                var name = reader.GetString()!;
                if (TryParseEaseName(name, out var ease))
                {
                    point.ease = ease;
                    return null;
                }

                return $"{Expected}, found {JsonSerializer.Serialize(name)}";
            default:
                return $"{Expected}, found {Describe(reader.TokenType)}";
        }
    }

    private static string MemberPath(string name)
    {
        foreach (var c in name)
        {
            if (!char.IsAsciiLetterOrDigit(c) && c != '_')
            {
                return $"[{JsonSerializer.Serialize(name)}]";
            }
        }

        return name.Length == 0 ? "[\"\"]" : "." + name;
    }

    private static string Describe(JsonTokenType token) => token switch
    {
        JsonTokenType.StartObject => "an object",
        JsonTokenType.StartArray => "an array",
        JsonTokenType.String => "a text",
        JsonTokenType.Number => "a number",
        JsonTokenType.True => "true",
        JsonTokenType.False => "false",
        JsonTokenType.Null => "null",
        _ => "nothing",
    };

    /// <summary>The reader's complaint with its position, one line, positions counted from 1.</summary>
    private static string SyntaxMessage(JsonException ex)
    {
        var message = ex.Message;
        var cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        if (cut >= 0)
        {
            message = message[..cut];
        }

        message = message.ReplaceLineEndings(" ").TrimEnd();
        return ex.LineNumber is { } line && ex.BytePositionInLine is { } column
            ? $"{message} (line {line + 1}, byte {column + 1})"
            : message;
    }
}
