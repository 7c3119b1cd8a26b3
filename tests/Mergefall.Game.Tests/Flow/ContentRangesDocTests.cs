using System.Globalization;
using System.Reflection;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Mergefall.Engine.Scene;
using Mergefall.Game.Flow;
using Mergefall.Game.Model;

namespace Mergefall.Game.Tests.Flow;

/// <summary>
/// The range tables of docs/CONTENT.md say what the content check accepts, so an author can trust them: the component
/// settings' rows agree with the <see cref="SettingRangeAttribute"/> of the fields they name and every ranged setting
/// has one; the configuration's and the template objects' rows agree with the check itself, which takes each end and
/// refuses just beyond it.
/// </summary>
public partial class ContentRangesDocTests
{
    private const string ComponentTable = "Ranges of component settings";
    private const string ConfigurationTable = "Ranges of the configuration";
    private const string TemplateTable = "Ranges of template objects";

    private static readonly string DocText = File.ReadAllText(Path.Combine(RepoContent.Root, "docs", "CONTENT.md"));

    /// <summary>Where each key of the template objects' table is tried: a template, the key's JSON path in it, the value around the number, and what the number is.</summary>
    private static readonly Dictionary<string, (string Template, string Path, Func<string, string> Value, ValueKind Kind)> TemplateKeys = new(StringComparer.Ordinal)
    {
        ["scale"] = ("Icon_Fruit", "scale", n => $"[{n},1,1]", ValueKind.Fraction),
        ["position"] = ("Icon_Fruit", "position", n => $"[0,{n},0]", ValueKind.Fraction),
        ["size"] = ("Icon_Fruit", "components[1].fields.Texture.size", n => n, ValueKind.Whole),
    };

    [Fact]
    public void Every_ranged_component_setting_has_a_row_that_gives_its_range()
    {
        var settings = RangedSettings();

        var wrong = Disagreements(Rows(DocText, ComponentTable), settings);

        Assert.True(settings.Count > 40, $"only {settings.Count} ranged settings were found");
        Assert.True(wrong.Count == 0, "The component settings' table disagrees with the code:\n" + string.Join('\n', wrong));
    }

    /// <summary>The doc as it would be after each slip: the comparison must say what is wrong.</summary>
    [Theory]
    [InlineData("| `RigidBody._friction` | 0 to 10 |", "| `RigidBody._friction` | 0 to 12 |", "RigidBody._friction: the doc says 0 to 12, the code 0 to 10")]
    [InlineData("| `RigidBody._friction` | 0 to 10 |", "| `RigidBody._grip` | 0 to 10 |", "RigidBody._grip: no setting of that name has a range")]
    [InlineData("| `RigidBody._friction` | 0 to 10 |", "| `RigidBody._mass` | 0.001 to 10,000 |", "RigidBody._friction: no row gives its range")]
    [InlineData("-1,000 to 1,000; 4 to 1,024 points", "-1,000 to 1,000; 4 to 512 points", "ConvexHullCollider._points: the doc says 4 to 512 points, the code 4 to 1024")]
    [InlineData("| `Camera.FieldOfView` | 1 to 179 |", "| `Camera.FieldOfView` | 1 - 179 |", "\"1 - 179\" is not a range")]
    public void A_row_that_disagrees_with_the_code_is_named(string row, string slip, string expected)
    {
        Assert.Contains(row, DocText, StringComparison.Ordinal);
        var doc = DocText.Replace(row, slip, StringComparison.Ordinal);

        var found = Disagreements(Rows(doc, ComponentTable), RangedSettings());

        Assert.Contains(found, line => line.Contains(expected, StringComparison.Ordinal));
    }

    [Fact]
    public void The_content_check_takes_each_end_of_a_configuration_range_and_refuses_just_beyond_it()
    {
        var rows = Rows(DocText, ConfigurationTable);
        var config = JsonNode.Parse(File.ReadAllText(Path.Combine(RepoContent.Folder, ConfigLoader.ConfigFileName)))!;
        var wrong = rows.Where(r => r.Problem is not null).Select(r => r.Problem!).ToList();
        foreach (var row in rows.Where(r => r.Problem is null))
        {
            foreach (var name in row.Names)
            {
                // A category's fields are tried on the second category: the first is owned and never sold.
                var path = name.Replace("[]", "[1]", StringComparison.Ordinal);
                if (KindOf(path) is not { } kind)
                {
                    wrong.Add($"{name}: the configuration has no number or list there");
                    continue;
                }

                foreach (var (value, accepted) in Tries(row, kind))
                {
                    var json = kind == ValueKind.Count ? Entries(Node(config, path).AsArray(), int.Parse(value, CultureInfo.InvariantCulture)) : value;
                    var refused = Refused($"set config {path} {json}", "config.json", "$." + path);
                    if (refused == accepted)
                    {
                        wrong.Add($"{name} = {value}{(kind == ValueKind.Count ? " entries" : "")}: {(accepted ? "refused" : "accepted")}");
                    }
                }
            }
        }

        Assert.True(rows.Count > 0, "the configuration's table has no rows");
        Assert.True(wrong.Count == 0, "The configuration's table disagrees with the check:\n" + string.Join('\n', wrong));
    }

