using System.Collections;
using System.Collections.ObjectModel;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Mergefall.Engine.Rendering;
using Mergefall.Engine.Scene;
using Mergefall.Engine.UI;

namespace Mergefall.Engine.Content;

/// <summary>
/// Turns JSON values into typed field values: numbers, booleans, strings, enums by name, vectors as arrays,
/// colours as four-number arrays or "#RRGGBB[AA]", arrays and lists (a read-only list gets a view of a list no one
/// else holds), plain records as objects, and references:
/// a template by its name (a string) or an object of the template being read by its path (<c>{"ref": "A/B"}</c>).
/// Every mistake is added to the problem list with the file and JSON path, and reading goes on.
/// </summary>
public sealed partial class ContentReader
{
    /// <summary>How each type with a fixed JSON form is read: numbers, text, vectors, colours, rotations, pictures.</summary>
    private static readonly Dictionary<Type, Func<ContentReader, JsonElement, string, object?>> ValueReaders = new()
    {
        [typeof(string)] = static (reader, json, path) => reader.ReadString(json, path),
        [typeof(bool)] = static (reader, json, path) => reader.ReadBool(json, path),
        [typeof(int)] = static (reader, json, path) => reader.ReadInt(json, path),
        [typeof(long)] = static (reader, json, path) => reader.ReadLong(json, path),
        [typeof(float)] = static (reader, json, path) => reader.ReadFloat(json, path),
        [typeof(double)] = static (reader, json, path) => reader.ReadDouble(json, path),
        [typeof(Vector2)] = static (reader, json, path) => reader.ReadVector2(json, path),
        [typeof(Vector3)] = static (reader, json, path) => reader.ReadVector3(json, path),
        [typeof(Vector4)] = static (reader, json, path) => reader.ReadColourOrVector4(json, path),
        [typeof(Quaternion)] = static (reader, json, path) => reader.ReadRotation(json, path),
        [typeof(TextureRef)] = static (reader, json, path) => reader.ReadTexture(json, path),
    };

    private readonly JsonProblems _problems;
    /// <summary>
    /// Keyed by the exact type asked for and looked up before anything else, so an entry here
    /// overrides ValueReaders for this reader alone.
    /// </summary>
    private readonly Dictionary<Type, Func<JsonElement, string, object?>> _converters = [];

    /// <param name="problems">Where every problem found goes, shared with the readers of the other files of the content.</param>
    public ContentReader(string file, List<ContentProblem> problems)
        : this(new JsonProblems(file, problems))
    {
    }

    public ContentReader(JsonProblems problems) => _problems = problems;

    /// <summary>The file named in problems.</summary>
    public string File
    {
        get => _problems.File;
        set => _problems.File = value;
    }

    /// <summary>Where this reader's problems go, for the parse of the file's text.</summary>
    public JsonProblems Report => _problems;

    /// <summary>Finds a template by name; references by name fail while this is not set.</summary>
    public Func<string, SceneObject?>? Templates { get; set; }

    /// <summary>Whether a name is that of a template file that exists but could not be loaded.</summary>
    public Func<string, bool>? IsBrokenTemplate { get; set; }

    /// <summary>The root of the template being read, against which <c>{"ref": path}</c> is resolved.</summary>
    public SceneObject? Root { get; set; }

    /// <summary>The folder a picture's relative file is found in (the content's own, not the working folder); the working folder when null.</summary>
    public string? Folder { get; set; }

    public IReadOnlyList<ContentProblem> Problems => _problems.Errors;

    /// <summary>Reads values of <typeparamref name="T"/> with <paramref name="convert"/> (JSON value, JSON path) instead of the built-in rules.</summary>
    public void AddConverter<T>(Func<JsonElement, string, T?> convert) => _converters[typeof(T)] = (e, p) => convert(e, p);

    /// <summary>Adds a problem; a path or message made of authored keys or file names is kept to one line of bounded length.</summary>
    public void Problem(string path, string message) => _problems.Add(path, message);

