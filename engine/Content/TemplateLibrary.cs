using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Mergefall.Engine.Scene;
using Mergefall.Engine.Storage;

namespace Mergefall.Engine.Content;

/// <summary>
/// Object templates read from the JSON files of one folder, each known by its file name without ".json". A
/// template file holds one object tree:
/// <code>
/// { "name": "Room", "tag": null, "active": true,
///   "position": [0, 0, 0], "rotation": [0, 45, 0], "scale": [1, 1, 1],
///   "components": [ { "type": "MeshRenderer", "fields": { "Shape": "Box", "Color": "#6FA85CFF" } } ],
///   "children": [ { "name": "Wall", ... } ] }
/// </code>
/// Every key is optional. Component fields are the components' settings; a field that holds an object or a
/// component takes a template name (another file of the folder) or <c>{"ref": "Child/Grandchild"}</c> for an
/// object of the same template ("." is the root). The trees are built first and their fields read afterwards,
/// so references may point anywhere, in any order. Templates are detached: they run nothing until instantiated.
/// </summary>
public sealed class TemplateLibrary
{
    /// <summary>Each axis of an object's scale: zero would collapse shapes to nothing, huge ones overflow physics.</summary>
    public const float MinScale = 0.001f;

    public const float MaxScale = 1000f;

    /// <summary>How far an object may sit from its parent on each axis; a scene spans a few dozen units at most.</summary>
    public const float MaxPosition = 10000f;

    private static readonly string[] ObjectKeys = ["name", "tag", "active", "position", "rotation", "scale", "components", "children"];

