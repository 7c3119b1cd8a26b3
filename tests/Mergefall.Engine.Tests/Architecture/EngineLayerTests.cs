using Mergefall.Engine.Scene;
using Mergefall.TestSupport;

namespace Mergefall.Engine.Tests.Architecture;

/// <summary>The engine's folders are layers: each uses only the layers below it, but for the uses listed here.</summary>
public class EngineLayerTests
{
    /// <summary>Bottom first.</summary>
    private static readonly string[] Layers =
    [
        "Core", "Storage", "Input", "Routines", "Scene", "Tweening", "Audio", "Rendering", "Physics", "UI", "Content",
        "Injection", "Hosting",
    ];

    /// <summary>
    /// Uses that go up a layer, each with its reason; none are left. The list only shrinks: a use that goes away fails
    /// the test until it is struck from here.
    /// </summary>
    private static readonly string[] UsesUpward = [];

    private static readonly IReadOnlyDictionary<(string From, string To), string> s_uses =
        FolderDependencies.Of(typeof(Stage).Assembly, "Mergefall.Engine");

    [Fact]
    public void Every_folder_of_the_engine_is_a_layer()
    {
        var folders = typeof(Stage).Assembly.GetTypes()
            .Select(t => t.Namespace)
            .OfType<string>()
            .Where(n => n.StartsWith("Mergefall.Engine.", StringComparison.Ordinal))
            .Select(n => n.Split('.')[2])
            .Distinct()
            .Order(StringComparer.Ordinal);

        Assert.Equal(Layers.Order(StringComparer.Ordinal), folders);
    }

    [Fact]
    public void A_folder_uses_only_the_layers_below_it_but_for_the_listed_uses()
    {
        var upward = s_uses.Where(u => Array.IndexOf(Layers, u.Key.From) < Array.IndexOf(Layers, u.Key.To)).ToList();

        Assert.True(
            upward.Select(u => $"{u.Key.From} -> {u.Key.To}").SequenceEqual(UsesUpward),
            "Uses that go up a layer:\n" + string.Join('\n', upward.Select(u => $"{u.Key.From} -> {u.Key.To}: {u.Value}")));
    }

    // A using directive that only a doc comment needs leaves nothing in the compiled code, so the sources are read too.
    [Fact]
    public void No_using_directive_names_a_higher_layer_but_for_the_listed_uses()
    {
        var engine = Path.Combine(RepoRoot(), "engine");
        var upward = Directory.EnumerateFiles(engine, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal))
            .SelectMany(f => File.ReadLines(f)
                .Where(l => l.StartsWith("using Mergefall.Engine.", StringComparison.Ordinal))
                .Select(l => (From: Path.GetRelativePath(engine, f).Split(Path.DirectorySeparatorChar)[0], To: l["using Mergefall.Engine.".Length..].Split('.', ';')[0], File: f)))
            .Where(u => Array.IndexOf(Layers, u.From) < Array.IndexOf(Layers, u.To))
            .ToList();

        Assert.True(
            upward.Select(u => $"{u.From} -> {u.To}").Distinct().Order(StringComparer.Ordinal).SequenceEqual(UsesUpward),
            "Using directives that go up a layer:\n" + string.Join('\n', upward.Select(u => $"{u.From} -> {u.To}: {u.File}")));
    }

    private static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Mergefall.slnx")))
            {
                return dir.FullName;
            }
        }

        throw new InvalidOperationException("The repository root was not found above " + AppContext.BaseDirectory);
    }

    // The reader finds uses that only a method body has (the frame loop advances the tweens) and uses in signatures.
    [Theory]
    [InlineData("Hosting", "Tweening")]
    [InlineData("Hosting", "UI")]
    [InlineData("UI", "Scene")]
    public void The_reader_sees_uses_in_signatures_and_bodies(string from, string to) =>
        Assert.Contains((from, to), s_uses.Keys);
}
