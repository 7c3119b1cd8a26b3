using System.Diagnostics;
using System.Globalization;
using Mergefall.Engine.Raylib;

namespace Mergefall.App;

/// <summary>
/// For the frame benchmarks: when <see cref="Variable"/> names a file, the <see cref="Stopwatch"/> timestamps of the
/// first <see cref="Frames"/> frames, each taken after the frame's interface was drawn, are written to it, one a line,
/// once they are all taken: the gap between two is a whole frame. The window then runs without its frame cap, so
/// that gap is the frame's own work, which the cap would pad out to the display's refresh.
/// </summary>
internal sealed class FrameLog : IOverlayDrawer
{
    public const string Variable = "MERGEFALL_FRAME_LOG";

    /// <summary>Frames stamped, the first included.</summary>
    public const int Frames = 121;

    private readonly string _path;
    private readonly long[] _stamps = new long[Frames];
    private int _count;

    private FrameLog(string path) => _path = path;

    public static bool IsWanted(Func<string, string?> environment) => environment(Variable) is { Length: > 0 };

    /// <summary>The log for <paramref name="environment"/>'s file, to draw after every other overlay; null without the variable.</summary>
    public static FrameLog? For(Func<string, string?> environment) =>
        environment(Variable) is { Length: > 0 } path ? new FrameLog(path) : null;

    public void DrawOverlay()
    {
        if (_count == Frames)
        {
            return;
        }

        _stamps[_count++] = Stopwatch.GetTimestamp();
        if (_count == Frames)
        {
            File.WriteAllLines(_path, _stamps.Select(s => s.ToString(CultureInfo.InvariantCulture)));
        }
    }
}
