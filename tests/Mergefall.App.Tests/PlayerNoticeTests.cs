/*
 * Runs the game command in-process and compares three outlets for a message that stops it: the
 * error stream, the callback standing in for the message box, and the log in the data folder. Both
 * tests go through one helper that returns the first two, then read the log from disk. The data
 * folder outlives a single run, so log lines add up within a test.
 */
using Mergefall.Engine.Storage;

namespace Mergefall.App.Tests;

/// <summary>
/// A message that stops the game before it plays reaches a player without a console (the Windows build started from
/// the desktop): the data folder's log gets it, and so does the message box.
/// </summary>
public sealed class PlayerNoticeTests : CommandLineTest
{
    /// <summary>
    /// Appends the data folder after the caller's arguments, so a run logs where LogLines reads;
    /// each shown message lands in the list through its Add method.
    /// </summary>
    private (int Status, string Error, List<string> Shown) RunNoticed(params string[] args)
    {
        var shown = new List<string>();
        var error = new StringWriter();
        var status = GameCommand.Run([.. args, "--data-dir", _data], new StringWriter(), error, Environment.GetEnvironmentVariable, DesktopSystem.Linux, new PlayerNotice(shown.Add));
        return (status, error.ToString(), shown);
    }

    /// <summary>
    /// A missing log reads as no lines, so a count assertion fails instead of the read throwing.
    /// </summary>
    private string[] LogLines() =>
        File.Exists(Path.Combine(_data, PlayerNotice.LogFile)) ? File.ReadAllLines(Path.Combine(_data, PlayerNotice.LogFile)) : [];

    [Fact]
    public void Content_the_game_cannot_play_is_shown_and_logged_as_the_error_stream_says_it()
    {
        CopyShippedContent();
        // A lone brace is unfinished JSON, so loading stops with status 2.
        File.WriteAllText(Path.Combine(_content, "config.json"), "{");

        var (status, error, shown) = RunNoticed("--headless", "--content", _content);

        Assert.Equal(2, status);
        Assert.Equal(error.Trim(), Assert.Single(shown));
        var said = error.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var logged = LogLines();
        Assert.Equal(said.Length, logged.Length);
        foreach (var (line, log) in said.Zip(logged))
        {
            Assert.Matches(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z error ", log);
            // Cutting the prefix turns "mergefall: x" into "x", so the log line must end in "
            // error x".
            Assert.EndsWith(" error " + line["mergefall: ".Length..], log, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void A_second_copy_on_the_data_folder_is_shown_and_logged_and_a_game_that_plays_shows_nothing()
    {
        Directory.CreateDirectory(_data);
        using (DataFolderLock.TryAcquire(_data, DataFolderChoice.LockFile, out _, out _))
        {
            var (status, error, shown) = RunNoticed("--headless", "--frames", "1");

            Assert.Equal(2, status);
            Assert.Contains("another copy of the game is running on the data folder", Assert.Single(shown), StringComparison.Ordinal);
            Assert.Equal(error.Trim(), shown[0]);
            Assert.EndsWith(" error " + error.Trim()["mergefall: ".Length..], Assert.Single(LogLines()), StringComparison.Ordinal);
        }

        // The lock is released by now, so the same folder can be played.
        var (played, complaints, none) = RunNoticed("--headless", "--frames", "1");

        Assert.True(played == 0, complaints);
        Assert.Empty(none);
        // The one line is from the refused run; playing added none.
        Assert.Single(LogLines());
    }
}
