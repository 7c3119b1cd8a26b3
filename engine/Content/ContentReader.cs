using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Mergefall.Engine.Rendering;
using Mergefall.Engine.Scene;

namespace Mergefall.Engine.Content;

/// <summary>
/// Turns JSON values into typed field values: numbers, booleans, strings, enums by name, vectors as arrays,
/// colours as four-number arrays or "#RRGGBB[AA]", arrays and lists, plain records as objects, and references:
/// a template by its name (a string) or an object of the template being read by its path (<c>{"ref": "A/B"}</c>).
/// Every mistake is added to the problem list with the file and JSON path, and reading goes on.
/// </summary>
public sealed class ContentReader
{
    private readonly List<ContentProblem> _problems;
    private readonly Dictionary<Type, Func<JsonElement, string, object?>> _converters = [];

    public ContentReader(string file, List<ContentProblem> problems)
    {
        File = file;
        _problems = problems;
    }

    /// <summary>The file named in problems.</summary>
    public string File { get; set; }

    /// <summary>Finds a template by name; references by name fail while this is not set.</summary>
    public Func<string, SceneObject?>? Templates { get; set; }

    /// <summary>The root of the template being read, against which <c>{"ref": path}</c> is resolved.</summary>
    public SceneObject? Root { get; set; }

    public IReadOnlyList<ContentProblem> Problems => _problems;

    /// <summary>Reads values of <typeparamref name="T"/> with <paramref name="convert"/> (JSON value, JSON path) instead of the built-in rules.</summary>
    public void AddConverter<T>(Func<JsonElement, string, T?> convert) => _converters[typeof(T)] = (e, p) => convert(e, p);

    public void Problem(string path, string message) => _problems.Add(new ContentProblem(File, path, message));

