/*
 * Checks how TemplateLibrary turns a folder of JSON files into scene templates, and how it reports
 * the mistakes in them. Load writes the given files to a temporary folder, loads them with a
 * registry that knows the engine's components and the nested Part, and returns the library with
 * the problems. Part has settings of many kinds, so one JSON tree can exercise numbers, vectors,
 * lists, nested objects, pictures and references. The mistake tests rely on a faulty file giving
 * entries in the problem list instead of an exception.
 */
using System.Numerics;
using Mergefall.Engine.Content;
using Mergefall.Engine.Rendering;
using Mergefall.Engine.Scene;
using Mergefall.Engine.Tests.Storage;

namespace Mergefall.Engine.Tests.Content;

public class TemplateLibraryTests
{
    /// <summary>
    /// The member names are what JSON must write, and the message for an unknown name lists them in
    /// this order.
    /// </summary>
    public enum Mood
    {
        Calm,
        Loud,
    }

    /// <summary>
    /// A plain class with no attributes: its public fields are matched to the JSON keys by name.
    /// </summary>
    public sealed class Settings
    {
        public int Count;
        public string Label = "";
    }

    /// <summary>
    /// Shares its short name with the Part in the Other namespace, which the last test uses to make
    /// the name ambiguous.
    /// </summary>
    public sealed class Part : Component
    {
        [Setting]
        public float Speed;

        [Setting]
        public int Lives = 3;

        [Setting]
        public bool Flag;

        [Setting]
        public string Title = "";

        [Setting]
        public Mood Mood;

        [Setting]
        public Vector2 Size2;

        [Setting]
        public Vector3 Offset;

        [Setting]
        public Vector4 Tint;

        [Setting]
        public int[] Steps = [];

        [Setting]
        public List<Vector3> Points = [];

        [Setting]
        public Settings Extra = new();

        /// <summary>
        /// Filled from {"ref": path}, a path inside the same template. The loader turns the object
        /// it finds into the type the field asks for: its Transform here, its MeshRenderer for the
        /// next setting.
        /// </summary>
        [Setting]
        public Transform? Target;

        [Setting]
        public MeshRenderer? Renderer;

        /// <summary>
        /// Filled from a bare string, which names another template instead of an object of this
        /// one.
        /// </summary>
        [Setting]
        public SceneObject? Other;

        /// <summary>
        /// Elements may be null, and each one may use either form of reference.
        /// </summary>
        [Setting]
        public Part?[] Parts = [];

        [Setting]
        public TextureRef? Picture;
    }

    /// <summary>
    /// Leaves out the other Part, so that the short name in the JSON means one type.
    /// </summary>
    private static ComponentRegistry Registry() => ComponentRegistry.ForEngine().Register(typeof(Part));

    private static (TemplateLibrary Library, List<ContentProblem> Problems) Load(params (string Name, string Json)[] files)
    {
        using var folder = new TempFolder();
        foreach (var (name, json) in files)
        {
            // A name with an extension is another file of the folder, such as a picture.
            var file = folder.File(Path.HasExtension(name) ? name : name + ".json");
            // A name such as pictures/coin.png needs its subfolder before it can be written; for a
            // folder that already exists the call does nothing.
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllText(file, json);
        }

        // All the files are on disk before loading starts, so templates can name one another
        // whatever their order in the arguments.
        var problems = new List<ContentProblem>();
        var library = TemplateLibrary.LoadFolder(folder.Path, Registry(), problems, displayFolder: string.Empty);
        return (library, problems);
    }

