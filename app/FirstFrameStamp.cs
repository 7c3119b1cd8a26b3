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
internal sealed class FirstFrameStamp : IRenderer
{
    public const string Variable = "MERGEFALL_FIRST_FRAME_STAMP";

    private readonly IRenderer? _inner;
    private readonly string _path;
    private bool _written;

    private FirstFrameStamp(IRenderer? inner, string path)
    {
        _inner = inner;
        _path = path;
    }

    /// <summary>The renderer as it is without the variable; with it, one that draws through it and then stamps.</summary>
    public static IRenderer? Wrap(IRenderer? renderer, Func<string, string?> environment) =>
        environment(Variable) is { Length: > 0 } path ? new FirstFrameStamp(renderer, path) : renderer;

    public void Draw()
    {
        _inner?.Draw();
        if (_written)
        {
            return;
        }

        _written = true;
        File.WriteAllText(_path, Stopwatch.GetTimestamp().ToString(CultureInfo.InvariantCulture));
    }
}
