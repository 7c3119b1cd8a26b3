using System.Diagnostics;
using System.Globalization;
using Mergefall.Engine.Hosting;

namespace Mergefall.App;

/// <summary>
/// For the frame benchmarks: when <see cref="Variable"/> names a file, the <see cref="Stopwatch"/> timestamps just
/// after each of the first <see cref="Frames"/> frames was drawn are written to it, one a line, once they are all
/// taken. The window then runs without its frame cap, so the gap between two stamps is the frame's own work, which
/// the cap would pad out to the display's refresh.
/// </summary>
internal sealed class FrameLog : IRenderer
{
    public const string Variable = "MERGEFALL_FRAME_LOG";

    /// <summary>Frames stamped, the first included.</summary>
    public const int Frames = 121;

    private readonly IRenderer? _inner;
    private readonly string _path;
    private readonly long[] _stamps = new long[Frames];
    private int _count;

    private FrameLog(IRenderer? inner, string path)
    {
        _inner = inner;
        _path = path;
    }

    public static bool IsWanted(Func<string, string?> environment) => environment(Variable) is { Length: > 0 };

    /// <summary>The renderer as it is without the variable; with it, one that draws through it and then stamps.</summary>
    public static IRenderer? Wrap(IRenderer? renderer, Func<string, string?> environment) =>
        environment(Variable) is { Length: > 0 } path ? new FrameLog(renderer, path) : renderer;

    public void Draw()
    {
        _inner?.Draw();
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
