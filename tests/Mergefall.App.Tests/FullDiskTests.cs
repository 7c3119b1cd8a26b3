/*
 * Checks what the game does when its files take no writes, with three ways of making them fail.
 * Links to /dev/full and unread FIFOs stand in for single files and work in the ordinary data
 * folder. The last test fills a real small file system, which also stops the preference store from
 * being replaced, and so has to run the game as a separate process inside its own mount namespace.
 * Each test counts the lines on stderr or the console, so that a failure repeated for every write
 * would be caught.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;

namespace Mergefall.App.Tests;

/// <summary>A disk that takes no more writes: the game goes on, says so once per file, and loses no stored progress.</summary>
public sealed class FullDiskTests : CommandLineTest
{
    /// <summary>
    /// Progress as the store keeps it: a JSON text that becomes the string value of one key, and is
    /// therefore escaped a second time when the store file is built.
    /// </summary>
    private const string Record = "{\"LevelIndex\":1,\"LevelSortIndex\":1,\"Money\":7,\"IsTutorialComplete\":true,\"BoughtCategoryIndex\":[0]}";

    [Fact]
    public void A_log_file_that_refuses_every_line_is_reported_once_and_every_line_still_reaches_the_console()
    {
        Directory.CreateDirectory(_data);
        var log = Path.Combine(_data, "mergefall.log");

        // /dev/full answers every write with "no space left on device".
        File.CreateSymbolicLink(log, "/dev/full");
        var console = new StringWriter();

        using (var logger = new LineLogger(console, log))
        {
            for (var i = 1; i <= 3; i++)
            {
                logger.Log(Microsoft.Extensions.Logging.LogLevel.Warning, default, $"warning {i}", null, (s, _) => s);
            }

            // Each of the three lines is tried against the file and counted as failed, though the
            // failure is reported once.
            Assert.Equal(3, logger.FailedWrites);
        }

        var lines = console.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        // The filter looks for ": warning " with a space after it. The test's own lines have that
        // in "warning: warning 1", while a report opening "mergefall: warning: the log file" has a
        // colon there and is left out.
        Assert.Equal(["mergefall: warning: warning 1", "mergefall: warning: warning 2", "mergefall: warning: warning 3"], lines.Where(l => l.Contains(": warning ", StringComparison.Ordinal)));
        var failure = Assert.Single(lines, l => l.Contains("cannot be written", StringComparison.Ordinal));
        Assert.Contains(log, failure, StringComparison.Ordinal);
        // Three warnings and one failure report make four, so nothing else was printed.
        Assert.Equal(4, lines.Length);
    }

    [Theory]
    [InlineData("a full disk")]
    [InlineData("a FIFO")]
    public void A_game_whose_log_and_analytics_files_take_no_writes_plays_on_and_says_so_once_each(string what)
    {
        Directory.CreateDirectory(_data);
        foreach (var name in new[] { "mergefall.log", "analytics.jsonl" })
        {
            var path = Path.Combine(_data, name);
            if (what == "a FIFO")
            {
                // No process opens this FIFO for reading. An ordinary blocking open for writing
                // would wait for a reader forever, so here the danger is a hang and not an error.
                using var mkfifo = Process.Start("mkfifo", [path]);
                mkfifo.WaitForExit();
            }
            else
            {
                File.CreateSymbolicLink(path, "/dev/full");
            }
        }

        var (status, output, error) = Run("--headless", "--autoplay", "2", "--seed", "1", "--data-dir", _data);

        Assert.True(status == 0, error);
        Assert.Contains("\"levels\":2,", output, StringComparison.Ordinal);
        var lines = error.Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        // One line for each of the two files, however many log lines and events the two levels
        // produce.
        Assert.Equal(2, lines.Length);
        Assert.Single(lines, l => l.StartsWith("mergefall: warning: the log file " + Path.Combine(_data, "mergefall.log"), StringComparison.Ordinal));
        Assert.Single(lines, l => l.StartsWith("mergefall: warning: Analytics events cannot be written to " + Path.Combine(_data, "analytics.jsonl"), StringComparison.Ordinal));
        // The store is an ordinary file in the same folder, so progress must still be saved while
        // the other two files fail.
        Assert.Contains("\"SaveData_KEY\"", File.ReadAllText(Path.Combine(_data, "preferences.json")), StringComparison.Ordinal);
    }

    [SmallDiskFact]
    public void On_a_full_disk_the_game_plays_on_keeps_the_stored_record_and_says_so_once_per_file()
    {
        Directory.CreateDirectory(_data);
        var disk = Path.Combine(_data, "disk");
        var results = Path.Combine(_data, "results");
        Directory.CreateDirectory(disk);
        Directory.CreateDirectory(results);
        var stored = new JsonObject { ["SaveData_KEY"] = Record }.ToJsonString();
        var record = Path.Combine(_data, "preferences.json");
        File.WriteAllText(record, stored);

        // In a mount namespace of its own: a small file system, the stored record on it, the rest filled up, then
        // the game on it. What it leaves is copied out before the namespace and its file system go.
        const string Script = """
            disk=$1; record=$2; results=$3; shift 3
            mount -t tmpfs -o size=256k mergefall-full "$disk" || exit 90
            mkdir "$disk/data" && cp "$record" "$disk/data/preferences.json" || exit 91
            dd if=/dev/zero of="$disk/fill" bs=4096 2>/dev/null
            "$@" --data-dir "$disk/data" >"$results/stdout" 2>"$results/stderr"
            echo $? >"$results/status"
            cp "$disk/data/preferences.json" "$results/preferences.json"
            ls -A "$disk/data" >"$results/listing"
            """;
        // Mapping the user to root in a new user namespace lets the script mount a tmpfs without
        // real root rights, and the private mount namespace makes the mount vanish with the
        // script.
        var start = new ProcessStartInfo("unshare") { RedirectStandardError = true, RedirectStandardOutput = true };
        // The "sh" after the script becomes $0, so disk, record and results are $1 to $3. After
        // "shift 3" what is left in "$@" is the dotnet command line, to which the script adds
        // --data-dir.
        foreach (var argument in new[] { "--user", "--map-root-user", "--mount", "sh", "-c", Script, "sh", disk, record, results, "dotnet", Path.Combine(AppContext.BaseDirectory, "mergefall.dll"), "--headless", "--autoplay", "1", "--seed", "1" })
        {
            start.ArgumentList.Add(argument);
        }

        using (var run = Process.Start(start)!)
        {
            // Standard error is read in the background while standard output is drained. Reading
            // one after the other could block the child on a full pipe.
            var said = run.StandardError.ReadToEndAsync();
            run.StandardOutput.ReadToEnd();
            Assert.True(run.WaitForExit(TimeSpan.FromMinutes(3)), "the game on a full disk did not end");
            // This is the script's status: 90 or 91 when the disk could not be prepared, otherwise
            // that of its last command. The game's own status comes from the status file below.
            Assert.True(run.ExitCode == 0, $"the namespace script failed with {run.ExitCode}: {said.Result}");
        }

        var error = File.ReadAllText(Path.Combine(results, "stderr"));
        Assert.True(File.ReadAllText(Path.Combine(results, "status")).Trim() == "0", error);
        Assert.Contains("\"ok\":true", File.ReadAllText(Path.Combine(results, "stdout")), StringComparison.Ordinal);
        var lines = error.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // One line for each file that could not be written: the store, the log and the analytics.
        // The loop then matches each to its opening and its cause.
        Assert.True(lines.Length == 3, error);
        foreach (var (opening, part) in new[]
        {
            ("mergefall: warning: Preference store ", "could not be written (No space left on device"),
            ("mergefall: warning: the log file ", "No space left on device"),
            ("mergefall: warning: Analytics events cannot be written", "No space left on device"),
        })
        {
            Assert.True(lines.Count(l => l.StartsWith(opening, StringComparison.Ordinal) && l.Contains(part, StringComparison.Ordinal)) == 1, error);
        }

        // The record the game could not replace is the one it started from, whole, and nothing half-written is left.
        Assert.Equal(stored, File.ReadAllText(Path.Combine(results, "preferences.json")));
        // The listing was made with "ls -A", so a leftover temporary file would be seen even if
        // its name began with a dot.
        Assert.DoesNotContain(".tmp-", File.ReadAllText(Path.Combine(results, "listing")), StringComparison.Ordinal);
    }
}
