using System.Text;
using System.Text.Json;
using Mergefall.Engine.Storage;

namespace Mergefall.Engine.Content;

/// <summary>
/// Parses a JSON file strictly enough that reading it afterwards cannot fail on the text itself: a UTF-8 byte-order
/// mark is skipped, but every key and string must be valid text (no invalid UTF-8, no escaped half of a surrogate
/// pair), and no object may hold a key twice unless the syntax makes that a warning. Comments and trailing commas
/// are allowed as the <see cref="JsonSyntax"/> says.
/// </summary>
public static class ContentJson
{
    /// <summary>
    /// The document, or null when it is not one; every problem seen goes to <paramref name="problems"/> under its
    /// JSON path, so a file with three bad strings and a repeated key is reported four times, not once.
    /// </summary>
    /// <param name="syntax">How strictly the text is taken; <see cref="JsonSyntax.Authored"/> when null.</param>
    public static JsonDocument? Parse(ReadOnlyMemory<byte> bytes, JsonProblems problems, JsonSyntax? syntax = null)
    {
        syntax ??= JsonSyntax.Authored;
        var skipped = 0;
        if (bytes.Span.StartsWith(Encoding.UTF8.Preamble))
        {
            skipped = Encoding.UTF8.Preamble.Length;
            bytes = bytes[skipped..];
        }

        JsonDocument document;
        try
        {
            var options = new JsonDocumentOptions
            {
                CommentHandling = syntax.Comments ? JsonCommentHandling.Skip : JsonCommentHandling.Disallow,
                AllowTrailingCommas = syntax.TrailingCommas,
            };
            document = JsonDocument.Parse(bytes, options);
        }
        catch (JsonException ex)
        {
            problems.Add(ex.Path ?? "$", syntax.ParserWords
                ? "not valid JSON: " + JsonProblems.SyntaxMessage(ex, skipped)
                : "not valid JSON: " + JsonTextPlace.Describe(bytes.Span, ex, skipped));
            return null;
        }

        var before = problems.ErrorCount;
        Scan(document.RootElement, "$", problems, syntax);
        if (problems.ErrorCount == before)
        {
            return document;
        }

        document.Dispose();
        return null;
    }

    /// <inheritdoc cref="Parse(ReadOnlyMemory{byte}, JsonProblems, JsonSyntax?)"/>
    public static JsonDocument? Parse(ReadOnlyMemory<byte> bytes, ContentReader reader) => Parse(bytes, reader.Report);

    private static void Scan(JsonElement element, string path, JsonProblems problems, JsonSyntax syntax)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
                var seen = new HashSet<string>(StringComparer.Ordinal);
                foreach (var property in element.EnumerateObject())
                {
                    if (!TryText(() => property.Name, out var name, out var why))
                    {
                        problems.Add(path, $"a key of this object is not valid text: {why}");
                        continue;
                    }

                    var at = path + "." + name;
                    if (!seen.Add(name))
                    {
                        if (syntax.RepeatedKeysWarned)
                        {
                            problems.Warn(at, $"the key \"{name}\" appears twice in one object; the last copy is read");
                        }
                        else
                        {
                            problems.Add(at, $"the key \"{name}\" appears twice in one object; give it once (the last copy would silently win)");
                        }
                    }

                    Scan(property.Value, at, problems, syntax);
                }

                break;
            case JsonValueKind.Array:
                var i = 0;
                foreach (var item in element.EnumerateArray())
                {
                    Scan(item, $"{path}[{i++}]", problems, syntax);
                }

                break;
            case JsonValueKind.String:
                if (!TryText(element.GetString, out _, out var problem))
                {
                    problems.Add(path, $"not valid text: {problem}");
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
}
