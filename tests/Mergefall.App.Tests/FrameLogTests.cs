using System.Diagnostics;
using System.Globalization;
using Mergefall.Engine.Hosting;

namespace Mergefall.App.Tests;

public sealed class FrameLogTests : CommandLineTest
{
    private sealed class CountingRenderer : IRenderer
    {
        public int Draws { get; private set; }

        public void Draw() => Draws++;
    }

    private string LogPath => Path.Combine(_data, "frames");

    [Fact]
    public void The_log_holds_one_rising_stamp_for_each_of_the_first_frames_and_is_written_once_they_are_all_taken()
    {
        Directory.CreateDirectory(_data);
        var inner = new CountingRenderer();
        Assert.Same(inner, FrameLog.Wrap(inner, _ => null));
        Assert.False(FrameLog.IsWanted(_ => ""));

        var logged = FrameLog.Wrap(inner, name => name == FrameLog.Variable ? LogPath : null)!;
        var before = Stopwatch.GetTimestamp();
        for (var i = 0; i < FrameLog.Frames - 1; i++)
        {
            logged.Draw();
        }

        Assert.False(File.Exists(LogPath));
        logged.Draw();
        var after = Stopwatch.GetTimestamp();
        var stamps = File.ReadAllLines(LogPath).Select(line => long.Parse(line, CultureInfo.InvariantCulture)).ToArray();
        Assert.Equal(FrameLog.Frames, stamps.Length);
        Assert.Equal(stamps.Order(), stamps);
        Assert.InRange(stamps[0], before, after);
        Assert.InRange(stamps[^1], before, after);

        File.Delete(LogPath);
        logged.Draw();
        Assert.Equal(FrameLog.Frames + 1, inner.Draws);
        Assert.False(File.Exists(LogPath));
    }
}
