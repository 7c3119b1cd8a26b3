using System.Diagnostics;
using System.Globalization;
using Mergefall.Engine.Storage;
using Mergefall.Game.Model;

namespace Mergefall.Bench;

/// <summary>
/// What saving costs the frame that saves. A payout stores the progress record under one key; the figures play 100
/// such saves, each a different record, into a file store in a fresh folder of the temporary directory (the disk the
/// player's data folder is on) and into a memory store, each call timed on its own; as between payouts, the file
/// store has written one record before the next call (waited for outside the timing).
/// <c>store_set_worst_ms</c>: the slowest of the file store's 100 calls, in ms.
/// <c>store_set_over_memory_ratio</c>: the file store's mean call over the memory store's mean call, both measured
/// here on the same records (never below 1 in principle: the file store keeps the same dictionary and more).
/// </summary>
internal sealed class StoreFigures : IFigureSet
{
    private const int Saves = 100;

    public string Name => "store";

    public IEnumerable<(string Name, double Value)> Measure()
    {
        // The records the game would store, made by its own save system ahead of the timing.
        var records = new string[Saves];
        for (var i = 0; i < Saves; i++)
        {
            records[i] = SaveSystem.Serialize(new SaveData { LevelIndex = i, Money = 1_000 + (i * 37), BoughtCategoryIndex = [0, i % 7] });
        }

        var folder = Path.Combine(Path.GetTempPath(), "mergefall-bench-store-" + Guid.NewGuid().ToString("N"));
        try
        {
            // A first round warms the JIT and the file system's caches; the second is the one reported.
            using (var warm = FilePreferenceStore.OpenInFolder(folder))
            {
                Play(warm, records);
            }

            Play(new MemoryPreferenceStore(), records);
            long[] file;
            using (var store = FilePreferenceStore.OpenInFolder(folder))
            {
                file = Play(store, records);
            }

            var memory = Play(new MemoryPreferenceStore(), records);

            using var reopened = FilePreferenceStore.OpenInFolder(folder);
            var stored = reopened.GetString(SaveSystem.SaveKey);
            if (stored != records[^1])
            {
                throw new InvalidOperationException($"the file store holds {stored}, not the last record saved");
            }

            yield return ("store_set_worst_ms", file.Max() * 1000.0 / Stopwatch.Frequency);
            yield return ("store_set_over_memory_ratio", file.Average() / memory.Average());
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>The ticks each save took on the calling thread.</summary>
    private static long[] Play(IPreferenceStore store, string[] records)
    {
        var ticks = new long[records.Length];
        for (var i = 0; i < records.Length; i++)
        {
            var start = Stopwatch.GetTimestamp();
            store.SetString(SaveSystem.SaveKey, records[i]);
            ticks[i] = Stopwatch.GetTimestamp() - start;

            // Payouts are seconds apart: each save finds the last one on disk, outside the timing.
            (store as FilePreferenceStore)?.Flush();
        }

        if (store.GetString(SaveSystem.SaveKey) != records[^1])
        {
            throw new InvalidOperationException(string.Create(CultureInfo.InvariantCulture, $"a {store.GetType().Name} lost the last of {records.Length} records"));
        }

        return ticks;
    }
}
