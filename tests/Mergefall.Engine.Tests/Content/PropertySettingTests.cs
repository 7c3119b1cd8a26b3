/*
 * Checks that properties marked as settings are read from JSON templates, range-checked, set
 * through their setters and copied on instantiation. Most tests build a Gauge template with
 * GaugeWith and pass it to Load, which writes it to a temporary folder, loads that folder and
 * returns the library with the problems found. A problem is data in that list rather than an
 * exception, so a test can look at both the report and the template that still loaded. Shelf and
 * ReadOnlySetting cover init-only records and a property with no setter.
 */
using Mergefall.Engine.Content;
using Mergefall.Engine.Scene;
using Mergefall.Engine.Tests.Storage;

namespace Mergefall.Engine.Tests.Content;

public class PropertySettingTests
{
    /// <summary>
    /// Mixes a property, a public field and a computed property. The first two can be set from
    /// JSON; Span has no setter, so naming it in a template is reported as an unknown field.
    /// </summary>
    public sealed class Limits
    {
        public float Low { get; set; }

        public float High;

        public float Span => High - Low;
    }

    public sealed class Gauge : Component
    {
        [Setting]
        [SettingRange(0, 10)]
        public float Size
        {
            get;
            // Guards the lower bound a second time, behind the range attribute. A comparison with
            // NaN is false, so NaN is refused as well. The initial 1 goes straight to the backing
            // field without running this setter.
            set => field = value >= 0f ? value : throw new ArgumentOutOfRangeException(nameof(Size), "Size must be 0 or more.");
        } = 1f;

        // Checked by its setter alone, with no range for the content check to try first.
        [Setting]
        public int Steps
        {
            get;
            // An odd value leaves a remainder of 1 or -1 and is refused: 3 % 2 is 1. Zero and
            // negative even numbers pass.
            set => field = value % 2 == 0 ? value : throw new ArgumentException("Steps must be even.", nameof(Steps));
        } = 2;

        [Setting]
        public string Label { get; set; } = "";

        [Setting]
        public Transform? Target { get; set; }

        /// <summary>
        /// The range applies to each element of the list, not to its length, and the private setter
        /// is enough for the loader to fill it.
        /// </summary>
        [Setting]
        [SettingRange(-5, 5)]
        public List<float> Marks { get; private set; } = [];

        [Setting]
        public Limits Bounds { get; set; } = new();
    }

    /// <summary>A record made only as it is read: its properties are set once and its list is a read-only view.</summary>
    public sealed record Stock
    {
        /// <summary>
        /// Neither property carries the Setting attribute: inside a nested value the members are
        /// found by name, while the range is still checked element by element.
        /// </summary>
        [SettingRange(0, 9)]
        public IReadOnlyList<int> Counts { get; init; } = [];

        public string Name { get; init; } = "";
    }

    public sealed class Shelf : Component
    {
        [Setting]
        public Stock Stock { get; set; } = new();
    }

    public sealed class ReadOnlySetting : Component
    {
        // A setting with no setter, which the reader must refuse: an instance property, as settings are.
        [Setting]
        [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822:Mark members as static", Justification = "A setting is an instance property; this one is refused for having no setter.")]
        public int Count => 3;
    }

