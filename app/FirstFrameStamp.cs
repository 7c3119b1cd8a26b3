using System.Diagnostics;
using System.Globalization;
using Mergefall.Engine.Hosting;

namespace Mergefall.App;

/// <summary>
/// Marks the moment the first frame has been drawn (in the window: after the buffers were swapped), for the start-up
/// benchmark: when <see cref="Variable"/> names a file, the <see cref="Stopwatch"/> timestamp of that moment is
/// written to it once. The timestamp is the system's monotonic clock, which the process that started this one reads
/// too, so the two subtract to the start-up time without the coarse process start time the system keeps.
/// </summary>
internal static class FirstFrameStamp
{
    public const string Variable = "MERGEFALL_FIRST_FRAME_STAMP";

    /// <summary>Has <paramref name="loop"/> write the stamp once its first frame is drawn; nothing without the variable.</summary>
    public static void Attach(FrameLoop loop, Func<string, string?> environment)
    {
        if (environment(Variable) is { Length: > 0 } path)
        {
            loop.FirstFrameDrawn += () => File.WriteAllText(path, Stopwatch.GetTimestamp().ToString(CultureInfo.InvariantCulture));
        }
    }
}
