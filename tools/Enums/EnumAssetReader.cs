using System.Text.Json;

namespace Mergefall.Tools.Enums;

/// <summary>
/// Reads an enumeration asset from JSON. The shape is checked field by field so a hand-edited asset gets a message
/// with the JSON path and what was expected there, not a serializer's type names.
/// </summary>
public static class EnumAssetReader
{
    private static readonly JsonDocumentOptions Options = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        // A repeated field is a slip whichever copy wins; say so.
        AllowDuplicateProperties = false,
    };

    /// <summary>Reads the asset file; file-system errors pass through as they are.</summary>
    public static EnumEditor Load(string file) => Parse(File.ReadAllText(file), file);

    /// <param name="source">Names the asset in messages, usually its file name.</param>
    public static EnumEditor Parse(string json, string source)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, Options);
        }
        catch (JsonException e)
        {
            throw new EnumAssetException($"{source}: not valid JSON: {Describe(e)}");
        }

        using (document)
        {
            return ReadEditor(document.RootElement, source);
        }
    }

    private static EnumEditor ReadEditor(JsonElement root, string source)
    {
        Expect(root, JsonValueKind.Object, source, "$", "an object with \"FilePath\" and \"Enums\"");
        var editor = new EnumEditor();
        var sawEnums = false;
        foreach (var field in root.EnumerateObject())
        {
            var at = "$." + field.Name;
            switch (field.Name)
            {
                case nameof(EnumEditor.FilePath):
                    Expect(field.Value, JsonValueKind.String, source, at, "a text (the folder prefix, e.g. \"Assets/\")");
                    editor.FilePath = field.Value.GetString()!;
                    break;
                case nameof(EnumEditor.Enums):
                    editor.Enums = ReadConfigs(field.Value, source, at);
                    sawEnums = true;
                    break;
                default:
                    throw Fail(source, at, "unknown field; an asset has \"FilePath\" and \"Enums\"");
            }
        }

        if (!sawEnums)
        {
            throw Fail(source, "$", "missing \"Enums\", the list of enumerations to write");
        }

        return editor;
    }

    private static EnumConfig[] ReadConfigs(JsonElement list, string source, string at)
    {
        Expect(list, JsonValueKind.Array, source, at, "a list of enumerations");
        var configs = new EnumConfig[list.GetArrayLength()];
        var firstUse = new Dictionary<string, int>(StringComparer.Ordinal);
        var index = 0;
        foreach (var entry in list.EnumerateArray())
        {
            var config = ReadConfig(entry, source, $"{at}[{index}]");
            // Two entries with one name would write one file twice, the second silently replacing the first.
            if (!firstUse.TryAdd(config.Name, index))
            {
                throw Fail(source, $"{at}[{index}].Name", $"\"{config.Name}\" is already the name of {at}[{firstUse[config.Name]}]");
            }

            configs[index++] = config;
        }

        return configs;
    }

    private static EnumConfig ReadConfig(JsonElement entry, string source, string at)
    {
        Expect(entry, JsonValueKind.Object, source, at, "an object with \"Name\" and \"Enum\"");
        string? name = null;
        string[]? members = null;
        foreach (var field in entry.EnumerateObject())
        {
            var fieldAt = at + "." + field.Name;
            switch (field.Name)
            {
                case nameof(EnumConfig.Name):
                    Expect(field.Value, JsonValueKind.String, source, fieldAt, "a text (the type name)");
                    name = field.Value.GetString()!;
                    break;
                case nameof(EnumConfig.Enum):
                    members = ReadMembers(field.Value, source, fieldAt);
                    break;
                default:
                    throw Fail(source, fieldAt, "unknown field; an enumeration has \"Name\" and \"Enum\"");
            }
        }

        if (name is null)
        {
            throw Fail(source, at, "missing \"Name\", the type name");
        }

        if (members is null)
        {
            throw Fail(source, at, "missing \"Enum\", the list of member names");
        }

        return new EnumConfig { Name = name, Enum = members };
    }

    private static string[] ReadMembers(JsonElement list, string source, string at)
    {
        Expect(list, JsonValueKind.Array, source, at, "a list of member names");
        var members = new string[list.GetArrayLength()];
        var index = 0;
        foreach (var item in list.EnumerateArray())
        {
            Expect(item, JsonValueKind.String, source, $"{at}[{index}]", "a text (a member name)");
            members[index++] = item.GetString()!;
        }

        return members;
    }

    private static void Expect(JsonElement value, JsonValueKind kind, string source, string at, string what)
    {
        if (value.ValueKind != kind)
        {
            throw Fail(source, at, $"expected {what}, found {Describe(value.ValueKind)}");
        }
    }

    private static EnumAssetException Fail(string source, string at, string problem) => new($"{source}: {at}: {problem}");

    private static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        JsonValueKind.String => "a text",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "true/false",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };

    // The reader's own position text counts from 0; users count lines from 1.
    private static string Describe(JsonException e)
    {
        var message = e.Message;
        var cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        if (cut >= 0)
        {
            message = message[..cut];
        }

        return e.LineNumber is { } line && e.BytePositionInLine is { } column
            ? $"{message} (line {line + 1}, byte {column + 1})"
            : message;
    }
}
