/*
 * Checks that one data folder serves one running game, and one trajectories folder one editor. The
 * first test starts a real second process, waits until it has booted, tries the same folder from
 * inside the test process, then kills the other and tries again. The second test holds the
 * editor's lock itself through DataFolderLock in place of a running editor. A refused copy must
 * exit with 2, print nothing on standard output and explain itself in one line on stderr.
 */
using System.Diagnostics;

namespace Mergefall.App.Tests;

/// <summary>One game per data folder: a second copy is refused while the first runs, and a killed first copy leaves no stuck lock.</summary>
public sealed class DataFolderLockCommandTests : CommandLineTest
{
    [Fact]
    public void A_second_copy_on_the_folder_says_so_in_one_line_and_a_killed_first_copy_leaves_it_free()
    {
        // A separate process is needed because the test kills it: only then does the lock end
        // without the game running its own shutdown.
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        // The frame count is far more than can be run during the test, so the first copy ends only
        // when it is killed.
        foreach (var argument in new[] { Path.Combine(AppContext.BaseDirectory, "mergefall.dll"), "--headless", "--frames", "2000000000", "--data-dir", _data })
        {
            start.ArgumentList.Add(argument);
        }

        using var first = Process.Start(start)!;
        try
        {
            // The first start is reported once the folder is locked and the game has booted.
            var analytics = Path.Combine(_data, "analytics.jsonl");
            var clock = Stopwatch.StartNew();
            while (!(File.Exists(analytics) && File.ReadAllText(analytics).Contains("\"start\"", StringComparison.Ordinal)))
            {
                if (first.HasExited)
                {
                    Assert.Fail($"the first copy ended: {first.StandardError.ReadToEnd()}");
                }

                Assert.True(clock.Elapsed < TimeSpan.FromMinutes(1), "the first copy did not boot");
                Thread.Sleep(50);
            }

            // The bytes are taken before the second copy starts and compared afterwards, which
            // shows that the refused copy did not write to the running game's file.
            var stored = File.ReadAllBytes(analytics);
            var (status, output, error) = Run("--headless", "--frames", "3", "--data-dir", _data);

            Assert.Equal(2, status);
            Assert.Empty(output);
            Assert.Equal($"mergefall: another copy of the game is running on the data folder {_data}; close it first, or give this one another folder with --data-dir", error.TrimEnd());
            Assert.Equal(stored, File.ReadAllBytes(analytics));
        }
        finally
        {
            // In the finally block the child is ended even when an assertion fails, so it cannot
            // outlive the test. The wait matters as well: Kill returns before the process is gone,
            // and the run below needs the lock released.
            first.Kill();
            first.WaitForExit();
        }

        var (after, said, complaints) = Run("--headless", "--frames", "3", "--data-dir", _data);
        Assert.True(after == 0, complaints);
        Assert.Contains("ran 3 frames headless", said, StringComparison.Ordinal);
        // The lock file is still there although the folder is free, so its mere presence does not
        // mean that a game is running.
        Assert.True(File.Exists(Path.Combine(_data, "mergefall.lock")));
    }

    [Fact]
    public void A_second_trajectory_editor_on_the_data_folder_is_refused_while_the_game_runs_beside_the_first()
    {
        var trajectories = Path.Combine(_data, "trajectories");
        Directory.CreateDirectory(trajectories);
        // This lock lies in the trajectories subfolder, apart from the game's own in _data, which
        // is why the game below starts while the editor is refused. Leaving the using block
        // releases it for the last run.
        using (var editor = Engine.Storage.DataFolderLock.TryAcquire(trajectories, "mergefall.lock", out _, out _))
        {
            Assert.NotNull(editor);
            var (status, output, error) = Run("--scene", "trajectory-editor", "--headless", "--frames", "1", "--data-dir", _data);
            Assert.Equal(2, status);
            Assert.Empty(output);
            Assert.Equal($"mergefall: another trajectory editor is running on {trajectories}; close it first, or give this one another file with --trajectory", error.TrimEnd());

            var (gameStatus, _, gameError) = Run("--headless", "--frames", "3", "--data-dir", _data);
            Assert.True(gameStatus == 0, gameError);
        }

        var (after, said, complaints) = Run("--scene", "trajectory-editor", "--headless", "--frames", "1", "--data-dir", _data);
        Assert.True(after == 0, complaints);
        Assert.Contains("ran 1 frames of the", said, StringComparison.Ordinal);
    }
}
