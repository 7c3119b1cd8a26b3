using System.Text;
using System.Text.Json;

namespace Mergefall.Engine.Content;

/// <summary>
/// Parses a content file strictly enough that reading it afterwards cannot fail on the text itself: comments and
/// trailing commas are allowed and a UTF-8 byte-order mark is skipped, but every key and string must be valid
/// text (no invalid UTF-8, no escaped half of a surrogate pair) and no object may hold a key twice.
/// </summary>
public static class ContentJson
{
    private static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>
    /// The document, or null when it is not one; every problem seen goes to <paramref name="reader"/> under its
    /// JSON path, so a file with three bad strings and a repeated key is reported four times, not once.
    /// </summary>
    public static JsonDocument? Parse(ReadOnlyMemory<byte> bytes, ContentReader reader)
    {
        if (bytes.Span.StartsWith(Encoding.UTF8.Preamble))
        {
            bytes = bytes[Encoding.UTF8.Preamble.Length..];
        }

        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(bytes, Options);
        }
        catch (JsonException ex)
        {
            reader.Problem(ex.Path ?? "$", "not valid JSON: " + Describe(ex));
            return null;
        }

        var before = reader.Problems.Count;
        Scan(document.RootElement, "$", reader);
        if (reader.Problems.Count == before)
        {
            return document;
        }

        document.Dispose();
        return null;
    }

    private static void Scan(JsonElement element, string path, ContentReader reader)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
                var seen = new HashSet<string>(StringComparer.Ordinal);
                foreach (var property in element.EnumerateObject())
                {
                    if (!TryText(() => property.Name, out var name, out var why))
                    {
                        reader.Problem(path, $"a key of this object is not valid text: {why}");
                        continue;
                    }

                    var at = path + "." + name;
                    if (!seen.Add(name))
                    {
                        reader.Problem(at, $"the key \"{name}\" appears twice in one object; give it once (the last copy would silently win)");
                    }

                    Scan(property.Value, at, reader);
                }

                break;
            case JsonValueKind.Array:
                var i = 0;
                foreach (var item in element.EnumerateArray())
                {
                    Scan(item, $"{path}[{i++}]", reader);
                }

                break;
            case JsonValueKind.String:
                if (!TryText(element.GetString, out _, out var problem))
                {
                    reader.Problem(path, $"not valid text: {problem}");
                }

                break;
        }
    }

    private static bool TryText(Func<string?> read, out string text, out string? problem)
    {
        try
        {
            text = read() ?? "";
            problem = null;
            return true;
        }
        catch (InvalidOperationException ex)
        {
            text = "";
            problem = ex.InnerException is DecoderFallbackException
                ? "it holds bytes that are not UTF-8"
                : "it holds an escaped half of a surrogate pair (\\uD800 to \\uDFFF) without the other half";
            return false;
        }
    }

    /// <summary>The parser's message with its position counted from 1, as editors count lines and columns.</summary>
    private static string Describe(JsonException ex)
    {
        var message = ex.Message;
        var cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        if (cut >= 0)
        {
            message = message[..cut];
        }

        return ex.LineNumber is { } line && ex.BytePositionInLine is { } column
            ? $"{message} (line {line + 1}, byte {column + 1})"
            : message;
    }
}