    [Fact]
    public void The_content_check_takes_each_end_of_a_template_objects_range_and_refuses_just_beyond_it()
    {
        var rows = Rows(DocText, TemplateTable);
        var wrong = rows.Where(r => r.Problem is not null).Select(r => r.Problem!).ToList();
        foreach (var row in rows.Where(r => r.Problem is null))
        {
            foreach (var name in row.Names)
            {
                if (!TemplateKeys.TryGetValue(name, out var key))
                {
                    wrong.Add($"{name}: no such key is known to this test");
                    continue;
                }

                foreach (var (value, accepted) in Tries(row, key.Kind))
                {
                    var refused = Refused($"set {key.Template} {key.Path} {key.Value(value)}", Path.Combine("templates", key.Template + ".json"), "$." + key.Path);
                    if (refused == accepted)
                    {
                        wrong.Add($"{name} = {value}: {(accepted ? "refused" : "accepted")}");
                    }
                }
            }
        }

        Assert.Equal(TemplateKeys.Keys.Order(StringComparer.Ordinal), rows.SelectMany(r => r.Names).Order(StringComparer.Ordinal));
        Assert.True(wrong.Count == 0, "The template objects' table disagrees with the check:\n" + string.Join('\n', wrong));
    }

    private enum ValueKind
    {
        Whole,
        Fraction,
        Count,
    }

    /// <summary>
    /// Each end, accepted, and the nearest value beyond each, refused, as JSON: one more or less for a whole number or a
    /// count, the next single-precision number for a fraction (the content is read in single precision).
    /// </summary>
    private static IEnumerable<(string Value, bool Accepted)> Tries(Row row, ValueKind kind)
    {
        if (kind == ValueKind.Fraction)
        {
            yield return (Fraction((float)row.Min), true);
            yield return (Fraction((float)row.Max), true);
            yield return (Fraction(MathF.BitDecrement((float)row.Min)), false);
            yield return (Fraction(MathF.BitIncrement((float)row.Max)), false);
            yield break;
        }

        yield return (Whole(row.Min), true);
        yield return (Whole(row.Max), true);
        yield return (Whole(row.Min - 1), false);
        yield return (Whole(row.Max + 1), false);
    }

