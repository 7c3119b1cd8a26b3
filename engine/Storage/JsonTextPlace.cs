using System.Globalization;
using System.Text.Json;

namespace Mergefall.Engine.Storage;

/// <summary>
/// Where a text stops being JSON, in words a person reads: the line and byte counted from 1 as editors count, and
/// whether the text breaks off there or holds something out of place. The parser counts from 0 and names tokens.
/// </summary>
public static class JsonTextPlace
{
    /// <summary>"line 3, byte 14".</summary>
    /// <param name="skipped">Bytes dropped before the text reached the parser on its first line (a byte-order mark).</param>
    public static string Position(JsonException error, int skipped = 0) =>
        error.LineNumber is { } line && error.BytePositionInLine is { } column
            ? string.Create(CultureInfo.InvariantCulture, $"line {line + 1}, byte {column + 1 + (line == 0 ? skipped : 0)}")
            : "an unknown place";

    /// <summary>"it breaks off at line 1, byte 21" or "something is out of place at line 2, byte 5".</summary>
    /// <param name="text">The text as the parser had it.</param>
    public static string Describe(ReadOnlySpan<byte> text, JsonException error, int skipped = 0) =>
        $"{(BreaksOff(text, error) ? "it breaks off" : "something is out of place")} at {Position(error, skipped)}";

    /// <summary>Whether the parser's complaint stands at the end of the text: the text stops before the JSON does.</summary>
    private static bool BreaksOff(ReadOnlySpan<byte> text, JsonException error)
    {
        if (error.LineNumber is not { } line || error.BytePositionInLine is not { } column)
        {
            return false;
        }

        var start = 0;
        for (var l = 0L; l < line && start < text.Length; l++)
        {
            var next = text[start..].IndexOf((byte)'\n');
            start = next < 0 ? text.Length : start + next + 1;
        }

        return text[(int)Math.Min(start + column, text.Length)..].IndexOfAnyExcept(" \t\r\n"u8) < 0;
    }
}
