using Mergefall.Engine.Scene;
using Mergefall.Engine.Storage;
using Mergefall.Game.Flow;
using Mergefall.Game.Services;

namespace Mergefall.App;

/// <summary>Runs the game scene in the window host.</summary>
internal static class WindowRunner
{
    public static int Run(Stage stage, Config config, IPreferenceStore preferences, IAnalyticsSdk analytics, RunOptions options, TextWriter error)
    {
        _ = stage;
        _ = config;
        _ = preferences;
        _ = analytics;
        _ = options;
        error.WriteLine("mergefall: the window host is not available yet; run with --headless");
        return GameCommand.UsageStatus;
    }
}
