/*
 * Each run starts the writer program on the same folder, waits for its first reported save, kills
 * it after a short random delay, then opens the folder as the game would and compares the loaded
 * record with what the writer had printed. The folder is not reset between runs, so each writer
 * carries on from the record its killed predecessor left.
 */
using System.Diagnostics;
using System.Globalization;
using Mergefall.Engine.Hosting;
using Mergefall.Engine.Storage;
using Mergefall.Game.Progress;

namespace Mergefall.Game.Tests.Progress;

/// <summary>
/// Kills a real writer process at random moments while it saves in a loop; the store must then hold either the
/// last record the writer reported saved or the one it was writing, never a torn or mixed one.
/// </summary>
public class StoreCrashTests
{
    private const int Kills = 25;

    [Fact]
    public void A_writer_killed_while_saving_leaves_the_old_or_the_new_record()
    {
        var folder = Path.Combine(Path.GetTempPath(), "mergefall-crash-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            // The fixed seed repeats the same delays, though where in a save each kill lands still
            // depends on process timing.
            var random = new Random(12345);
            var killedMidRun = 0;
            for (var run = 0; run < Kills; run++)
            {
                // The upper bound is exclusive, so the delay is 0 to 24 ms.
                var (lastReported, started) = RunAndKill(folder, random.Next(0, 25));

                var log = new ErrorLog();
                var store = FilePreferenceStore.OpenInFolder(folder);
                Assert.Null(store.SetAsidePath);
                var saves = new SaveSystem(store, log);
                saves.Load();
                Assert.Empty(log.Entries);

                var data = saves.GetSaveData;
                // A kill can land after a record reached the disk but before its number was
                // printed, so one level more than the last report is allowed: after a reported 7,
                // both 7 and 8 pass.
                Assert.InRange(data.LevelIndex, lastReported, lastReported + 1);
                // Money and categories are functions of the level, so fields from two different
                // saves would disagree: level 8 needs money 24 and categories [0, 1], level 9
                // needs 27 and [0, 2].
                Assert.Equal(data.LevelIndex * 3, data.Money);
                Assert.Equal(data.LevelIndex == 0 ? [0] : [0, data.LevelIndex % 7], data.BoughtCategoryIndex);
                // The first save stores started + 1, so only a higher level shows that the kill
                // came after further saving.
                if (data.LevelIndex > started + 1)
                {
                    killedMidRun++;
                }
            }

            // Integer division makes the limit 12, so at least 13 of the 25 runs must qualify.
            Assert.True(killedMidRun > Kills / 2, $"only {killedMidRun} of {Kills} runs were killed after more than one save");
            // A kill may leave temporary files behind; those are tolerated, but no other file may
            // appear beside the store.
            Assert.Equal([FilePreferenceStore.DefaultFileName], Directory.GetFiles(folder).Select(Path.GetFileName).Where(n => !n!.Contains(".tmp-", StringComparison.Ordinal)));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static (int LastReported, int Started) RunAndKill(string folder, int delayMs)
    {
        var writer = Path.Combine(AppContext.BaseDirectory, "Mergefall.StoreCrashWriter.dll");
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(writer);
        info.ArgumentList.Add(folder);
        using var process = Process.Start(info)!;
        // ReadLine gives null when the writer exits without printing, which is reported below with
        // its error output.
        var ready = process.StandardOutput.ReadLine();
        if (ready is null || !ready.StartsWith("ready ", StringComparison.Ordinal))
        {
            process.WaitForExit();
            Assert.Fail($"the writer did not start: {ready} {process.StandardError.ReadToEnd()}");
        }

        var started = int.Parse(ready["ready ".Length..], CultureInfo.InvariantCulture);

        // The first save means the writer is warm; from there on it saves continuously until the kill.
        var first = int.Parse(process.StandardOutput.ReadLine()!, CultureInfo.InvariantCulture);
        Assert.Equal(started + 1, first);
        Thread.Sleep(delayMs);
        process.Kill();
        // Lines printed before the kill are still in the pipe, so reading to the end picks up
        // saves reported during the delay.
        var rest = process.StandardOutput.ReadToEnd();
        process.WaitForExit();

        // With nothing more to parse, the first save remains the last reported one.
        var last = first;
        foreach (var line in rest.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (int.TryParse(line, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n))
            {
                last = n;
            }
        }

        return (last, started);
    }
}