    /// <summary>Whether the check reports a problem at <paramref name="jsonPath"/> of <paramref name="file"/> once the edit is made to a copy of the content.</summary>
    private static bool Refused(string edit, string file, string jsonPath)
    {
        var folder = RepoContent.CopyToTemp();
        try
        {
            ContentEdits.Apply(folder, edit);
            var load = ConfigLoader.Load(folder, clips: RepoContent.Clips);
            return load.Problems.Any(p => p.JsonPath == jsonPath && p.File == Path.Combine(folder, file));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>What a configuration path holds, read from the records' types; null for no number or list.</summary>
    private static ValueKind? KindOf(string path)
    {
        var type = typeof(Config);
        foreach (var segment in path.Split('.'))
        {
            if (type.GetProperty(segment.Split('[')[0]) is not { } property)
            {
                return null;
            }

            type = property.PropertyType;
            if (segment.Contains('[', StringComparison.Ordinal))
            {
                type = type.GetGenericArguments()[0];
            }
        }

        if (type == typeof(int))
        {
            return ValueKind.Whole;
        }

        if (type == typeof(float))
        {
            return ValueKind.Fraction;
        }

        return type.IsGenericType && type.GetGenericTypeDefinition() == typeof(IReadOnlyList<>) ? ValueKind.Count : null;
    }

    private static JsonNode Node(JsonNode root, string path)
    {
        var node = root;
        foreach (var segment in path.Split('.'))
        {
            var parts = segment.Split('[', ']');
            node = node[parts[0]]!;
            if (parts.Length > 1)
            {
                node = node[int.Parse(parts[1], CultureInfo.InvariantCulture)]!;
            }
        }

        return node;
    }

    /// <summary>A list of <paramref name="count"/> entries, the existing ones over and over.</summary>
    private static string Entries(JsonArray existing, int count) =>
        new JsonArray([.. Enumerable.Range(0, count).Select(i => existing[i % existing.Count]!.DeepClone())]).ToJsonString();

    private static string Whole(double value) => checked((long)value).ToString(CultureInfo.InvariantCulture);

    private static string Fraction(float value) => value.ToString("R", CultureInfo.InvariantCulture);

    /// <summary>Every field and property of the engine's and the game's types that carries a range, as "Type.member".</summary>
    private static Dictionary<string, SettingRangeAttribute> RangedSettings()
    {
        const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        var settings = new Dictionary<string, SettingRangeAttribute>(StringComparer.Ordinal);
        foreach (var type in typeof(Stage).Assembly.GetTypes().Concat(typeof(Config).Assembly.GetTypes()))
        {
            foreach (var member in type.GetFields(Declared).Cast<MemberInfo>().Concat(type.GetProperties(Declared)))
            {
                if (member.GetCustomAttribute<SettingRangeAttribute>() is { } range)
                {
                    Assert.True(settings.TryAdd($"{type.Name}.{member.Name}", range), $"two types named {type.Name} have a ranged {member.Name}");
                }
            }
        }

        return settings;
    }

    /// <summary>One line for every row that names no ranged setting or gives another range, and for every ranged setting without a row.</summary>
    private static List<string> Disagreements(List<Row> rows, Dictionary<string, SettingRangeAttribute> settings)
    {
        var wrong = rows.Where(r => r.Problem is not null).Select(r => r.Problem!).ToList();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var row in rows.Where(r => r.Problem is null))
        {
            foreach (var name in row.Names)
            {
                if (!seen.Add(name))
                {
                    wrong.Add($"{name}: more than one row");
                }
                else if (!settings.TryGetValue(name, out var range))
                {
                    wrong.Add($"{name}: no setting of that name has a range");
                }
                else if (range.Min != row.Min || range.Max != row.Max)
                {
                    wrong.Add(string.Create(CultureInfo.InvariantCulture, $"{name}: the doc says {row.Min} to {row.Max}, the code {range.Min} to {range.Max}"));
                }
                else if (range.MinCount != row.MinCount || range.MaxCount != row.MaxCount)
                {
                    wrong.Add(string.Create(CultureInfo.InvariantCulture, $"{name}: the doc says {row.MinCount} to {row.MaxCount} points, the code {range.MinCount} to {range.MaxCount}"));
                }
            }
        }

        wrong.AddRange(settings.Keys.Where(name => !seen.Contains(name)).Order(StringComparer.Ordinal).Select(name => $"{name}: no row gives its range"));
        return wrong;
    }

    /// <summary>The rows of the table under the heading "### <paramref name="heading"/>", each with the names in its first cell and the range in its second.</summary>
    private static List<Row> Rows(string doc, string heading)
    {
        var lines = doc.Split('\n').Select(l => l.TrimEnd('\r')).ToList();
        var start = lines.IndexOf("### " + heading);
        Assert.True(start >= 0, $"docs/CONTENT.md has no heading \"### {heading}\"");
        var table = lines.Skip(start + 1).TakeWhile(l => !l.StartsWith('#')).Where(l => l.StartsWith('|')).Skip(2);
        return [.. table.Select(ParseRow)];
    }

    private static Row ParseRow(string line)
    {
        var cells = line.Split('|');
        var names = NameCell().Matches(cells[1]).Select(m => m.Groups[1].Value).ToArray();
        var range = RangeCell().Match(cells[2].Trim());
        if (names.Length == 0 || !range.Success)
        {
            return new Row(names, 0, 0, 0, 0, $"\"{cells[2].Trim()}\" is not a range, or \"{cells[1].Trim()}\" names no field: {line}");
        }

        static double Read(Group group) => double.Parse(group.Value.Replace(",", "", StringComparison.Ordinal), CultureInfo.InvariantCulture);
        return new Row(
            names,
            Read(range.Groups["min"]),
            Read(range.Groups["max"]),
            range.Groups["fewest"].Success ? (int)Read(range.Groups["fewest"]) : 0,
            range.Groups["most"].Success ? (int)Read(range.Groups["most"]) : 0,
            null);
    }

    [GeneratedRegex("`([^`]+)`")]
    private static partial Regex NameCell();

    [GeneratedRegex(@"^(?<min>-?[\d,]+(?:\.\d+)?) to (?<max>-?[\d,]+(?:\.\d+)?)(?:; (?<fewest>[\d,]+) to (?<most>[\d,]+) points)?$")]
    private static partial Regex RangeCell();

    private sealed record Row(string[] Names, double Min, double Max, int MinCount, int MaxCount, string? Problem);
}
