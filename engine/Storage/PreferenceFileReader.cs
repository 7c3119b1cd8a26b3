using System.Text;
using System.Text.Json;

namespace Mergefall.Engine.Storage;

/// <summary>
/// Reads the text of a preference store file: one JSON object of texts by key. What is wrong with a file is said in
/// the store's own words, naming the key where there is one, never in the parser's or the serializer's (a type name
/// and a byte position counted from 0 tell a player nothing).
/// </summary>
internal static class PreferenceFileReader
{
    private const int EchoLength = 60;

    /// <summary>Adds the file's values to <paramref name="values"/>; the reason the file is no store file, or null.</summary>
    /// <param name="repeated">Receives each key given more than once; its last copy is the one kept.</param>
    public static string? Read(byte[] bytes, Dictionary<string, string> values, List<string> repeated)
    {
        var text = bytes.AsMemory();
        if (text.Span.StartsWith(Encoding.UTF8.Preamble))
        {
            text = text[Encoding.UTF8.Preamble.Length..];
        }

        if (text.Span.IndexOfAnyExcept(" \t\r\n"u8) < 0)
        {
            return "it is empty";
        }

        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text);
        }
        catch (JsonException ex)
        {
            return "it is not JSON: " + JsonTextPlace.Describe(text.Span, ex);
        }

        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                return $"it holds {Kind(root.ValueKind)}, not an object of texts by key";
            }

            foreach (var property in root.EnumerateObject())
            {
                if (!TryText(() => property.Name, out var key))
                {
                    return "a key in it is not UTF-8 text";
                }

                if (property.Value.ValueKind != JsonValueKind.String)
                {
                    return $"the value of \"{Shorten(key)}\" is {Kind(property.Value.ValueKind)}, not a text";
                }

                if (!TryText(property.Value.GetString, out var value))
                {
                    return $"the value of \"{Shorten(key)}\" is not UTF-8 text";
                }

                if (!values.TryAdd(key, value))
                {
                    values[key] = value;
                    if (!repeated.Contains(key))
                    {
                        repeated.Add(key);
                    }
                }
            }
        }

        return null;
    }

    /// <summary>A key as a message shows it: cut short, on one line.</summary>
    public static string Shorten(string text)
    {
        var line = text.ReplaceLineEndings(" ");
        return line.Length <= EchoLength ? line : string.Concat(line.AsSpan(0, EchoLength), "...");
    }

    private static bool TryText(Func<string?> read, out string text)
    {
        try
        {
            text = read() ?? "";
            return true;
        }
        catch (InvalidOperationException)
        {
            text = "";
            return false;
        }
    }

    private static string Kind(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Array => "a list",
        JsonValueKind.String => "a text",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "true or false",
        JsonValueKind.Null => "null",
        _ => "an object",
    };
}
