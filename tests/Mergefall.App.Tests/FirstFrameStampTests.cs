/*
 * Checks the stamp file that FirstFrameStamp writes when its environment variable names a path:
 * one Stopwatch timestamp, taken once the first frame is drawn. One test attaches it to a
 * HeadlessHost's loop directly, the other sets the variable for a whole headless game. Both
 * bracket the run with timestamps of their own, which are comparable because everything runs in
 * the same process.
 */
using System.Diagnostics;
using System.Globalization;
using Mergefall.Engine.Hosting;

namespace Mergefall.App.Tests;

public sealed class FirstFrameStampTests : CommandLineTest
{
    private string StampPath => Path.Combine(_data, "first-frame");

    [Fact]
    public void The_stamp_is_written_after_the_first_frame_is_drawn_and_never_again()
    {
        Directory.CreateDirectory(_data);
        // An unset variable and an empty one must both leave the loop without a stamp.
        var unset = new HeadlessHost();
        FirstFrameStamp.Attach(unset.Loop, _ => null);
        FirstFrameStamp.Attach(unset.Loop, _ => "");
        unset.RunFrame();
        Assert.False(File.Exists(StampPath));

        var host = new HeadlessHost();
        FirstFrameStamp.Attach(host.Loop, name => name == FirstFrameStamp.Variable ? StampPath : null);
        var before = Stopwatch.GetTimestamp();
        host.RunFrame();
        Assert.InRange(long.Parse(File.ReadAllText(StampPath), CultureInfo.InvariantCulture), before, Stopwatch.GetTimestamp());

        // With the file deleted, a second write would show up as a new file, whatever it held.
        File.Delete(StampPath);
        host.RunFrames(2);
        Assert.False(File.Exists(StampPath));
    }

    [Fact]
    public void A_headless_game_stamps_its_first_frame_between_its_start_and_its_end()
    {
        var environment = new Dictionary<string, string?> { ["HOME"] = _data, [FirstFrameStamp.Variable] = StampPath };
        var before = Stopwatch.GetTimestamp();
        var (status, _, error) = RunIn(environment, "--headless", "--frames", "20", "--data-dir", _data);
        var after = Stopwatch.GetTimestamp();

        Assert.True(status == 0, error);
        Assert.InRange(long.Parse(File.ReadAllText(StampPath), CultureInfo.InvariantCulture), before, after);
    }
}