    /// <summary>Whether a problem of this file was already reported at <paramref name="path"/> or below it.</summary>
    public bool HasProblemAt(string path)
    {
        foreach (var problem in _problems)
        {
            if (problem.File == File && problem.JsonPath.StartsWith(path, StringComparison.Ordinal)
                && (problem.JsonPath.Length == path.Length || problem.JsonPath[path.Length] is '.' or '['))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Sets the fields of <paramref name="target"/> named in the JSON object; unknown names are problems.</summary>
    public void Fill(object target, JsonElement json, string path)
    {
        if (json.ValueKind != JsonValueKind.Object)
        {
            Problem(path, $"expected an object with the fields of {target.GetType().Name}, found {Kind(json)}");
            return;
        }

        var fields = ContentFields.For(target.GetType());
        foreach (var property in json.EnumerateObject())
        {
            var fieldPath = path + "." + property.Name;
            if (!fields.TryGetValue(property.Name, out var field))
            {
                Problem(fieldPath, $"{target.GetType().Name} has no field \"{property.Name}\"; it has {string.Join(", ", fields.Keys)}");
                continue;
            }

            // A record or list with a bad entry is still kept, so later checks do not report its loss as well.
            if (TryRead(property.Value, field.FieldType, fieldPath, out var value) || value is not null)
            {
                field.SetValue(target, value);
            }
        }
    }

    /// <summary>Reads <paramref name="json"/> as a <paramref name="type"/>; false (with a problem added) when it cannot.</summary>
    public bool TryRead(JsonElement json, Type type, string path, out object? value)
    {
        var before = _problems.Count;
        value = Read(json, type, path);
        return _problems.Count == before;
    }

    private object? Read(JsonElement json, Type type, string path)
    {
        if (_converters.TryGetValue(type, out var convert))
        {
            return convert(json, path);
        }

        var underlying = Nullable.GetUnderlyingType(type);
        if (json.ValueKind == JsonValueKind.Null)
        {
            if (!type.IsValueType || underlying is not null)
            {
                return null;
            }

            return Fail(path, $"expected {Describe(type)}, found null");
        }

        type = underlying ?? type;
        if (type == typeof(string))
        {
            return json.ValueKind == JsonValueKind.String ? json.GetString() : Fail(path, $"expected a string, found {Kind(json)}");
        }

        if (type == typeof(bool))
        {
            return json.ValueKind is JsonValueKind.True or JsonValueKind.False ? json.GetBoolean() : Fail(path, $"expected true or false, found {Kind(json)}");
        }

        if (type == typeof(int))
        {
            return json.ValueKind == JsonValueKind.Number && json.TryGetInt32(out var i) ? i : Fail(path, $"expected a whole number, found {Kind(json)}");
        }

        if (type == typeof(long))
        {
            return json.ValueKind == JsonValueKind.Number && json.TryGetInt64(out var l) ? l : Fail(path, $"expected a whole number, found {Kind(json)}");
        }

        if (type == typeof(float))
        {
            return json.ValueKind == JsonValueKind.Number ? json.GetSingle() : Fail(path, $"expected a number, found {Kind(json)}");
        }

        if (type == typeof(double))
        {
            return json.ValueKind == JsonValueKind.Number ? json.GetDouble() : Fail(path, $"expected a number, found {Kind(json)}");
        }

        if (type.IsEnum)
        {
            return ReadEnum(json, type, path);
        }

        if (type == typeof(Vector2))
        {
            return ReadFloats(json, 2, path) is { } v ? new Vector2(v[0], v[1]) : null;
        }

        if (type == typeof(Vector3))
        {
            return ReadFloats(json, 3, path) is { } v ? new Vector3(v[0], v[1], v[2]) : null;
        }

        if (type == typeof(Vector4))
        {
            return ReadColourOrVector4(json, path);
        }

        if (type == typeof(Quaternion))
        {
            return ReadRotation(json, path);
        }

        if (type == typeof(SceneObject) || type == typeof(Transform) || typeof(Component).IsAssignableFrom(type))
        {
            return ReadReference(json, type, path);
        }

        if (type == typeof(TextureRef))
        {
            return ReadTexture(json, path);
        }

        if (type.IsArray)
        {
            return ReadArray(json, type.GetElementType()!, path);
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            return ReadList(json, type, path);
        }

        if (json.ValueKind == JsonValueKind.Object && (type.IsClass || type.IsValueType) && !type.IsAbstract && !type.IsPrimitive)
        {
            var instance = Activator.CreateInstance(type);
            if (instance is null)
            {
                return Fail(path, $"{Describe(type)} cannot be made from content");
            }

            Fill(instance, json, path);
            return instance;
        }

        return Fail(path, $"expected {Describe(type)}, found {Kind(json)}");
    }

    private object? ReadEnum(JsonElement json, Type type, string path)
    {
        var names = Enum.GetNames(type);
        if (json.ValueKind == JsonValueKind.String)
        {
            var name = json.GetString()!;
            if (Array.IndexOf(names, name) >= 0)
            {
                return Enum.Parse(type, name);
            }

            return Fail(path, $"unknown {type.Name} \"{name}\"; expected one of {string.Join(", ", names)}");
        }

        return Fail(path, $"expected the name of a {type.Name} ({string.Join(", ", names)}), found {Kind(json)}");
    }

    private float[]? ReadFloats(JsonElement json, int count, string path)
    {
        if (json.ValueKind != JsonValueKind.Array || json.GetArrayLength() != count)
        {
            Fail(path, $"expected an array of {count} numbers, found {Kind(json)}");
            return null;
        }

        var values = new float[count];
        var i = 0;
        foreach (var item in json.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Number)
            {
                Fail($"{path}[{i}]", $"expected a number, found {Kind(item)}");
                return null;
            }

            values[i++] = item.GetSingle();
        }

        return values;
    }

    private object? ReadColourOrVector4(JsonElement json, string path)
    {
        if (json.ValueKind == JsonValueKind.String)
        {
            var text = json.GetString()!;
            if (text.Length is 7 or 9 && text[0] == '#' && uint.TryParse(text.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var rgba))
            {
                if (text.Length == 7)
                {
                    rgba = (rgba << 8) | 0xFF;
                }

                return new Vector4((rgba >> 24) / 255f, ((rgba >> 16) & 0xFF) / 255f, ((rgba >> 8) & 0xFF) / 255f, (rgba & 0xFF) / 255f);
            }

            return Fail(path, $"expected a colour \"#RRGGBB\" or \"#RRGGBBAA\", found \"{text}\"");
        }

        return ReadFloats(json, 4, path) is { } v ? new Vector4(v[0], v[1], v[2], v[3]) : null;
    }

    private object? ReadRotation(JsonElement json, string path)
    {
        if (json.ValueKind == JsonValueKind.Array && json.GetArrayLength() == 4)
        {
            return ReadFloats(json, 4, path) is { } q ? Quaternion.Normalize(new Quaternion(q[0], q[1], q[2], q[3])) : null;
        }

        if (json.ValueKind == JsonValueKind.Array && json.GetArrayLength() == 3)
        {
            return ReadFloats(json, 3, path) is { } e ? Euler.ToQuaternion(e[0], e[1], e[2]) : null;
        }

        return Fail(path, $"expected Euler angles in degrees [x, y, z] or a quaternion [x, y, z, w], found {Kind(json)}");
    }

    private object? ReadReference(JsonElement json, Type type, string path)
    {
        SceneObject? target;
        string what;
        if (json.ValueKind == JsonValueKind.String)
        {
            var name = json.GetString()!;
            what = $"template \"{name}\"";
            if (Templates is null)
            {
                return Fail(path, $"{what} cannot be referenced here");
            }

            target = Templates(name);
            if (target is null)
            {
                return Fail(path, $"no {what}; expected the name of a file in the templates folder");
            }
        }
        else if (json.ValueKind == JsonValueKind.Object && json.TryGetProperty("ref", out var refPath) && refPath.ValueKind == JsonValueKind.String)
        {
            var relative = refPath.GetString()!;
            what = $"object \"{relative}\"";
            if (Root is null)
            {
                return Fail(path, "references by path work only inside a template");
            }

            target = relative is "" or "." ? Root : Root.Find(relative);
            if (target is null)
            {
                return Fail(path + ".ref", $"no {what} under \"{Root.Name}\"");
            }
        }
        else
        {
            return Fail(path, $"expected a template name or {{\"ref\": \"path/in/template\"}} for {Describe(type)}, found {Kind(json)}");
        }

        if (type == typeof(SceneObject))
        {
            return target;
        }

        if (type == typeof(Transform))
        {
            return target.Transform;
        }

        foreach (var component in target.Components)
        {
            if (type.IsInstanceOfType(component))
            {
                return component;
            }
        }

        return Fail(path, $"{what} has no {type.Name} component");
    }

    // A picture: {"file": "path"} or {"render": "TemplateName", "size": 256}, a 3D template drawn into a texture.
    private object? ReadTexture(JsonElement json, string path)
    {
        const string Expected = "expected {\"file\": \"path.png\"} or {\"render\": \"TemplateName\", \"size\": 256}";
        if (json.ValueKind != JsonValueKind.Object)
        {
            return Fail(path, $"{Expected}, found {Kind(json)}");
        }

        if (json.TryGetProperty("file", out var file) && file.ValueKind == JsonValueKind.String && !string.IsNullOrEmpty(file.GetString()))
        {
            return TextureRef.FromFile(file.GetString()!);
        }

        if (!json.TryGetProperty("render", out var render) || render.ValueKind != JsonValueKind.String)
        {
            return Fail(path, $"{Expected}, found {Kind(json)}");
        }

        var size = 256;
        if (json.TryGetProperty("size", out var sizeJson) && (sizeJson.ValueKind != JsonValueKind.Number || !sizeJson.TryGetInt32(out size) || size < 8))
        {
            return Fail(path + ".size", $"expected a whole number of pixels, 8 or more, found {Kind(sizeJson)}");
        }

        var template = ReadReference(render, typeof(SceneObject), path + ".render");
        return template is SceneObject model ? TextureRef.FromTemplate(model, size) : null;
    }

    private Array? ReadArray(JsonElement json, Type elementType, string path)
    {
        if (json.ValueKind != JsonValueKind.Array)
        {
            Fail(path, $"expected an array of {Describe(elementType)}, found {Kind(json)}");
            return null;
        }

        var array = Array.CreateInstance(elementType, json.GetArrayLength());
        var i = 0;
        foreach (var item in json.EnumerateArray())
        {
            array.SetValue(Read(item, elementType, $"{path}[{i}]"), i);
            i++;
        }

        return array;
    }

    private IList? ReadList(JsonElement json, Type listType, string path)
    {
        var elementType = listType.GetGenericArguments()[0];
        if (json.ValueKind != JsonValueKind.Array)
        {
            Fail(path, $"expected an array of {Describe(elementType)}, found {Kind(json)}");
            return null;
        }

        var list = (IList)Activator.CreateInstance(listType)!;
        var i = 0;
        foreach (var item in json.EnumerateArray())
        {
            var value = Read(item, elementType, $"{path}[{i}]");
            if (value is not null || !elementType.IsValueType || Nullable.GetUnderlyingType(elementType) is not null)
            {
                list.Add(value);
            }

            i++;
        }

        return list;
    }

    private object? Fail(string path, string message)
    {
        Problem(path, message);
        return null;
    }

    private static string Describe(Type type) => type switch
    {
        _ when type == typeof(float) || type == typeof(double) => "a number",
        _ when type == typeof(int) || type == typeof(long) => "a whole number",
        _ when type == typeof(string) => "a string",
        _ when type == typeof(bool) => "true or false",
        _ => "a " + type.Name,
    };

    /// <summary>How a JSON value reads in a message.</summary>
    public static string Kind(JsonElement json) => json.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => $"an array of {json.GetArrayLength()}",
        JsonValueKind.String => $"the string \"{json.GetString()}\"",
        JsonValueKind.Number => $"the number {json.GetRawText()}",
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };
}
