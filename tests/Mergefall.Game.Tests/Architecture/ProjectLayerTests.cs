using System.Text.RegularExpressions;
using System.Xml.Linq;

namespace Mergefall.Game.Tests.Architecture;

/// <summary>
/// The projects are layers too, read from the solution and the project files: a project references only projects of
/// the layers below its own. The game and the raylib renderer are siblings, so the game cannot reach a Raylib type;
/// the program and the tools are the hosts that put them together.
/// </summary>
public partial class ProjectLayerTests
{
    /// <summary>Lowest first, by path from the repository's root.</summary>
    private static readonly string[][] Layers =
    [
        // The bench's minimal window is a Raylib-cs program that references no project of ours.
        ["engine/Mergefall.Engine.csproj", "bench/MinimalWindow/Mergefall.Bench.MinimalWindow.csproj"],
        ["engine.raylib/Mergefall.Engine.Raylib.csproj", "game/Mergefall.Game.csproj", "kits/motion/Mergefall.Kits.Motion.csproj"],
        ["app/Mergefall.App.csproj", "tools/Mergefall.Tools.csproj"],
        ["bench/Mergefall.Bench.csproj"],
    ];

    [Fact]
    public void Every_project_outside_the_tests_has_one_layer()
    {
        var placed = Layers.SelectMany(l => l).ToList();

        Assert.Equal(placed.Count, placed.Distinct().Count());
        Assert.Equal(placed.Order(StringComparer.Ordinal), SolutionProjects("/src/").Order(StringComparer.Ordinal));
    }

    [Fact]
    public void Projects_reference_only_projects_of_lower_layers()
    {
        var wrong = new List<string>();
        var seen = 0;
        foreach (var project in Layers.SelectMany(l => l))
        {
            foreach (var reference in References(project))
            {
                seen++;
                if (Layer(reference) < 0 || Layer(reference) >= Layer(project))
                {
                    wrong.Add($"{project} -> {reference}");
                }
            }
        }

        Assert.True(wrong.Count == 0, "References that do not go down: " + string.Join("; ", wrong));
        Assert.True(seen > 0, "No project reference was read.");
    }

    /// <summary>A source file's namespace is its project's root namespace followed by its folders, in the same case.</summary>
    [Fact]
    public void Folders_are_named_as_their_namespaces()
    {
        var wrong = new List<string>();
        foreach (var project in Layers.SelectMany(l => l))
        {
            var folder = Path.GetDirectoryName(Path.Combine(RepoContent.Root, project))!;
            var root = XDocument.Load(Path.Combine(RepoContent.Root, project)).Descendants("RootNamespace").Single().Value;
            foreach (var file in Directory.EnumerateFiles(folder, "*.cs", SearchOption.AllDirectories))
            {
                var relative = Path.GetRelativePath(folder, Path.GetDirectoryName(file)!);
                // Build output, a project's own or that of a project inside its folder.
                if (relative.Split(Path.DirectorySeparatorChar).Any(part => part is "bin" or "obj"))
                {
                    continue;
                }

                var expected = relative == "." ? root : root + "." + relative.Replace(Path.DirectorySeparatorChar, '.');
                var declared = NamespaceLine().Match(File.ReadAllText(file)).Groups[1].Value;
                if (declared != expected)
                {
                    wrong.Add($"{Path.GetRelativePath(RepoContent.Root, file)} declares \"{declared}\", its folder says \"{expected}\"");
                }
            }
        }

        Assert.True(wrong.Count == 0, string.Join("; ", wrong));
    }

    private static int Layer(string project) => Array.FindIndex(Layers, l => l.Contains(project));

    private static List<string> SolutionProjects(string solutionFolder) =>
        [.. XDocument.Load(Path.Combine(RepoContent.Root, "Mergefall.slnx"))
            .Descendants("Folder")
            .Where(f => (string?)f.Attribute("Name") == solutionFolder)
            .Descendants("Project")
            .Select(p => (string)p.Attribute("Path")!)];

    /// <summary>The project's references, each as a path from the repository's root.</summary>
    private static IEnumerable<string> References(string project)
    {
        var file = Path.Combine(RepoContent.Root, project);
        foreach (var reference in XDocument.Load(file).Descendants("ProjectReference"))
        {
            var path = Path.GetFullPath(Path.Combine(Path.GetDirectoryName(file)!, (string)reference.Attribute("Include")!));
            yield return Path.GetRelativePath(RepoContent.Root, path).Replace(Path.DirectorySeparatorChar, '/');
        }
    }

    [GeneratedRegex(@"^namespace\s+([\w.]+)\s*;", RegexOptions.Multiline)]
    private static partial Regex NamespaceLine();
}
