/*
 * Starts the built game as a child process through dotnet and judges it from outside, by its exit
 * code, its standard error and, for the frozen server, a time stamp it leaves in a file. The
 * process environment sets up the trouble: an unusable display with a missing sound socket, or a
 * sound server frozen before the game starts. Each test begins reading both output pipes before it
 * waits, and a cancellation token bounds the wait.
 */
using System.Diagnostics;
using System.Globalization;

namespace Mergefall.App.Tests;

/// <summary>
/// Sound at the start of a window run: a sound server that takes the game's connection but never answers (stopped,
/// swapped out, hung) holds neither the first frame nor the close; a display that cannot be used is said alone,
/// before sound is ever tried.
/// </summary>
public sealed class SoundAtStartTests : CommandLineTest
{
    [Fact]
    public async Task A_display_that_refuses_the_window_is_the_one_line_said_even_with_no_sound_server()
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var argument in new[] { Path.Combine(AppContext.BaseDirectory, "mergefall.dll"), "--frames", "5", "--data-dir", _data })
        {
            start.ArgumentList.Add(argument);
        }

        // Wayland is removed as well, so the game cannot fall back to a working display. With the
        // sound socket missing too, both would fail, and the single line asserted below shows that
        // only the display is reported.
        start.Environment["DISPLAY"] = ":9999";
        start.Environment.Remove("WAYLAND_DISPLAY");
        start.Environment["PULSE_SERVER"] = "unix:" + Path.Combine(_data, "no-such-socket");
        using var game = Process.Start(start)!;
        var error = game.StandardError.ReadToEndAsync();
        _ = game.StandardOutput.ReadToEndAsync();
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        await game.WaitForExitAsync(limit.Token);

        Assert.Equal(3, game.ExitCode);
        var line = Assert.Single((await error).Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("cannot open a window: ", line, StringComparison.Ordinal);
    }

    [SoundServerWindowFact]
    public async Task A_sound_server_that_never_answers_holds_neither_the_first_frame_nor_the_close_and_is_said_once()
    {
        using var server = new PrivateSoundServer();
        server.Freeze();
        var stamp = Path.Combine(_data, "first-frame");
        Directory.CreateDirectory(_data);
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var argument in new[] { Path.Combine(AppContext.BaseDirectory, "mergefall.dll"), "--frames", "240", "--seed", "1", "--data-dir", _data })
        {
            start.ArgumentList.Add(argument);
        }

        server.ApplyTo(start);
        // The file holds a raw Stopwatch tick count. It can be compared with this process's own
        // count because on Linux both read the same monotonic system clock.
        start.Environment["MERGEFALL_FIRST_FRAME_STAMP"] = stamp;
        var started = Stopwatch.GetTimestamp();
        using var game = Process.Start(start)!;
        var error = game.StandardError.ReadToEndAsync();
        _ = game.StandardOutput.ReadToEndAsync();
        try
        {
            using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(40));
            await game.WaitForExitAsync(limit.Token);
            var said = await error;
            var lines = said.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            // The exit code is checked before the stamp is read, so a failed run shows the game's
            // own words and not a missing file.
            Assert.True(game.ExitCode == 0, said);
            var firstFrame = Stopwatch.GetElapsedTime(started, long.Parse(File.ReadAllText(stamp), CultureInfo.InvariantCulture));
            Assert.True(firstFrame < TimeSpan.FromSeconds(3), $"the first frame came {firstFrame.TotalSeconds:0.0} s after the start");
            var warning = Assert.Single(lines);
            Assert.Equal("mergefall: warning: The sound device did not answer within 2 s (its sound server may be stopped); the game runs without sound.", warning);
        }
        finally
        {
            // Cancelling the wait does not end the child, so a game that hangs is killed here
            // before its server is disposed.
            if (!game.HasExited)
            {
                game.Kill();
                game.WaitForExit();
            }
        }
    }
}