    /// <summary>
    /// Whether a problem of this file was already reported at <paramref name="path"/>, below it, or at a value
    /// holding it (a record given as null says all there is to say about its fields).
    /// </summary>
    public bool HasProblemAt(string path) => _problems.HasErrorAt(path);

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
                Problem(fieldPath, $"{target.GetType().Name} has no field {Quote(property.Name)}; it has {string.Join(", ", fields.Keys)}");
                continue;
            }

            var before = _problems.ErrorCount;
            var value = Read(property.Value, field.Member.Type, fieldPath, field.Nullability);
            var read = _problems.ErrorCount == before;
            if (read && field.Range is { } range && !InRange(property.Value, value, range, fieldPath))
            {
                continue;
            }

            // A record or list with a bad entry is still kept, so later checks do not report its loss as well.
            if (read || value is not null)
            {
                Set(target, field, value, property.Value, fieldPath);
            }
        }

        if (target is ISettingsCheck check)
        {
            foreach (var (setting, problem) in check.CheckSettings())
            {
                if (!HasProblemAt(path + "." + setting))
                {
                    Problem(path + "." + setting, problem);
                }
            }
        }
    }

    /// <summary>Writes a value read; a property's setter may still refuse it, and that is a problem too, not a crash.</summary>
    private void Set(object target, ContentField field, object? value, JsonElement json, string path)
    {
        // Only ArgumentException and its subclasses, such as ArgumentOutOfRangeException, become
        // problems; other exceptions pass on to the caller of Fill.
        try
        {
            field.Member.SetValue(target, value);
        }
        catch (ArgumentException ex)
        {
            Problem(path, $"{target.GetType().Name}.{field.Member.Name} refuses {Kind(json)}: {ex.Message}");
        }
    }

    /// <summary>Reads <paramref name="json"/> as a <paramref name="type"/>; false (with a problem added) when it cannot.</summary>
    public bool TryRead(JsonElement json, Type type, string path, out object? value)
    {
        var before = _problems.ErrorCount;
        value = Read(json, type, path, nullability: null);
        return _problems.ErrorCount == before;
    }

    /// <param name="nullability">How the value is declared; null when unknown, and then a reference may be null.</param>
    private object? Read(JsonElement json, Type type, string path, NullabilityInfo? nullability)
    {
        // Converters come before the null check, so they are handed JSON null as well and must
        // deal with it. The match is exact: a converter for a struct T is not used for a field
        // declared T?.
        if (_converters.TryGetValue(type, out var convert))
        {
            return convert(json, path);
        }

        // Remembered before the type is unwrapped below, because ReadNull needs to know that the
        // value was declared nullable.
        var underlying = Nullable.GetUnderlyingType(type);
        if (json.ValueKind == JsonValueKind.Null)
        {
            return ReadNull(type, underlying is not null, path, nullability);
        }

        // From here on int? is read just like int; boxing makes the two the same object for the
        // setter.
        type = underlying ?? type;
        if (ValueReaders.TryGetValue(type, out var read))
        {
            return read(this, json, path);
        }

        if (type.IsEnum)
        {
            return ReadEnum(json, type, path);
        }

        // Must come before the fallback to ReadRecord, which would make a new, unattached object
        // instead of finding the one that is meant.
        if (IsReference(type))
        {
            return ReadReference(json, type, path);
        }

        if (type.IsArray)
        {
            // Nullability is passed down per level, so string?[] accepts null entries where
            // string[] refuses them.
            return ReadArray(json, type.GetElementType()!, path, nullability?.ElementType);
        }

        if (IsList(type))
        {
            return ReadList(json, type, path, nullability?.GenericTypeArguments[0]);
        }

        // The last resort for types that nothing above claims; types that cannot be built from
        // fields are refused there.
        return ReadRecord(json, type, path);
    }

    /// <summary>
    /// Null is accepted for T? values and for references not declared as non-null. With no
    /// nullability known, as in TryRead, a reference may be null, while a plain int or bool still
    /// fails.
    /// </summary>
    private object? ReadNull(Type type, bool isNullableValue, string path, NullabilityInfo? nullability)
    {
        if (isNullableValue || (!type.IsValueType && nullability?.ReadState != NullabilityState.NotNull))
        {
            return null;
        }

        // A record, list or text the code takes as always there would fail far from here, in play.
        return Fail(path, $"expected {Describe(type)}, found null");
    }

    /// <summary>
    /// The kind is tested first here and in the readers below because JsonElement getters throw on
    /// the wrong kind, which would end the whole load.
    /// </summary>
    private object? ReadString(JsonElement json, string path) =>
        json.ValueKind == JsonValueKind.String ? json.GetString() : Fail(path, $"expected a string, found {Kind(json)}");

    private object? ReadBool(JsonElement json, string path) =>
        json.ValueKind is JsonValueKind.True or JsonValueKind.False ? json.GetBoolean() : Fail(path, $"expected true or false, found {Kind(json)}");

    /// <summary>
    /// 1.5 and 3000000000 are both JSON numbers, but TryGetInt32 refuses them, the first as a
    /// fraction and the second as too big, so both end as problems without rounding or wrapping.
    /// </summary>
    private object? ReadInt(JsonElement json, string path) =>
        json.ValueKind == JsonValueKind.Number && json.TryGetInt32(out var i) ? i : Fail(path, $"expected a whole number, found {Kind(json)}");

    private object? ReadLong(JsonElement json, string path) =>
        json.ValueKind == JsonValueKind.Number && json.TryGetInt64(out var l) ? l : Fail(path, $"expected a whole number, found {Kind(json)}");

    /// <summary>
    /// A number too big for float, such as 1e39, is read as infinity without an exception, so
    /// finiteness has to be tested before the value is let through.
    /// </summary>
    private object? ReadFloat(JsonElement json, string path) =>
        json.ValueKind != JsonValueKind.Number ? Fail(path, $"expected a number, found {Kind(json)}")
            : float.IsFinite(json.GetSingle()) ? json.GetSingle() : Fail(path, TooLarge(json));

    private object? ReadDouble(JsonElement json, string path) =>
        json.ValueKind != JsonValueKind.Number ? Fail(path, $"expected a number, found {Kind(json)}")
            : double.IsFinite(json.GetDouble()) ? json.GetDouble() : Fail(path, TooLarge(json));

    [SuppressMessage("Performance", "CA1859:Use concrete types when possible for improved performance", Justification = "The readers share one signature: they stand in one table of readers by type.")]
    private object? ReadVector2(JsonElement json, string path) => ReadFloats(json, 2, path) is { } v ? new Vector2(v[0], v[1]) : null;

    [SuppressMessage("Performance", "CA1859:Use concrete types when possible for improved performance", Justification = "The readers share one signature: they stand in one table of readers by type.")]
    private object? ReadVector3(JsonElement json, string path) => ReadFloats(json, 3, path) is { } v ? new Vector3(v[0], v[1], v[2]) : null;

    /// <summary>A plain record (class or struct) from an object of its fields.</summary>
    private object? ReadRecord(JsonElement json, Type type, string path)
    {
        // IsAbstract also rules out interfaces, and IsPrimitive rules out types such as byte that
        // have no reader in the table and no fields to fill.
        if (json.ValueKind != JsonValueKind.Object || !(type.IsClass || type.IsValueType) || type.IsAbstract || type.IsPrimitive)
        {
            return Fail(path, $"expected {Describe(type)}, found {Kind(json)}");
        }

        // Held as object, a struct is boxed, and Fill writes into that same box; unboxing it to a
        // local first would lose the values.
        var instance = Activator.CreateInstance(type);
        if (instance is null)
        {
            return Fail(path, $"{Describe(type)} cannot be made from content");
        }

        Fill(instance, json, path);
        // Returned even when Fill reported problems, so the caller keeps the fields that were
        // good.
        return instance;
    }

    private static bool IsReference(Type type) =>
        type == typeof(SceneObject) || type == typeof(Transform) || typeof(Component).IsAssignableFrom(type);

    private static bool IsList(Type type) =>
        type.IsGenericType && (type.GetGenericTypeDefinition() == typeof(List<>) || type.GetGenericTypeDefinition() == typeof(IReadOnlyList<>));

    private object? ReadEnum(JsonElement json, Type type, string path)
    {
        var names = Enum.GetNames(type);
        if (json.ValueKind == JsonValueKind.String)
        {
            var name = json.GetString()!;
            // Enum.Parse on its own would also take numbers such as "3" and comma-separated names.
            // The exact, case-sensitive match lets through declared names only.
            if (Array.IndexOf(names, name) >= 0)
            {
                return Enum.Parse(type, name);
            }

            return Fail(path, $"unknown {type.Name} {Quote(name)}; expected one of {string.Join(", ", names)}");
        }

        return Fail(path, $"expected the name of a {type.Name} ({string.Join(", ", names)}), found {Kind(json)}");
    }

    /// <summary>
    /// Gives exactly count finite numbers or null with one problem. It stops at the first bad entry
    /// and names it: [1, "a", 3] is reported at index 1.
    /// </summary>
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

            if (!float.IsFinite(item.GetSingle()))
            {
                Fail($"{path}[{i}]", TooLarge(item));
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
            // Length 7 or 9 means 6 or 8 digits after the '#', and 8 hex digits just fill a uint,
            // so parsing cannot overflow.
            if (text.Length is 7 or 9 && text[0] == '#' && uint.TryParse(text.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var rgba))
            {
                if (text.Length == 7)
                {
                    // Six digits carry no alpha, so they move up a byte and get full opacity:
                    // "#FF8000" becomes 0xFF8000FF, which gives about (1, 0.502, 0, 1).
                    rgba = (rgba << 8) | 0xFF;
                }

                return new Vector4((rgba >> 24) / 255f, ((rgba >> 16) & 0xFF) / 255f, ((rgba >> 8) & 0xFF) / 255f, (rgba & 0xFF) / 255f);
            }

            return Fail(path, $"expected a colour \"#RRGGBB\" or \"#RRGGBBAA\", found {Quote(text)}");
        }

        // The array form is not limited to 0 to 1, since the same reader serves plain four-number
        // vectors.
        return ReadFloats(json, 4, path) is { } v ? new Vector4(v[0], v[1], v[2], v[3]) : null;
    }

    private object? ReadRotation(JsonElement json, string path)
    {
        // The entry count alone decides the meaning: four numbers are a quaternion, three are
        // Euler angles.
        if (json.ValueKind == JsonValueKind.Array && json.GetArrayLength() == 4)
        {
            if (ReadFloats(json, 4, path) is not { } q)
            {
                return null;
            }

            // A quaternion of length 0 (or one too small to scale up) has no direction: normalising it gives NaN.
            var rotation = new Quaternion(q[0], q[1], q[2], q[3]);
            // Finite parts can still square to infinity, as in [1e20, 0, 0, 0], hence the upper
            // bound as well as the lower. [0, 0, 0, 2] has length 2 and comes out as [0, 0, 0, 1].
            var length = rotation.Length();
            return length is > 1e-6f and < float.PositiveInfinity
                ? Quaternion.Normalize(rotation)
                : Fail(path, $"expected a quaternion [x, y, z, w] of non-zero length, found {Numbers(q)}");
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
            what = $"template {Quote(name)}";
            if (Templates is null)
            {
                return Fail(path, $"{what} cannot be referenced here");
            }

            target = Templates(name);
            if (target is null)
            {
                return IsBrokenTemplate?.Invoke(name) == true
                    ? Fail(path, $"{what} could not be loaded; the problems of its own file say why")
                    : Fail(path, $"no {what}; expected the name of a file in the templates folder");
            }
        }
        else if (json.ValueKind == JsonValueKind.Object && json.TryGetProperty("ref", out var refPath) && refPath.ValueKind == JsonValueKind.String)
        {
            var relative = refPath.GetString()!;
            what = $"object {Quote(relative)}";
            if (Root is null)
            {
                return Fail(path, "references by path work only inside a template");
            }

            target = relative is "" or "." ? Root : Root.Find(relative);
            if (target is null)
            {
                return Fail(path + ".ref", $"no {what} under {Quote(Root.Name)}");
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

        // Copies of a template take along the places it references inside itself; a place in another template stays
        // that template's, which is never on the stage (a mission icon would put its pictures into a template). A
        // component of another template is fine: it names a template to copy.
        if (Root is not null && json.ValueKind == JsonValueKind.String && (type == typeof(Transform) || type == typeof(RectTransform)))
        {
            return Fail(path, $"{what} is named as a template, and its {type.Name} would stay the template's in every copy of this one; use {{\"ref\": \"path/in/this/template\"}}");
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
            // Checked as any content file is: a pipe would hold the window that loads it for ever.
            var name = file.GetString()!;
            var full = name.Contains('\0', StringComparison.Ordinal) ? name : Path.GetFullPath(name, Path.GetFullPath(Folder ?? "."));
            return ContentFile.WhyNotReadable(full) is { } why ? Fail(path + ".file", $"picture {Quote(name)}: {why}") : TextureRef.FromFile(full);
        }

        if (!json.TryGetProperty("render", out var render) || render.ValueKind != JsonValueKind.String)
        {
            return Fail(path, $"{Expected}, found {Kind(json)}");
        }

        var size = 256;
        if (json.TryGetProperty("size", out var sizeJson)
            && (sizeJson.ValueKind != JsonValueKind.Number || !sizeJson.TryGetInt32(out size) || size is < TextureRef.MinRenderSize or > TextureRef.MaxRenderSize))
        {
            return Fail(path + ".size", $"expected a whole number of pixels from {TextureRef.MinRenderSize} to {TextureRef.MaxRenderSize}, found {Kind(sizeJson)}");
        }

        var template = ReadReference(render, typeof(SceneObject), path + ".render");
        if (template is not SceneObject model)
        {
            return null;
        }

        // Only a template's meshes are drawn into its picture: an interface object, the icon itself above all, gives
        // a picture that is silently blank.
        if (model == Root)
        {
            return Fail(path + ".render", "the picture renders the template it is part of, which has no mesh of its own to draw; name a template with a MeshRenderer");
        }

        return HasMesh(model) ? TextureRef.FromTemplate(model, size)
            : Fail(path + ".render", $"template {Quote(render.GetString() ?? "")} has no active MeshRenderer, so its picture would be blank");
    }

    private static bool HasMesh(SceneObject obj)
    {
        if (!obj.ActiveSelf)
        {
            return false;
        }

        if (obj.GetComponent<MeshRenderer>() is not null)
        {
            return true;
        }

        foreach (var child in obj.Transform.Children)
        {
            if (HasMesh(child.Object))
            {
                return true;
            }
        }

        return false;
    }

    private Array? ReadArray(JsonElement json, Type elementType, string path, NullabilityInfo? elementNullability)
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
            // A failed entry still fills its slot: SetValue turns null into the default for value
            // types, so [1, "x", 3] gives 1, 0, 3 and later entries keep their places.
            array.SetValue(Read(item, elementType, $"{path}[{i}]", elementNullability), i);
            i++;
        }

        return array;
    }

    private IList? ReadList(JsonElement json, Type listType, string path, NullabilityInfo? elementNullability)
    {
        var elementType = listType.GetGenericArguments()[0];
        if (json.ValueKind != JsonValueKind.Array)
        {
            Fail(path, $"expected an array of {Describe(elementType)}, found {Kind(json)}");
            return null;
        }

        var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(elementType))!;
        var i = 0;
        foreach (var item in json.EnumerateArray())
        {
            var value = Read(item, elementType, $"{path}[{i}]", elementNullability);
            if (value is not null || !elementType.IsValueType || Nullable.GetUnderlyingType(elementType) is not null)
            {
                list.Add(value);
            }

            i++;
        }

        return listType.IsInterface
            ? (IList)Activator.CreateInstance(typeof(ReadOnlyCollection<>).MakeGenericType(elementType), list)!
            : list;
    }

    /// <summary>Whether a value read for a setting with a range lies in it; each value outside is a problem.</summary>
    private bool InRange(JsonElement json, object? value, SettingRangeAttribute range, string path)
    {
        var bounds = $"from {Number(range.Min)} to {Number(range.Max)}";
        // Null and types without a case here pass, so an optional setting may be left null despite
        // its range.
        switch (value)
        {
            case float f:
                return Within(f, "a number");
            case double d:
                return Within(d, "a number");
            case int i:
                return Within(i, "a whole number");
            case Vector2 v:
                return Each([v.X, v.Y]);
            case Vector3 v:
                return Each([v.X, v.Y, v.Z]);
            case Vector4 v:
                return Each([v.X, v.Y, v.Z, v.W]);
            case IList list:
                var ok = true;
                // MaxCount of 0 means no upper limit: with MinCount 1 and MaxCount 0, an empty
                // list is reported as needing at least 1.
                if (list.Count < range.MinCount || (range.MaxCount > 0 && list.Count > range.MaxCount))
                {
                    var counts = range.MaxCount > 0 ? $"from {range.MinCount} to {range.MaxCount}" : $"at least {range.MinCount}";
                    Problem(path, $"expected {counts} entries, found {list.Count}");
                    ok = false;
                }

                var index = 0;
                foreach (var item in json.EnumerateArray())
                {
                    // Entries that are lists themselves are passed over, so the range reaches one
                    // level down and no further.
                    if (index < list.Count && list[index] is not IList)
                    {
                        // The &= has no short circuit, so checking goes on after a bad entry and
                        // each one is reported at its own index.
                        ok &= InRange(item, list[index], range, $"{path}[{index}]");
                    }

                    index++;
                }

                return ok;
            default:
                return true;
        }

        bool Within(double number, string what)
        {
            if (number >= range.Min && number <= range.Max)
            {
                return true;
            }

            Problem(path, $"expected {what} {bounds}, found {Kind(json)}");
            return false;
        }

        // Reports a vector once, at its first number out of range, and shows all its numbers, as
        // the path names the vector and not the axis.
        bool Each(float[] numbers)
        {
            foreach (var number in numbers)
            {
                if (!(number >= range.Min && number <= range.Max))
                {
                    Problem(path, $"expected each number {bounds}, found {Numbers(numbers)}");
                    return false;
                }
            }

            return true;
        }
    }

    /// <summary>
    /// The null return lets a reader report and give up in one expression; the added problem is
    /// what marks that null as a failure.
    /// </summary>
    private object? Fail(string path, string message)
    {
        Problem(path, message);
        return null;
    }
}
