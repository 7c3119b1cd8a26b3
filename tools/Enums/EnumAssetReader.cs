using System.Text;
using System.Text.Json;
using Mergefall.Engine.Content;

namespace Mergefall.Tools.Enums;

/// <summary>
/// Reads an enumeration asset from JSON. The shape is checked field by field so a hand-edited asset gets a message
/// with the JSON path and what was expected there, not a serializer's type names; and every name is checked to
/// be a C# identifier, so what the asset describes compiles and stays in its folder.
/// </summary>
/// <remarks>
/// JSON is read as strictly as content is: comments and trailing commas are allowed, a byte-order mark is skipped,
/// but invalid UTF-8, an escaped half of a surrogate pair and a key given twice are errors.
/// </remarks>
public static class EnumAssetReader
{
    /// <summary>
    /// Reads the asset file. A file that cannot be read (missing, a folder, a pipe or device, larger than
    /// <see cref="ContentFile.MaxBytes"/>, refused) is an <see cref="IOException"/> naming it.
    /// </summary>
    public static EnumEditor Load(string file)
    {
        if (file.Length == 0)
        {
            throw new IOException("No asset file was given: the file name is empty");
        }

        return ContentFile.Read(file, out var problem) is { } bytes ? Parse(bytes, file) : throw new IOException($"{file}: {problem}");
    }

    /// <param name="source">Names the asset in messages, usually its file name.</param>
    public static EnumEditor Parse(string json, string source) => Parse(Encoding.UTF8.GetBytes(json), source);

    /// <param name="source">Names the asset in messages, usually its file name.</param>
    public static EnumEditor Parse(ReadOnlyMemory<byte> json, string source)
    {
        var problems = new JsonProblems(source);
        using var document = ContentJson.Parse(json, problems, JsonSyntax.Authored) ?? throw new EnumAssetException(problems.Errors[0]);
        return ReadEditor(document.RootElement, source);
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
        var firstFile = new Dictionary<string, int>(StringComparer.Ordinal);
        var index = 0;
        foreach (var entry in list.EnumerateArray())
        {
            var config = ReadConfig(entry, source, $"{at}[{index}]");

            // Two entries with one name would write one file twice, the second silently replacing the first; and
            // names the compiler takes as one (an "@", a formatting character, another composition) clash as types.
            if (!firstUse.TryAdd(EnumNames.Identity(config.Name), index))
            {
                throw Fail(source, $"{at}[{index}].Name", $"{ContentReader.Quote(config.Name)} is already the name of {at}[{firstUse[EnumNames.Identity(config.Name)]}]");
            }

            // Names that differ only in case are two types but, on a disk that does not tell case, one file.
            if (!firstFile.TryAdd(EnumNames.FileIdentity(config.Name), index))
            {
                var other = configs[firstFile[EnumNames.FileIdentity(config.Name)]];
                throw Fail(source, $"{at}[{index}].Name", $"{ContentReader.Quote(config.Name)} differs from {ContentReader.Quote(other.Name)}, the name of {at}[{firstFile[EnumNames.FileIdentity(config.Name)]}], only in case, and a disk that does not tell case keeps one file for both");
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

        // The name is also the file's: only an identifier keeps the file in the asset's folder.
        if (EnumNames.WhyNotIdentifier(name) is { } why)
        {
            throw Fail(source, at + ".Name", $"{ContentReader.Quote(name)} is not a C# identifier: {why}");
        }

        if (EnumNames.WhyFileNameTooLong(name) is { } tooLong)
        {
            throw Fail(source, at + ".Name", $"{ContentReader.Quote(name)} is too long a type name: {tooLong}");
        }

        CheckMembers(name, members, source, at + ".Enum");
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

    /// <summary>Each member as the writer makes it (spaces removed) must compile, and only once.</summary>
    private static void CheckMembers(string name, string[] members, string source, string at)
    {
        var firstUse = new Dictionary<string, int>(StringComparer.Ordinal);
        for (var i = 0; i < members.Length; i++)
        {
            var member = EnumCreator.Member(members[i]);
            if (member.Length == 0)
            {
                continue;
            }

            var shown = ContentReader.Quote(members[i]);
            var removed = member == members[i] ? "" : $" once its spaces are removed ({ContentReader.Quote(member)})";
            if (EnumNames.WhyNotMember(member) is { } why)
            {
                throw Fail(source, $"{at}[{i}]", $"member {shown} of {ContentReader.Quote(name)} is not a C# identifier{removed}: {why}");
            }

            if (!firstUse.TryAdd(EnumNames.Identity(EnumNames.Core(member)), i))
            {
                throw Fail(source, $"{at}[{i}]", $"member {shown} of {ContentReader.Quote(name)} is the same name as {at}[{firstUse[EnumNames.Identity(EnumNames.Core(member))]}]{removed}");
            }
        }
    }

    private static void Expect(JsonElement value, JsonValueKind kind, string source, string at, string what)
    {
        if (value.ValueKind != kind)
        {
            throw Fail(source, at, $"expected {what}, found {Describe(value.ValueKind)}");
        }
    }

    private static EnumAssetException Fail(string source, string at, string problem) => new(new ContentProblem(source, at, problem));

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
}
