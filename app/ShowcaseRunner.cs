using Mergefall.Game.Flow;
using Mergefall.Game.Services;

namespace Mergefall.App;

/// <summary>Starts the showcase of the content's kinds and arenas. It plays no sound and keeps no player data.</summary>
internal static class ShowcaseRunner
{
    public static int Run(RunOptions options, TextWriter output, TextWriter error)
    {
        var contentFolder = options.Content ?? Path.Combine(AppContext.BaseDirectory, "content");

        // The clips are only named by the configuration here; the loops are never made.
        using var clips = new ClipLibrary(8000, background: true, holdLoops: true);
        var load = ConfigLoader.Load(contentFolder, clips: clips);
        if (!load.Ok)
        {
            foreach (var problem in load.Problems)
            {
                error.WriteLine($"mergefall: {problem}");
            }

            error.WriteLine($"mergefall: {load.Problems.Count} problem{(load.Problems.Count == 1 ? "" : "s")} in the content at {contentFolder}; nothing was started");
            return GameCommand.UsageStatus;
        }

        return SceneRunner.Run(
            options,
            stage =>
            {
                var showcase = ShowcaseScene.Build(stage, load.Config);
                return () => $"arena {showcase.ArenaName}, {showcase.ThingCount} things";
            },
            output,
            error);
    }
}