    /// <summary>
    /// The temporary folder is disposed on return, so callers may use only what was loaded into
    /// memory.
    /// </summary>
    private static (TemplateLibrary Library, List<ContentProblem> Problems) Load(string json)
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File("gauge.json"), json);
        var problems = new List<ContentProblem>();
        var registry = ComponentRegistry.ForEngine().Register(typeof(Gauge)).Register(typeof(ReadOnlySetting)).Register(typeof(Shelf));
        // With an empty display folder, a problem names its file as plain gauge.json, which the
        // tests compare exactly.
        var library = TemplateLibrary.LoadFolder(folder.Path, registry, problems, displayFolder: string.Empty);
        return (library, problems);
    }

    /// <summary>
    /// In this raw string the doubled braces hold the inserted text and the single ones are JSON.
    /// Gauge is the first component, so problem paths start at $.components[0].fields, and the Arm
    /// child gives a reference something to find.
    /// </summary>
    private static string GaugeWith(string fields) => $$"""{ "components": [ { "type": "Gauge", "fields": { {{fields}} } } ], "children": [ { "name": "Arm" } ] }""";

    [Fact]
    public void Property_settings_load_from_a_template_and_are_copied_with_it()
    {
        var (library, problems) = Load(GaugeWith("""
            "Size": 2.5, "Steps": 4, "Label": "fuel", "Target": { "ref": "Arm" }, "Marks": [1, -2], "Bounds": { "Low": 1, "High": 3 }
            """));

        Assert.Empty(problems);
        var template = library.Find("gauge")!;
        var gauge = template.GetComponent<Gauge>()!;
        // Span is worked out from the two loaded bounds: 3 - 1 = 2.
        Assert.Equal((2.5f, 4, "fuel", 2f), (gauge.Size, gauge.Steps, gauge.Label, gauge.Bounds.Span));
        Assert.Same(template.Find("Arm")!.Transform, gauge.Target);
        Assert.Equal([1f, -2f], gauge.Marks);

        // A reference inside the template must move to the matching object of the copy, and the
        // list must be a new one; with a shared list, a change made through one copy would show up
        // in the template.
        var copy = new Stage().Instantiate(template);
        var copied = copy.GetComponent<Gauge>()!;
        Assert.Equal((2.5f, 4, "fuel"), (copied.Size, copied.Steps, copied.Label));
        Assert.Same(copy.Find("Arm")!.Transform, copied.Target);
        Assert.Equal([1f, -2f], copied.Marks);
        Assert.NotSame(gauge.Marks, copied.Marks);
    }

    /// <summary>
    /// The row with Size -1 expects the range message, although the setter would refuse -1 too, so
    /// the range must be checked before the setter is called. Steps has no range, so 3 reaches the
    /// setter and the text of its exception becomes the problem's message. In the Bounds row High
    /// is listed ahead of Low, against their declared order, and the text is compared exactly.
    /// </summary>
    [Theory]
    [InlineData("\"Size\": 11", "$.components[0].fields.Size", "expected a number from 0 to 10, found the number 11")]
    [InlineData("\"Size\": -1", "$.components[0].fields.Size", "expected a number from 0 to 10, found the number -1")]
    [InlineData("\"Marks\": [1, 6]", "$.components[0].fields.Marks[1]", "expected a number from -5 to 5, found the number 6")]
    [InlineData("\"Marks\": [1, \"x\"]", "$.components[0].fields.Marks[1]", "expected a number, found the string \"x\"")]
    [InlineData("\"Steps\": 3", "$.components[0].fields.Steps", "Gauge.Steps refuses the number 3: Steps must be even. (Parameter 'Steps')")]
    [InlineData("\"Label\": null", "$.components[0].fields.Label", "expected a string, found null")]
    [InlineData("\"Bounds\": { \"Span\": 1 }", "$.components[0].fields.Bounds.Span", "Limits has no field \"Span\"; it has High, Low")]
    [InlineData("\"Sizes\": 1", "$.components[0].fields.Sizes", "Gauge has no field \"Sizes\"; it has Size, Steps, Label, Target, Marks, Bounds")]
    public void A_property_setting_is_checked_like_a_field_and_a_refusing_setter_is_a_problem(string fields, string path, string message)
    {
        var (library, problems) = Load(GaugeWith(fields));

        // One wrong value gives exactly one problem, with no follow-up reports.
        var problem = Assert.Single(problems);
        Assert.Equal(("gauge.json", path, message), (problem.File, problem.JsonPath, problem.Message));
        // The template is still in the library, and a refused value leaves the property at its
        // initial one: 1, 2 and the empty label.
        var gauge = library.Find("gauge")!.GetComponent<Gauge>()!;
        Assert.Equal((1f, 2, ""), (gauge.Size, gauge.Steps, gauge.Label));
    }

    [Fact]
    public void A_setting_property_without_a_setter_is_refused_rather_than_skipped()
    {
        // Built in code rather than from JSON, so the refusal comes from copying the component's
        // settings. Skipping the property would lose its value in the copy without a word.
        var template = new SceneObject("t");
        template.AddComponent<ReadOnlySetting>();

        var error = Assert.Throws<InvalidOperationException>(() => new Stage().Instantiate(template));
        Assert.Contains("ReadOnlySetting.Count", error.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("[1, 2]", null)]
    [InlineData("[1, 12]", "$.components[0].fields.Stock.Counts[1]: expected a whole number from 0 to 9, found the number 12")]
    [InlineData("null", "$.components[0].fields.Stock.Counts: expected an array of whole numbers, found null")]
    public void A_record_of_init_only_properties_is_read_with_its_list_as_a_read_only_view(string counts, string? problem)
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File("shelf.json"), $$"""{ "components": [ { "type": "Shelf", "fields": { "Stock": { "Name": "nuts", "Counts": {{counts}} } } } ] }""");
        var problems = new List<ContentProblem>();
        // Loads its own folder, since Load writes gauge.json alone.
        var library = TemplateLibrary.LoadFolder(folder.Path, ComponentRegistry.ForEngine().Register(typeof(Shelf)), problems, displayFolder: string.Empty);

        // The expected list is empty for the good row and holds one "path: message" text for the
        // others, so an extra problem fails the test too.
        Assert.Equal(problem is null ? [] : [problem], problems.Select(p => $"{p.JsonPath}: {p.Message}"));
        var stock = library.Find("shelf")!.GetComponent<Shelf>()!.Stock;
        // Name is read even where Counts is refused: one bad member does not discard the rest of
        // the record.
        Assert.Equal("nuts", stock.Name);
        if (problem is null)
        {
            Assert.Equal([1, 2], stock.Counts);
            // A List would satisfy the declared type as well, but it reports false here and could
            // be changed by a cast.
            Assert.True(((ICollection<int>)stock.Counts).IsReadOnly);
        }
    }
}
