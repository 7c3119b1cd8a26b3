using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Unicode;
using Mergefall.Engine.Content;
using Mergefall.Engine.Tweening;

namespace Mergefall.Game.Tutorials.Trajectories;

/// <summary>
/// Reads trajectory text: a JSON array of point objects. Members may come in any order; a name is matched exactly
/// and failing that regardless of case, and a point names each member once in whatever case (two names of one member,
/// such as "xpos" and "XPOS", are an error: which one counts would be a guess); members of other names are ignored;
/// a missing member keeps the point's default. <c>ease</c> is its number or its name.
/// An empty or blank text is an empty trajectory; a leading byte-order mark is dropped.
/// </summary>
/// <remarks>
/// <para>The JSON is read strictly: UTF-8 only, no comments or trailing commas, no lone surrogate in any text, no
/// member name twice in one object. Every problem is reported with its JSON path; a syntax error ends the reading
/// where it stands. Positions are counted from 1.</para>
/// <para>Values the file may hold but that do not play as written are kept as read and reported as warnings: a
/// negative duration (played as 0 seconds), an ease written as a whole number in another form such as 5.0 (read
/// as 5), an ease number outside the list (played as Linear). Numbers beyond a 32-bit float and eases that are no
/// whole number or no known name are errors. Quoted pieces of the file are cut short, so a huge value gives a
/// short line.</para>
/// </remarks>
public static class TrajectoryJsonReader
{
    private const int FieldCount = 7;
    private const int EaseField = 4;
    private const int StopField = 5;
    private const int QuoteLimit = 40;
    private const string EaseExpected = "expected an ease: a whole number from 0 to 37 or an ease name such as \"Linear\"";

    /// <summary>The members of a point, in their written order.</summary>
    public static readonly IReadOnlyList<string> MemberNames = ["XPos", "YPos", "Rotate", "Duration", "ease", "StopPoint", "AnimatePoint"];

    private static readonly string[] EaseNames = Enum.GetNames<Ease>();

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>The points of <paramref name="text"/>; throws <see cref="TrajectoryFileException"/> when it is not a trajectory.</summary>
    public static PointSetting[] Parse(string text)
    {
        var reading = Read(text);
        return reading.IsValid ? reading.ToArray() : throw new TrajectoryFileException(reading.Errors);
    }

    /// <summary>Reads <paramref name="text"/>; false, with every error found, when it is not a trajectory.</summary>
    public static bool TryParse(string text, out PointSetting[] points, out IReadOnlyList<ContentProblem> problems)
    {
        var reading = Read(text);
        points = reading.ToArray();
        problems = reading.Errors;
        return reading.IsValid;
    }

    /// <summary>Reads a text already decoded; a lone surrogate in it is an error.</summary>
    public static TrajectoryReading Read(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        byte[] utf8;
        try
        {
            utf8 = StrictUtf8.GetBytes(text);
        }
        catch (EncoderFallbackException ex)
        {
            var problems = new JsonProblems();
            problems.Add("$", $"not valid text: a lone surrogate at character {ex.Index + 1}");
            return new TrajectoryReading([], problems);
        }

        return Read(utf8);
    }

    /// <summary>Reads the bytes of a trajectory file.</summary>
    public static TrajectoryReading Read(ReadOnlySpan<byte> utf8)
    {
        var bom = utf8.StartsWith("\uFEFF"u8) ? 3 : 0;
        utf8 = utf8[bom..];
        if (utf8.IndexOfAnyExcept(" \t\r\n"u8) < 0)
        {
            return new TrajectoryReading([], new JsonProblems());
        }

        var problems = new JsonProblems();
        if (!Utf8.IsValid(utf8))
        {
            problems.Add("$", "not UTF-8 text: " + InvalidUtf8Position(utf8, bom));
            return new TrajectoryReading([], problems);
        }

        var points = ReadPoints(utf8, bom, problems);
        return new TrajectoryReading([.. points], problems);
    }