    [Fact]
    public void A_tree_loads_with_its_pose_components_settings_and_references()
    {
        // The board covers the tree keys and the kinds of setting in one go. The gem writes its
        // component type as a full name, where the plus sign is how .NET marks a nested class.
        var (library, problems) = Load(
            ("board", """
                {
                  "name": "Board", "tag": "Level", "position": [1, 2, 3], "rotation": [0, 90, 0], "scale": [2, 2, 2],
                  "components": [
                    { "type": "Part", "fields": {
                        "Speed": 1.5, "Lives": 7, "Flag": true, "Title": "hi", "Mood": "Loud",
                        "Size2": [1, 2], "Offset": [0, 1, 0], "Tint": "#FF800040",
                        "Steps": [3, 1, 2], "Points": [[1, 0, 0], [0, 0, 1]], "Extra": { "Count": 4, "Label": "x" },
                        "Target": { "ref": "Arm/Hand" }, "Renderer": { "ref": "Arm" }, "Other": "gem",
                        "Parts": ["gem", null, { "ref": "." }] } }
                  ],
                  "children": [
                    { "name": "Arm", "active": false,
                      "components": [ { "type": "MeshRenderer", "fields": { "Shape": "Sphere", "Color": [0.1, 0.2, 0.3, 1] } } ],
                      "children": [ { "name": "Hand" } ] }
                  ]
                }
                """),
            ("gem", """{ "components": [ { "type": "Mergefall.Engine.Tests.Content.TemplateLibraryTests+Part" } ] }"""));

        Assert.Empty(problems);
        var board = library.Find("board")!;
        Assert.True(board.IsTemplate);
        Assert.Equal(("Board", "Level"), (board.Name, board.Tag));
        Assert.Equal(new Vector3(1, 2, 3), board.Transform.LocalPosition);
        Assert.Equal(90f, board.Transform.LocalEulerAngles.Y, 3);
        Assert.Equal(new Vector3(2, 2, 2), board.Transform.LocalScale);
        // Arm is written as inactive, yet it is found by path, as is the Hand below it.
        var arm = board.Find("Arm")!;
        Assert.False(arm.ActiveSelf);
        Assert.Equal(MeshShape.Sphere, arm.GetComponent<MeshRenderer>()!.Shape);

        var part = board.GetComponent<Part>()!;
        Assert.Equal((1.5f, 7, true, "hi", Mood.Loud), (part.Speed, part.Lives, part.Flag, part.Title, part.Mood));
        Assert.Equal(new Vector2(1, 2), part.Size2);
        Assert.Equal(new Vector3(0, 1, 0), part.Offset);
        // The colour text is read as red, green, blue, alpha, two hexadecimal digits each: FF is
        // 255 / 255 = 1, 80 is 128 / 255, 00 is 0 and 40 is 64 / 255.
        Assert.Equal(new Vector4(1f, 128 / 255f, 0f, 64 / 255f), part.Tint);
        Assert.Equal([3, 1, 2], part.Steps);
        Assert.Equal([Vector3.UnitX, Vector3.UnitZ], part.Points);
        Assert.Equal((4, "x"), (part.Extra.Count, part.Extra.Label));
        Assert.Same(board.Find("Arm/Hand")!.Transform, part.Target);
        Assert.Same(arm.GetComponent<MeshRenderer>(), part.Renderer);
        Assert.Same(library.Find("gem"), part.Other);
        // The bare name gives the Part on the gem template, null stays null, and the path "."
        // means the object that holds the setting, so the last element is this Part itself.
        Assert.Equal([library.Find("gem")!.GetComponent<Part>(), null, part], part.Parts);
        // The gem has no name key, so it takes its file's name without the extension.
        Assert.Equal("gem", library.Find("gem")!.Name);
    }

    [Fact]
    public void An_instantiated_copy_points_at_its_own_objects_and_still_at_other_templates()
    {
        // An empty object is a valid template, so b needs no content to be a target.
        var (library, problems) = Load(
            ("a", """{ "components": [ { "type": "Part", "fields": { "Target": { "ref": "C" }, "Other": "b" } } ], "children": [ { "name": "C" } ] }"""),
            ("b", "{}"));
        Assert.Empty(problems);

        var stage = new Stage();
        var copy = stage.Instantiate(library.Find("a")!);

        var part = copy.GetComponent<Part>()!;
        // The split matters to the game: a reference within the tree follows the copy, while one
        // to another template stays on that template, which is not cloned along.
        Assert.Same(copy.Find("C")!.Transform, part.Target);
        Assert.Same(library.Find("b"), part.Other);
    }

