/*
 * Words the problem messages that the reading half of ContentReader reports. Describe and Plural
 * phrase the type that was expected; Kind phrases the JSON value that was found, passing strings
 * through Quote and numbers through Shorten so that a huge value stays short. Bounded applies a
 * wider limit to longer text, after OneLine has escaped its line breaks. The methods are static
 * and keep no state, and numbers are written in the invariant culture, so messages read the same
 * on every machine.
 */
using System.Globalization;
using System.Text.Json;

namespace Mergefall.Engine.Content;

/// <summary>How values, types and authored text read in problem messages: quoted, on one line, of bounded length.</summary>
public sealed partial class ContentReader
{
    /// <summary>
    /// Must hold every character the switch in OneLine escapes: text with none of these is returned
    /// before that switch runs.
    /// </summary>
    private static readonly System.Buffers.SearchValues<char> LineBreaking = System.Buffers.SearchValues.Create(
        "\0\u0001\u0002\u0003\u0004\u0005\u0006\u0007\b\t\n\u000B\f\r\u000E\u000F\u0010\u0011\u0012\u0013\u0014\u0015\u0016\u0017\u0018\u0019\u001A\u001B\u001C\u001D\u001E\u001F\u007F\u0085\u2028\u2029");

    /// <summary>
    /// At most ten decimals, no trailing zeros and no exponent: 0.50 reads "0.5" and 1 reads "1".
    /// </summary>
    private static string Number(double value) => value.ToString("0.##########", CultureInfo.InvariantCulture);

    /// <summary>
    /// The order of the arms matters: strings, arrays and List&lt;&gt; are classes too, so they
    /// must match before the IsClass arm calls them objects with fields. Scene objects and
    /// components are excluded there and fall to the last arm, as in "a Transform".
    /// </summary>
    private static string Describe(Type type) => type switch
    {
        _ when type == typeof(float) || type == typeof(double) => "a number",
        _ when type == typeof(int) || type == typeof(long) => "a whole number",
        _ when type == typeof(string) => "a string",
        _ when type == typeof(bool) => "true or false",
        _ when type.IsArray => $"an array of {Plural(type.GetElementType()!)}",
        _ when IsList(type) => $"an array of {Plural(type.GetGenericArguments()[0])}",
        _ when type.IsClass && !IsReference(type) => "an object with the fields of " + type.Name,
        _ => ("AEIOU".Contains(type.Name[0], StringComparison.Ordinal) ? "an " : "a ") + type.Name,
    };

    /// <summary>
    /// A nullable element is named by its underlying type: Vector2? gives "Vector2", not
    /// "Nullable`1".
    /// </summary>
    private static string Plural(Type type) => type switch
    {
        _ when type == typeof(float) || type == typeof(double) => "numbers",
        _ when type == typeof(int) || type == typeof(long) => "whole numbers",
        _ when type == typeof(string) => "strings",
        _ => (Nullable.GetUnderlyingType(type) ?? type).Name,
    };

    /// <summary>
    /// For a JSON number that parsed to infinity, such as 1e39 read as a float.
    /// </summary>
    private static string TooLarge(JsonElement number) =>
        $"expected a number that fits in 32 bits (at most about 3.4e38 either way), found {Kind(number)}";

    /// <summary>How a JSON value reads in a message.</summary>
    public static string Kind(JsonElement json) => json.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => $"an array of {json.GetArrayLength()}",
        JsonValueKind.String => "the string " + Quote(json.GetString() ?? ""),
        JsonValueKind.Number => $"the number {Shorten(json.GetRawText())}",
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };

    /// <summary>
    /// Authored text as a message shows it: quoted, on one line, cut short (a stray ten-megabyte string does not
    /// become a ten-megabyte line), with control characters, invisible formatting characters and halves of
    /// surrogate pairs escaped.
    /// </summary>
    public static string Quote(string text)
    {
        const int Longest = 60;
        // If the 60th character is the first half of a surrogate pair, the cut moves to 59 so the
        // pair is not split.
        var cut = text.Length <= Longest ? text.Length : char.IsHighSurrogate(text[Longest - 1]) ? Longest - 1 : Longest;
        var builder = new System.Text.StringBuilder(cut + 8).Append('"');
        for (var i = 0; i < cut; i++)
        {
            var c = text[i];
            // Looks at the neighbours in the full text, not just the part kept.
            var paired = char.IsHighSurrogate(c) ? i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])
                : char.IsLowSurrogate(c) && i > 0 && char.IsHighSurrogate(text[i - 1]);
            _ = c switch
            {
                '"' => builder.Append("\\\""),
                '\\' => builder.Append("\\\\"),
                '\n' => builder.Append("\\n"),
                '\r' => builder.Append("\\r"),
                '\t' => builder.Append("\\t"),
                _ when char.IsControl(c) || (char.IsSurrogate(c) && !paired) || CharUnicodeInfo.GetUnicodeCategory(c) is UnicodeCategory.Format
                    or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator => builder.Append(CultureInfo.InvariantCulture, $"\\u{(int)c:X4}"),
                _ => builder.Append(c),
            };
        }

        // The dots stand outside the closing quote, so they cannot be taken for authored text.
        return builder.Append(cut < text.Length ? "\"..." : "\"").ToString();
    }

    /// <summary>Text with its line breaks and other control characters escaped, so a problem stays one line.</summary>
    private static string OneLine(string text)
    {
        // Ordinary text is returned as it is, without a copy.
        if (!text.AsSpan().ContainsAny(LineBreaking))
        {
            return text;
        }

        var builder = new System.Text.StringBuilder(text.Length + 16);
        foreach (var c in text)
        {
            // Quotes and backslashes stay as they are, so text already escaped by Quote is not
            // escaped twice.
            _ = c switch
            {
                '\n' => builder.Append("\\n"),
                '\r' => builder.Append("\\r"),
                '\t' => builder.Append("\\t"),
                < ' ' or '\u007F' or '\u0085' or '\u2028' or '\u2029' => builder.Append(CultureInfo.InvariantCulture, $"\\u{(int)c:X4}"),
                _ => builder.Append(c),
            };
        }

        return builder.ToString();
    }

    internal static string Bounded(string text)
    {
        const int Longest = 2000;
        // Escaping comes before the cut because one character can become six; the result is thus
        // at most 2003 characters long.
        text = OneLine(text);
        return text.Length <= Longest ? text : text[..Longest] + "...";
    }

    private static string Shorten(string text) => text.Length > 60 ? text[..60] + "..." : text;

    private static string Numbers(ReadOnlySpan<float> values)
    {
        var parts = new string[values.Length];
        for (var i = 0; i < values.Length; i++)
        {
            // A culture with decimal commas would blur into the ", " between entries.
            parts[i] = values[i].ToString(CultureInfo.InvariantCulture);
        }

        return "[" + string.Join(", ", parts) + "]";
    }
}
