using Mergefall.Game.Model;
using Mergefall.TestSupport;

namespace Mergefall.Game.Tests.Architecture;

/// <summary>
/// The folders of the game are layers: a folder uses only folders of the layers below its own, and folders of one
/// layer use none of each other. Where a lower layer must tell a higher one something, it raises an event or calls an
/// interface of its own that the higher one implements.
/// </summary>
public class GameLayerTests
{
    /// <summary>Lowest first.</summary>
    private static readonly string[][] Layers =
    [
        ["Model"],
        ["Services"],
        ["UI"],
        ["Board"],
        ["Tutorials", "Progress"],
        ["Autoplay", "Flow"],
    ];

    private static readonly IReadOnlyDictionary<(string From, string To), string> Edges =
        FolderDependencies.Of(typeof(Config).Assembly, "Mergefall.Game");

    [Fact]
    public void Every_folder_of_the_game_has_one_layer()
    {
        var folders = typeof(Config).Assembly.GetTypes()
            .Select(t => t.Namespace?.Split('.'))
            .Where(n => n is { Length: > 2 } && n[0] == "Mergefall" && n[1] == "Game")
            .Select(n => n![2])
            .ToHashSet();
        var placed = Layers.SelectMany(l => l).ToList();

        Assert.Equal(placed.Count, placed.Distinct().Count());
        Assert.Empty(folders.Except(placed));
        Assert.Empty(placed.Except(folders));

        // The reader sees uses at all: the composition root builds the board.
        Assert.Contains(("Flow", "Board"), Edges.Keys);
    }

    [Fact]
    public void No_folder_uses_one_of_its_own_layer_or_above()
    {
        var back = Edges
            .Where(e => Layer(e.Key.From) <= Layer(e.Key.To))
            .Select(e => $"{e.Key.From} -> {e.Key.To} ({e.Value})")
            .ToList();

        Assert.True(back.Count == 0, "Uses against the layers: " + string.Join("; ", back));
    }

    // A using directive that only a doc comment needs leaves nothing in the compiled code, so the sources are read too.
    [Fact]
    public void No_using_directive_names_a_folder_of_its_own_layer_or_above()
    {
        var game = Path.Combine(RepoContent.Root, "game");
        var back = Directory.EnumerateFiles(game, "*.cs", SearchOption.AllDirectories)
            .Select(f => (File: f, From: Path.GetRelativePath(game, f).Split(Path.DirectorySeparatorChar)[0]))
            .Where(f => f.From is not ("bin" or "obj"))
            .SelectMany(f => File.ReadLines(f.File)
                .Where(l => l.StartsWith("using Mergefall.Game.", StringComparison.Ordinal))
                .Select(l => (f.From, To: l["using Mergefall.Game.".Length..].Split('.', ';')[0], f.File)))
            .Where(u => u.From != u.To && Layer(u.From) <= Layer(u.To))
            .Select(u => $"{u.From} -> {u.To} ({Path.GetRelativePath(RepoContent.Root, u.File)})")
            .ToList();

        Assert.True(back.Count == 0, "Using directives against the layers: " + string.Join("; ", back));
    }

    private static int Layer(string folder) => Array.FindIndex(Layers, l => l.Contains(folder));
}