    /// <summary>The points of the array that is the whole text; a syntax error ends the reading, keeping the points read before it.</summary>
    private static List<PointSetting> ReadPoints(ReadOnlySpan<byte> utf8, int bom, JsonProblems problems)
    {
        var points = new List<PointSetting>();
        var reader = new Utf8JsonReader(utf8, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Disallow, AllowTrailingCommas = false });
        var index = -1;
        string? member = null;
        var names = new HashSet<string>(StringComparer.Ordinal);
        var fieldNames = new string?[FieldCount];
        try
        {
            reader.Read();
            if (reader.TokenType != JsonTokenType.StartArray)
            {
                problems.Add("$", $"expected an array of trajectory points, found {Describe(reader.TokenType)}");
                return points;
            }

            while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
            {
                index++;
                if (reader.TokenType == JsonTokenType.StartObject)
                {
                    points.Add(ReadPoint(ref reader, index, ref member, names, fieldNames, problems));
                    continue;
                }

                problems.Add(PathOf(index, null), $"expected an object (a trajectory point), found {Describe(reader.TokenType)}");
                SkipValue(ref reader, problems, PathOf(index, null));
            }

            index = -1;

            // Anything but whitespace after the array makes the reader throw here.
            reader.Read();
        }
        catch (JsonException ex)
        {
            problems.Add(PathOf(index, member), "not valid JSON: " + JsonProblems.SyntaxMessage(ex, bom));
        }