    /// <summary>
    /// A render without a size gets 256. A picture from a file has no template and a render size of
    /// 0.
    /// </summary>
    [Theory]
    [InlineData("""{ "render": "model", "size": 64 }""", "model", 64, null)]
    [InlineData("""{ "render": "model" }""", "model", 256, null)]
    [InlineData("""{ "file": "pictures/coin.png" }""", null, 0, "pictures/coin.png")]
    public void A_picture_is_a_file_or_a_render_of_another_template(string picture, string? template, int size, string? file)
    {
        // The coin holds plain text and still loads without a problem: the file has to exist, but
        // its content is not decoded at this point.
        var (library, problems) = Load(
            ("icon", $$"""{ "components": [ { "type": "Part", "fields": { "Picture": {{picture}} } } ] }"""),
            ("model", """{ "components": [ { "type": "MeshRenderer" } ] }"""),
            ("pictures/coin.png", "a picture"));

        Assert.Empty(problems);
        var texture = library.Find("icon")!.GetComponent<Part>()!.Picture!;
        Assert.Same(template is null ? null : library.Find(template), texture.Template);
        Assert.Equal(size, texture.RenderSize);

        // A file is found in the content's folder, not the working one.
        Assert.Equal(file, texture.Path is { } path ? Path.GetRelativePath(Path.GetDirectoryName(Path.GetDirectoryName(path))!, path) : null);
        Assert.True(texture.Path is null || Path.IsPathRooted(texture.Path));
    }

