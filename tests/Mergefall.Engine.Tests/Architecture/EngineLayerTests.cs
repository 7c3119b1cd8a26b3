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
    /// The stage hands its components the stage's tweens, sound and physics world, which are built on components and
    /// transforms. This list only shrinks: a use that goes away fails the test until it is struck from here.
    /// </summary>
    private static readonly string[] UsesUpward = ["Scene -> Audio", "Scene -> Physics", "Scene -> Tweening"];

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

    // The reader finds uses that only a method body has (the frame loop advances the tweens) and uses in signatures.
    [Theory]
    [InlineData("Hosting", "Tweening")]
    [InlineData("Hosting", "UI")]
    [InlineData("UI", "Scene")]
    public void The_reader_sees_uses_in_signatures_and_bodies(string from, string to) =>
        Assert.Contains((from, to), s_uses.Keys);
}