        return points;
    }

    /// <summary>
    /// One point, the reader on its opening brace. While a member's value is read <paramref name="member"/> holds its
    /// name, so a syntax error inside the value is reported at the member.
    /// </summary>
    private static PointSetting ReadPoint(ref Utf8JsonReader reader, int index, ref string? member, HashSet<string> names, string?[] fieldNames, JsonProblems problems)
    {
        var point = new PointSetting();
        Array.Clear(fieldNames);
        names.Clear();
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            var name = TryGetText(ref reader);
            if (name is null)
            {
                problems.Add(PathOf(index, null), "a member name holding a lone surrogate");
                reader.Read();
                SkipValue(ref reader, problems, PathOf(index, null));
                continue;
            }

            member = name;
            var where = PathOf(index, name);
            reader.Read();
            var field = FindField(name);
            if (!names.Add(name))
            {
                problems.Add(where, $"a second member named {Quote(name)}: names in an object must differ");
                SkipValue(ref reader, problems, where);
            }
            else if (field >= 0 && fieldNames[field] is { } earlier)
            {
                // Names match in any case, so which of the two would count is the writer's guess, not the file's.
                problems.Add(where, $"{Quote(name)} names {MemberNames[field]} again, after {Quote(earlier)}: names match in any case, so a point gives each member once");
                SkipValue(ref reader, problems, where);
            }
            else if (field < 0)
            {
                SkipValue(ref reader, problems, where);
            }
            else
            {
                fieldNames[field] = name;
                ReadValue(ref reader, field, point, problems, where);
            }

            member = null;
        }

        return point;
    }

    private static string PathOf(int index, string? member) =>
        index < 0 ? "$" : member is null ? $"$[{index}]" : $"$[{index}]{MemberPath(member)}";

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

    private static int FindField(string name)
    {
        for (var i = 0; i < FieldCount; i++)
        {
            if (string.Equals(MemberNames[i], name, StringComparison.OrdinalIgnoreCase))
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>Stores the value under the reader in the point's field, or says what is wrong with it.</summary>
    private static void ReadValue(ref Utf8JsonReader reader, int field, PointSetting point, JsonProblems problems, string where)
    {
        if (field == EaseField)
        {
            ReadEase(ref reader, point, problems, where);
            return;
        }

        if (field >= StopField)
        {
            if (reader.TokenType is not (JsonTokenType.True or JsonTokenType.False))
            {
                problems.Add(where, $"expected true or false, found {Describe(reader.TokenType)}");
                SkipValue(ref reader, problems, where);
                return;
            }

            if (field == StopField)
            {
                point.StopPoint = reader.GetBoolean();
            }
            else
            {
                point.AnimatePoint = reader.GetBoolean();
            }

            return;
        }

        if (reader.TokenType != JsonTokenType.Number)
        {
            problems.Add(where, $"expected a number, found {Describe(reader.TokenType)}");
            SkipValue(ref reader, problems, where);
            return;
        }

        var raw = reader.ValueSpan;
        if (!float.TryParse(raw, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) || !float.IsFinite(value))
        {
            problems.Add(where, $"expected a number within the range of a 32-bit float, found {RawNumber(raw)}");
            return;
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
                if (value < 0f)
                {
                    problems.Warn(where, $"a negative duration plays as 0 seconds (found {RawNumber(raw)})");
                }

                break;
        }
    }

    private static void ReadEase(ref Utf8JsonReader reader, PointSetting point, JsonProblems problems, string where)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.Number:
                var raw = reader.ValueSpan;
                var number = double.Parse(raw, NumberStyles.Float, CultureInfo.InvariantCulture);
                if (double.IsFinite(number) && number != Math.Floor(number))
                {
                    problems.Add(where, $"{EaseExpected}, found {RawNumber(raw)}");
                    return;
                }

                if (number is < 0 or > (int)Ease.INTERNAL_Custom || !double.IsFinite(number))
                {
                    // Kept when the record can hold it, so a rewrite keeps the file's number; it plays as Linear either way.
                    point.ease = number is >= int.MinValue and <= int.MaxValue ? (Ease)(int)number : Ease.Linear;
                    problems.Warn(where, $"ease {RawNumber(raw)} is not one of 0 to 37 and plays as Linear");
                    return;
                }

                point.ease = (Ease)(int)number;
                if (raw.IndexOfAny(".eE"u8) >= 0)
                {
                    problems.Warn(where, $"an ease written as {RawNumber(raw)} is read as {(int)number} ({point.ease})");
                }

                return;
            case JsonTokenType.String:
                var name = TryGetText(ref reader);
                if (name is null)
                {
                    problems.Add(where, $"{EaseExpected}, found a text holding a lone surrogate");
                }
                else if (TryParseEaseName(name, out var ease))
                {
                    point.ease = ease;
                }
                else
                {
                    problems.Add(where, $"{EaseExpected}, found {Quote(name)}");
                }

                return;
            default:
                problems.Add(where, $"{EaseExpected}, found {Describe(reader.TokenType)}");
                SkipValue(ref reader, problems, where);
                return;
        }
    }

    /// <summary>Moves past the value under the reader, checking every text in it as it goes.</summary>
    private static void SkipValue(ref Utf8JsonReader reader, JsonProblems problems, string where)
    {
        if (reader.TokenType is not (JsonTokenType.StartObject or JsonTokenType.StartArray))
        {
            CheckText(ref reader, problems, where);
            return;
        }

        var depth = reader.CurrentDepth;
        while (reader.Read() && reader.CurrentDepth > depth)
        {
            CheckText(ref reader, problems, where);
        }
    }

    private static void CheckText(ref Utf8JsonReader reader, JsonProblems problems, string where)
    {
        if (reader.TokenType is JsonTokenType.String or JsonTokenType.PropertyName && TryGetText(ref reader) is null)
        {
            problems.Add(where, "a text holding a lone surrogate");
        }
    }

    /// <summary>The text under the reader, or null when an escape in it makes a lone surrogate.</summary>
    private static string? TryGetText(ref Utf8JsonReader reader)
    {
        try
        {
            return reader.GetString();
        }
        catch (InvalidOperationException) when (reader.ValueIsEscaped)
        {
            return null;
        }
    }

    private static string MemberPath(string name)
    {
        if (name.Length == 0 || name.Length > QuoteLimit)
        {
            return $"[{Quote(name)}]";
        }

        foreach (var c in name)
        {
            if (!char.IsAsciiLetterOrDigit(c) && c != '_')
            {
                return $"[{Quote(name)}]";
            }
        }

        return "." + name;
    }

    /// <summary>A text as JSON, cut short past <see cref="QuoteLimit"/> characters.</summary>
    private static string Quote(string text)
    {
        if (text.Length <= QuoteLimit)
        {
            return JsonSerializer.Serialize(text);
        }

        var cut = QuoteLimit - 8;
        if (char.IsHighSurrogate(text[cut - 1]))
        {
            cut--;
        }

        return $"{JsonSerializer.Serialize(text[..cut])[..^1]}…\" ({text.Length} characters)";
    }

    private static string RawNumber(ReadOnlySpan<byte> raw) => raw.Length <= QuoteLimit
        ? Encoding.ASCII.GetString(raw)
        : $"{Encoding.ASCII.GetString(raw[..(QuoteLimit - 8)])}… ({raw.Length} characters)";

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

    /// <summary>Where the first byte that is no part of a UTF-8 character stands, line and byte counted from 1.</summary>
    private static string InvalidUtf8Position(ReadOnlySpan<byte> utf8, int bom)
    {
        var at = 0;
        while (at < utf8.Length && System.Text.Rune.DecodeFromUtf8(utf8[at..], out _, out var consumed) == System.Buffers.OperationStatus.Done)
        {
            at += consumed;
        }

        var before = utf8[..at];
        var line = before.Count((byte)'\n') + 1;
        var lineStart = before.LastIndexOf((byte)'\n') + 1;
        var column = at - lineStart + 1 + (line == 1 ? bom : 0);
        return FormattableString.Invariant($"byte 0x{utf8[Math.Min(at, utf8.Length - 1)]:X2} starts no character (line {line}, byte {column})");
    }
}
