/*
 * Checks that FrameLog collects one timestamp per DrawOverlay call in memory and writes them to
 * the file named by its variable at call number FrameLog.Frames, and that it is absent when the
 * variable is unset or empty.
 */
using System.Diagnostics;
using System.Globalization;

namespace Mergefall.App.Tests;

public sealed class FrameLogTests : CommandLineTest
{
    private string LogPath => Path.Combine(_data, "frames");

    [Fact]
    public void The_log_holds_one_rising_stamp_for_each_of_the_first_frames_and_is_written_once_they_are_all_taken()
    {
        Directory.CreateDirectory(_data);
        Assert.Null(FrameLog.For(_ => null));
        Assert.Null(FrameLog.For(_ => ""));
        Assert.False(FrameLog.IsWanted(_ => ""));

        var logged = FrameLog.For(name => name == FrameLog.Variable ? LogPath : null)!;
        var before = Stopwatch.GetTimestamp();
        // Stops one call short of the full count, so the next call must be the one that creates
        // the file.
        for (var i = 0; i < FrameLog.Frames - 1; i++)
        {
            logged.DrawOverlay();
        }

        Assert.False(File.Exists(LogPath));
        logged.DrawOverlay();
        var after = Stopwatch.GetTimestamp();
        var stamps = File.ReadAllLines(LogPath).Select(line => long.Parse(line, CultureInfo.InvariantCulture)).ToArray();
        Assert.Equal(FrameLog.Frames, stamps.Length);
        // Comparing with the sorted copy proves that stamps never fall; equal neighbours are
        // allowed.
        Assert.Equal(stamps.Order(), stamps);
        Assert.InRange(stamps[0], before, after);
        Assert.InRange(stamps[^1], before, after);

        File.Delete(LogPath);
        logged.DrawOverlay();
        Assert.False(File.Exists(LogPath));
    }
}
