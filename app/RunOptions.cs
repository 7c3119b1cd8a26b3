/*
 * Carries the parsed option values to the runners; null means not given.
 */
namespace Mergefall.App;

internal sealed record RunOptions(
    string Scene,
    string? DataDir,
    string? Content,
    int? Seed,
    bool Headless,
    int? Frames,
    string? Screenshot,
    int? Autoplay,
    string? Trajectory = null,
    int? Level = null,
    bool Debug = false);
