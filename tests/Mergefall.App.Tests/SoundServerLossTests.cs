using System.Collections.Concurrent;
using System.Diagnostics;

namespace Mergefall.App.Tests;

/// <summary>The sound server goes away while the game plays in its window: the game says so once, goes on silent and closes at once.</summary>
[Collection(WindowCollection.Name)]
public sealed class SoundServerLossTests : CommandLineTest
{
    [SoundServerWindowFact]
    public void A_sound_server_killed_mid_run_is_said_once_and_the_game_still_closes_at_once()
    {
        using var server = new PrivateSoundServer();
        var shot = Path.Combine(_data, "last.png");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var argument in new[] { Path.Combine(AppContext.BaseDirectory, "mergefall.dll"), "--frames", "600", "--screenshot", shot, "--seed", "1", "--data-dir", _data })
        {
            start.ArgumentList.Add(argument);
        }

        server.ApplyTo(start);
        var clock = Stopwatch.StartNew();
        var said = new ConcurrentQueue<(TimeSpan At, string Line)>();
        using var game = Process.Start(start)!;
        game.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is { } line)
            {
                said.Enqueue((clock.Elapsed, line));
            }
        };
        game.OutputDataReceived += (_, _) => { };
        game.BeginErrorReadLine();
        game.BeginOutputReadLine();
        try
        {
            // The game plays into the server from before its window opens, so killing the server once the stream is
            // there is a kill in the middle of the run: its 600 frames take longer than the device takes to count as lost.
            while (server.Streams() == 0)
            {
                Assert.False(game.HasExited, "the game ended before it played a sound: " + string.Join(" | ", said.Select(s => s.Line)));
                Assert.True(clock.Elapsed < TimeSpan.FromMinutes(1), "the game never played into the sound server");
                Thread.Sleep(50);
            }

            server.Kill();

            // The screenshot is saved once the frames are done, just before the window and the sound close.
            while (!File.Exists(shot) && !game.HasExited)
            {
                Assert.True(clock.Elapsed < TimeSpan.FromMinutes(2), "the game did not finish its frames");
                Thread.Sleep(20);
            }

            var framesDone = clock.Elapsed;
            Assert.True(game.WaitForExit(TimeSpan.FromSeconds(10)), "the game did not exit within 10 s of its last frame: closing waits on the lost sound server");
            var closing = clock.Elapsed - framesDone;
            game.WaitForExit();

            var lines = said.ToArray();
            Assert.True(game.ExitCode == 0, string.Join(Environment.NewLine, lines.Select(l => l.Line)));
            var warning = Assert.Single(lines);
            Assert.StartsWith("mergefall: warning: The sound device stopped taking sound", warning.Line, StringComparison.Ordinal);
            Assert.True(warning.At < framesDone, $"the loss was noticed only at closing ({warning.At} vs frames done at {framesDone})");
            Assert.True(closing < TimeSpan.FromSeconds(5), $"closing took {closing}");
            Assert.Contains(warning.Line["mergefall: warning: ".Length..], File.ReadAllText(Path.Combine(_data, "mergefall.log")), StringComparison.Ordinal);
        }
        finally
        {
            if (!game.HasExited)
            {
                game.Kill();
                game.WaitForExit();
            }
        }
    }
}