    private readonly Dictionary<string, SceneObject> _templates = new(StringComparer.Ordinal);
    private readonly HashSet<string> _broken = new(StringComparer.Ordinal);
    private readonly HashSet<string> _flawed = new(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, SceneObject> Templates => _templates;

    public SceneObject? Find(string name) => _templates.TryGetValue(name, out var template) ? template : null;

    /// <summary>Whether <paramref name="name"/> is a template file of the folder that could not be loaded at all.</summary>
    public bool IsBroken(string name) => _broken.Contains(name);

    /// <summary>
    /// Whether the file of <paramref name="name"/> had problems of its own, loaded or not: what is said there says
    /// it, and a check of the template as a whole would only repeat it in other words.
    /// </summary>
    public bool HasProblems(string name) => _broken.Contains(name) || _flawed.Contains(name);

    /// <summary>
    /// Reads every "*.json" file of <paramref name="folder"/>. Problems are added to <paramref name="problems"/>
    /// naming files under <paramref name="displayFolder"/> (the folder as the user wrote it) when given; a file with problems may still be partly
    /// loaded, so callers check the list before using the library.
    /// </summary>
    /// <param name="pictureFolder">Where a picture's relative file is found; <paramref name="folder"/> itself when null.</param>
    public static TemplateLibrary LoadFolder(string folder, ComponentRegistry registry, List<ContentProblem> problems, string? displayFolder = null, string? pictureFolder = null)
    {
        var library = new TemplateLibrary();
        var pending = new List<(ContentReader Reader, string Name, List<(Component Component, JsonElement Fields, string Path)> Fields, JsonDocument Document)>();
        if (ListFiles(folder, out var problem) is not { } files)
        {
            problems.Add(new ContentProblem(displayFolder ?? folder, "$", problem!));
            return library;
        }

        foreach (var file in files)
        {
            var shown = Path.Combine(displayFolder ?? folder, Path.GetFileName(file));
            var reader = new ContentReader(shown, problems) { Templates = library.Find, IsBrokenTemplate = library.IsBroken, Folder = pictureFolder ?? folder };
            var name = Path.GetFileNameWithoutExtension(file);
            if (ContentFile.Read(file, out problem) is not { } bytes)
            {
                reader.Problem("$", problem!);
                library._broken.Add(name);
                continue;
            }

            if (ContentJson.Parse(bytes, reader) is not { } document)
            {
                library._broken.Add(name);
                continue;
            }

            var fields = new List<(Component, JsonElement, string)>();
            var root = BuildObject(document.RootElement, "$", name, reader, registry, fields);
            if (root is null)
            {
                library._broken.Add(name);
                document.Dispose();
                continue;
            }

            library._templates[name] = root;
            reader.Root = root;
            pending.Add((reader, name, fields, document));
        }

        foreach (var (reader, name, fields, document) in pending)
        {
            foreach (var (component, json, path) in fields)
            {
                reader.Fill(component, json, path);
            }

            if (reader.Report.HasErrors)
            {
                library._flawed.Add(name);
            }

            document.Dispose();
        }

        return library;
    }

    /// <summary>The template files of the folder in name order, or null with the reason the folder cannot be listed.</summary>
    private static List<string>? ListFiles(string folder, out string? problem)
    {
        try
        {
            switch (PathProbe.Probe(folder, followLinks: true))
            {
                case PathKind.Missing:
                    problem = "the templates folder does not exist";
                    return null;
                case not PathKind.Directory:
                    problem = "the templates folder is not a folder";
                    return null;
            }

            problem = null;
            return [.. Directory.EnumerateFiles(folder, "*.json").Order(StringComparer.Ordinal)];
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or System.Security.SecurityException)
        {
            problem = "the templates folder cannot be listed: " + ex.Message;
            return null;
        }
    }

    /// <summary>Adds a template made in code, for content that is built rather than authored.</summary>
    public void Add(string name, SceneObject template)
    {
        if (!template.IsTemplate)
        {
            throw new ArgumentException($"'{template.Name}' is live on a stage, not a template.", nameof(template));
        }

        _templates[name] = template;
    }

    private static SceneObject? BuildObject(JsonElement json, string path, string defaultName, ContentReader reader, ComponentRegistry registry, List<(Component, JsonElement, string)> fields)
    {
        if (json.ValueKind != JsonValueKind.Object)
        {
            reader.Problem(path, $"expected an object tree, found {ContentReader.Kind(json)}");
            return null;
        }

        foreach (var property in json.EnumerateObject())
        {
            if (Array.IndexOf(ObjectKeys, property.Name) < 0)
            {
                reader.Problem(path + "." + property.Name, $"unknown key; an object has {string.Join(", ", ObjectKeys)}");
            }
        }

        var obj = new SceneObject(Get<string>(json, "name", path, reader) ?? defaultName)
        {
            Tag = Get<string>(json, "tag", path, reader),
        };
        if (json.TryGetProperty("active", out _))
        {
            obj.SetActive(Get<bool>(json, "active", path, reader));
        }

        if (GetWithin(json, "position", -MaxPosition, MaxPosition, path, reader) is { } position)
        {
            obj.Transform.LocalPosition = position;
        }

        if (json.TryGetProperty("rotation", out _))
        {
            obj.Transform.LocalRotation = Get<Quaternion>(json, "rotation", path, reader) is { } q && q != default ? q : Quaternion.Identity;
        }

        if (GetWithin(json, "scale", MinScale, MaxScale, path, reader) is { } scale)
        {
            obj.Transform.LocalScale = scale;
        }

        if (json.TryGetProperty("components", out var components))
        {
            ReadComponents(obj, components, path + ".components", reader, registry, fields);
        }

        if (json.TryGetProperty("children", out var children))
        {
            if (children.ValueKind != JsonValueKind.Array)
            {
                reader.Problem(path + ".children", $"expected an array of objects, found {ContentReader.Kind(children)}");
            }
            else
            {
                var i = 0;
                foreach (var child in children.EnumerateArray())
                {
                    var childObj = BuildObject(child, $"{path}.children[{i}]", "Object", reader, registry, fields);
                    childObj?.Transform.SetParent(obj.Transform, keepWorldPose: false);
                    i++;
                }
            }
        }

        return obj;
    }

    private static void ReadComponents(SceneObject obj, JsonElement components, string path, ContentReader reader, ComponentRegistry registry, List<(Component, JsonElement, string)> fields)
    {
        if (components.ValueKind != JsonValueKind.Array)
        {
            reader.Problem(path, $"expected an array of components, found {ContentReader.Kind(components)}");
            return;
        }

        var i = 0;
        foreach (var entry in components.EnumerateArray())
        {
            var entryPath = $"{path}[{i++}]";
            if (entry.ValueKind != JsonValueKind.Object || !entry.TryGetProperty("type", out var typeName) || typeName.ValueKind != JsonValueKind.String)
            {
                reader.Problem(entryPath, "expected {\"type\": \"ComponentName\", \"fields\": {...}}");
                continue;
            }

            var type = registry.Find(typeName.GetString()!, out var problem);
            if (type is null)
            {
                reader.Problem(entryPath + ".type", problem!);
                continue;
            }

            foreach (var property in entry.EnumerateObject())
            {
                if (property.Name is not ("type" or "fields"))
                {
                    reader.Problem(entryPath + "." + property.Name, "unknown key; a component has \"type\" and \"fields\"");
                }
            }

            var component = obj.AddComponent(type);
            if (entry.TryGetProperty("fields", out var values))
            {
                fields.Add((component, values, entryPath + ".fields"));
            }
        }
    }

    /// <summary>The vector under <paramref name="key"/> when it is given, readable and within the bounds on every axis.</summary>
    private static Vector3? GetWithin(JsonElement json, string key, float min, float max, string path, ContentReader reader)
    {
        if (!json.TryGetProperty(key, out var value) || !reader.TryRead(value, typeof(Vector3), path + "." + key, out var read) || read is not Vector3 vector)
        {
            return null;
        }

        if (vector.X >= min && vector.X <= max && vector.Y >= min && vector.Y <= max && vector.Z >= min && vector.Z <= max)
        {
            return vector;
        }

        reader.Problem(path + "." + key, string.Create(CultureInfo.InvariantCulture, $"expected each number from {min} to {max}, found [{vector.X}, {vector.Y}, {vector.Z}]"));
        return null;
    }

    private static T? Get<T>(JsonElement json, string key, string path, ContentReader reader)
    {
        if (!json.TryGetProperty(key, out var value))
        {
            return default;
        }

        return reader.TryRead(value, typeof(T), path + "." + key, out var read) && read is T typed ? typed : default;
    }
}