    /// <summary>
    /// Each row holds one mistake. The text is always saved as broken.json, so the rows that name
    /// "broken" refer to their own template: once as a picture that would render itself, once as a
    /// reference that every copy would share. The four hull points all have z = 0 and so span no
    /// volume, and the ellipsoid's middle size of 0 is under the minimum of 0.001.
    /// </summary>
    [Theory]
    [InlineData("""{ "components": [ { "type": "Nope" } ] }""", "$.components[0].type", "unknown component type \"Nope\"")]
    [InlineData("""{ "components": [ { "type": "Part", "fields": { "Picture": "coin.png" } } ] }""", "$.components[0].fields.Picture", "expected {\"file\"")]
    [InlineData("""{ "components": [ { "type": "Part", "fields": { "Picture": { "render": "missing" } } } ] }""", "$.components[0].fields.Picture.render", "no template \"missing\"")]
    [InlineData("""{ "components": [ { "type": "Part", "fields": { "Picture": { "render": ".", "size": 2 } } } ] }""", "$.components[0].fields.Picture.size", "from 8 to 2048, found the number 2")]
    [InlineData("""{ "components": [ { "type": "Part", "fields": { "Speed": "fast" } } ] }""", "$.components[0].fields.Speed", "expected a number")]
    [InlineData("""{ "components": [ { "type": "Part", "fields": { "Lives": 1.5 } } ] }""", "$.components[0].fields.Lives", "expected a whole number")]
    [InlineData("""{ "components": [ { "type": "Part", "fields": { "Mood": "Angry" } } ] }""", "$.components[0].fields.Mood", "unknown Mood \"Angry\"; expected one of Calm, Loud")]
    [InlineData("""{ "components": [ { "type": "Part", "fields": { "Offset": [1, 2] } } ] }""", "$.components[0].fields.Offset", "expected an array of 3 numbers")]
    [InlineData("""{ "components": [ { "type": "Part", "fields": { "Tint": "red" } } ] }""", "$.components[0].fields.Tint", "expected a colour")]
    [InlineData("""{ "components": [ { "type": "Part", "fields": { "Other": "missing" } } ] }""", "$.components[0].fields.Other", "no template \"missing\"")]
    [InlineData("""{ "components": [ { "type": "Part", "fields": { "Target": { "ref": "X/Y" } } } ] }""", "$.components[0].fields.Target.ref", "no object \"X/Y\"")]
    [InlineData("""{ "components": [ { "type": "Part", "fields": { "Renderer": { "ref": "." } } } ] }""", "$.components[0].fields.Renderer", "has no MeshRenderer component")]
    [InlineData("""{ "components": [ { "type": "Part", "fields": { "Steps": [1, "two"] } } ] }""", "$.components[0].fields.Steps[1]", "expected a whole number")]
    [InlineData("""{ "components": [ { "type": "Part", "fields": { "Speedy": 1 } } ] }""", "$.components[0].fields.Speedy", "Part has no field \"Speedy\"")]
    [InlineData("""{ "children": [ { "name": "C", "scale": "big" } ] }""", "$.children[0].scale", "expected an array of 3 numbers")]
    [InlineData("""{ "nmae": "typo" }""", "$.nmae", "unknown key")]
    [InlineData("""{ "name": "A", }, """, "$", "not valid JSON")]
    [InlineData("""{ "components": [ { "type": "Part", "fields": { "Picture": { "render": "broken" } } } ] }""", "$.components[0].fields.Picture.render", "the picture renders the template it is part of")]
    [InlineData("""{ "components": [ { "type": "Part", "fields": { "Picture": { "file": "nowhere.png" } } } ] }""", "$.components[0].fields.Picture.file", "picture \"nowhere.png\": the file does not exist")]
    [InlineData("""{ "components": [ { "type": "Part", "fields": { "Target": "broken" } } ] }""", "$.components[0].fields.Target", "template \"broken\" is named as a template, and its Transform would stay the template's in every copy of this one")]
    [InlineData("""{ "components": [ { "type": "ConvexHullCollider", "fields": { "_points": [[0,0,0],[1,0,0],[0,1,0],[1,1,0]] } } ] }""", "$.components[0].fields._points", "the points all lie in one plane")]
    [InlineData("""{ "components": [ { "type": "EllipsoidCollider", "fields": { "_size": [1, 0, 1] } } ] }""", "$.components[0].fields._size", "expected each number from 0.001 to 1000")]
    public void A_mistake_is_reported_with_the_file_the_json_path_and_what_was_expected(string json, string path, string expected)
    {
        var (_, problems) = Load(("broken", json));

        // A single report per mistake, so one error does not set off others.
        var problem = Assert.Single(problems);
        Assert.Equal("broken.json", problem.File);
        // The path is compared by its start, so it may go deeper than the row says. For the row
        // with invalid JSON the start is "$", which fits any path, and the message does the real
        // checking.
        Assert.StartsWith(path, problem.JsonPath, StringComparison.Ordinal);
        Assert.Contains(expected, problem.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Every_mistake_of_every_file_is_reported_at_once()
    {
        var (library, problems) = Load(
            ("one", """{ "components": [ { "type": "Part", "fields": { "Speed": true, "Lives": "x" } } ] }"""),
            ("two", """{ "components": [ { "type": "Ghost" } ], "position": [0] }"""));

        // Sorted before comparing, because the order in which problems are found is not part of
        // the promise. Two files with two mistakes each must give four entries, so loading may
        // stop neither at the first mistake nor at the first bad file.
        Assert.Equal(
            ["one.json: $.components[0].fields.Lives", "one.json: $.components[0].fields.Speed", "two.json: $.components[0].type", "two.json: $.position"],
            problems.Select(p => $"{p.File}: {p.JsonPath}").Order(StringComparer.Ordinal));
        // A file with wrong settings still yields a template.
        Assert.NotNull(library.Find("one"));
    }

    [Fact]
    public void A_short_name_shared_by_two_types_must_be_written_in_full()
    {
        // Starts from an empty registry, so the two Parts are the only types that can clash.
        // Registering both is allowed; the clash matters only when the short name is looked up.
        var registry = new ComponentRegistry().Register(typeof(Part)).Register(typeof(Other.Part));

        // A failed lookup returns null and explains itself through the out parameter instead of
        // throwing.
        Assert.Null(registry.Find("Part", out var problem));
        Assert.Contains("ambiguous", problem, StringComparison.Ordinal);
        // The full name includes the namespace and so tells the two types apart.
        Assert.Equal(typeof(Other.Part), registry.Find(typeof(Other.Part).FullName!, out _));
    }
}
