using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Mergefall.Engine.Core;
using Mergefall.Engine.Storage;
using Mergefall.Game.Model;

namespace Mergefall.Game.Tests.Progress;

/// <summary>
/// Kills a real writer process while it saves in a loop; the store must then hold either the last record the writer
/// reported on disk or the one it was writing, never a torn or mixed one. Random moments reach every step of a write;
/// a writer held inside a write, its temporary file complete and not yet renamed, is killed there on purpose.
/// </summary>
public class StoreCrashTests
{
    private const int Kills = 25;

    [Fact]
    public void A_writer_killed_while_saving_leaves_the_old_or_the_new_record()
    {
        using var folder = new CrashFolder();
        var random = new Random(12345);
        for (var run = 0; run < Kills; run++)
        {
            using var writer = Writer.Start(folder.Path);
            var first = writer.NextRecord();
            Assert.Equal(writer.Started + 1, first);
            Thread.Sleep(random.Next(0, 25));
            var lastReported = writer.KillAndReadLastRecord(first);

            var data = StoredRecord(folder.Path);
            Assert.InRange(data.LevelIndex, lastReported, lastReported + 1);
        }

        Assert.Equal([FilePreferenceStore.DefaultFileName], Directory.GetFiles(folder.Path).Select(Path.GetFileName).Where(n => !n!.Contains(".tmp-", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_writer_killed_inside_a_write_leaves_the_old_record_and_its_finished_temporary_file_is_swept()
    {
        using var folder = new CrashFolder();
        for (var run = 0; run < 3; run++)
        {
            var started = StoredRecord(folder.Path).LevelIndex;
            var held = started + 3;
            using var writer = Writer.Start(folder.Path, held);
            Assert.Equal(started, writer.Started);
            var temp = writer.WaitInside(held);

            // The new record is whole on disk beside the store file, which still holds the one before it.
            var pending = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(temp))!;
            Assert.Equal(held, Record(pending).LevelIndex);
            writer.KillAndReadLastRecord(held - 1);

            Assert.Equal(held - 1, StoredRecord(folder.Path).LevelIndex);
            Assert.False(File.Exists(temp));
            Assert.Equal([FilePreferenceStore.DefaultFileName], Directory.GetFiles(folder.Path).Select(Path.GetFileName));
        }
    }

    /// <summary>Opens the store as the game would and checks the record is one the writer saved, whole.</summary>
    private static SaveData StoredRecord(string folder)
    {
        using var store = FilePreferenceStore.OpenInFolder(folder);
        Assert.Null(store.SetAsidePath);
        var log = new ErrorLog();
        var saves = new SaveSystem(store, log);
        saves.Load();
        Assert.Empty(log.Entries);
        var data = saves.GetSaveData;
        Assert.Equal(data.LevelIndex * 3, data.Money);
        Assert.Equal(data.LevelIndex == 0 ? [0] : [0, data.LevelIndex % 7], data.BoughtCategoryIndex);
        return data;
    }

    private static SaveData Record(Dictionary<string, string> values)
    {
        var memory = new MemoryPreferenceStore();
        foreach (var (key, value) in values)
        {
            memory.SetString(key, value);
        }

        var saves = new SaveSystem(memory);
        saves.Load();
        return saves.GetSaveData;
    }

    private sealed class CrashFolder : IDisposable
    {
        public CrashFolder() => Directory.CreateDirectory(Path);

        public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "mergefall-crash-" + Guid.NewGuid().ToString("N"));

        public void Dispose() => Directory.Delete(Path, recursive: true);
    }

    /// <summary>The writer process and the lines it prints.</summary>
    private sealed class Writer : IDisposable
    {
        private readonly Process _process;

        private Writer(Process process, int started)
        {
            _process = process;
            Started = started;
        }

        /// <summary>The record the store held when the writer opened it.</summary>
        public int Started { get; }

        public static Writer Start(string folder, int? hold = null)
        {
            var info = new ProcessStartInfo("dotnet")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Mergefall.StoreCrashWriter.dll"));
            info.ArgumentList.Add(folder);
            if (hold is { } n)
            {
                info.ArgumentList.Add("--hold");
                info.ArgumentList.Add(n.ToString(CultureInfo.InvariantCulture));
            }

            var process = Process.Start(info)!;
            var ready = process.StandardOutput.ReadLine();
            if (ready is null || !ready.StartsWith("ready ", StringComparison.Ordinal))
            {
                process.WaitForExit();
                var problem = process.StandardError.ReadToEnd();
                process.Dispose();
                Assert.Fail($"the writer did not start: {ready} {problem}");
            }

            return new Writer(process, int.Parse(ready["ready ".Length..], CultureInfo.InvariantCulture));
        }

        /// <summary>The next record the writer reports on disk.</summary>
        public int NextRecord()
        {
            var line = _process.StandardOutput.ReadLine();
            Assert.True(int.TryParse(line, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n), $"the writer printed {line ?? "nothing"}: {StandardError()}");
            return n;
        }

        /// <summary>Reads the records written before <paramref name="held"/> and returns the temporary file of its held write.</summary>
        public string WaitInside(int held)
        {
            for (var expected = Started + 1; ; expected++)
            {
                var line = _process.StandardOutput.ReadLine();
                if (line is not null && line.StartsWith("inside ", StringComparison.Ordinal))
                {
                    Assert.Equal(held, expected);
                    return line["inside ".Length..];
                }

                Assert.True(expected < held, $"the writer passed record {held} without holding its write: {line}");
                Assert.Equal(expected.ToString(CultureInfo.InvariantCulture), line);
            }
        }

        /// <summary>Kills the writer with no chance to clean up and returns the last record it reported on disk.</summary>
        public int KillAndReadLastRecord(int lastSoFar)
        {
            _process.Kill();
            var rest = _process.StandardOutput.ReadToEnd();
            _process.WaitForExit();
            var last = lastSoFar;
            foreach (var line in rest.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            {
                if (int.TryParse(line, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n))
                {
                    last = n;
                }
            }

            return last;
        }

        public void Dispose()
        {
            if (!_process.HasExited)
            {
                _process.Kill();
                _process.WaitForExit();
            }

            _process.Dispose();
        }

        private string StandardError()
        {
            _process.Kill();
            return _process.StandardError.ReadToEnd();
        }
    }
}
