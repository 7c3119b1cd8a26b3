using System.Numerics;
using System.Text.Json;
using Mergefall.Engine.Scene;

namespace Mergefall.Engine.Content;

/// <summary>
/// Object templates read from the JSON files of one folder, each known by its file name without ".json". A
/// template file holds one object tree:
/// <code>
/// { "name": "Arena", "tag": null, "active": true,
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
    private static readonly JsonDocumentOptions DocumentOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
    private static readonly string[] ObjectKeys = ["name", "tag", "active", "position", "rotation", "scale", "components", "children"];

    private readonly Dictionary<string, SceneObject> _templates = new(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, SceneObject> Templates => _templates;

    public SceneObject? Find(string name) => _templates.TryGetValue(name, out var template) ? template : null;

    /// <summary>
    /// Reads every "*.json" file of <paramref name="folder"/>. Problems are added to <paramref name="problems"/>
    /// naming files under <paramref name="displayFolder"/> (the folder as the user wrote it) when given; a file with problems may still be partly
    /// loaded, so callers check the list before using the library.
    /// </summary>
    public static TemplateLibrary LoadFolder(string folder, ComponentRegistry registry, List<ContentProblem> problems, string? displayFolder = null)
    {
        var library = new TemplateLibrary();
        var pending = new List<(ContentReader Reader, SceneObject Root, List<(Component Component, JsonElement Fields, string Path)> Fields, JsonDocument Document)>();
        if (!Directory.Exists(folder))
        {
            problems.Add(new ContentProblem(displayFolder ?? folder, "$", "the templates folder does not exist"));
            return library;
        }

        foreach (var file in Directory.EnumerateFiles(folder, "*.json").Order(StringComparer.Ordinal))
        {
            var shown = Path.Combine(displayFolder ?? folder, Path.GetFileName(file));
            var reader = new ContentReader(shown, problems) { Templates = library.Find };
            JsonDocument document;
            try
            {
                document = JsonDocument.Parse(File.ReadAllBytes(file), DocumentOptions);
            }
            catch (JsonException ex)
            {
                reader.Problem(ex.Path ?? "$", $"not valid JSON: {ex.Message}");
                continue;
            }
            catch (IOException ex)
            {
                reader.Problem("$", $"cannot be read: {ex.Message}");
                continue;
            }

            var fields = new List<(Component, JsonElement, string)>();
            var name = Path.GetFileNameWithoutExtension(file);
            var root = BuildObject(document.RootElement, "$", name, reader, registry, fields);
            if (root is null)
            {
                document.Dispose();
                continue;
            }

            library._templates[name] = root;
            reader.Root = root;
            pending.Add((reader, root, fields, document));
        }

        foreach (var (reader, _, fields, document) in pending)
        {
            foreach (var (component, json, path) in fields)
            {
                reader.Fill(component, json, path);
            }

            document.Dispose();
        }

        return library;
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

        if (json.TryGetProperty("position", out _))
        {
            obj.Transform.LocalPosition = Get<Vector3>(json, "position", path, reader);
        }

        if (json.TryGetProperty("rotation", out _))
        {
            obj.Transform.LocalRotation = Get<Quaternion>(json, "rotation", path, reader) is { } q && q != default ? q : Quaternion.Identity;
        }

        if (json.TryGetProperty("scale", out _))
        {
            obj.Transform.LocalScale = Get<Vector3>(json, "scale", path, reader);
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

    private static T? Get<T>(JsonElement json, string key, string path, ContentReader reader)
    {
        if (!json.TryGetProperty(key, out var value))
        {
            return default;
        }

        return reader.TryRead(value, typeof(T), path + "." + key, out var read) && read is T typed ? typed : default;
    }
}
