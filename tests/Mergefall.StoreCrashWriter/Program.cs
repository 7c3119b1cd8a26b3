using System.Globalization;
using Mergefall.Engine.Storage;
using Mergefall.Game.Model;

namespace Mergefall.StoreCrashWriter;

/// <summary>
/// Saves progress records in a loop into the store in the given folder and prints the number of each record once
/// the store file holds it. The crash test kills this process at random moments. With <c>--hold N</c> the write of
/// record N stops once its temporary file is on disk and before it replaces the store file, after printing
/// <c>inside PATH</c> with that file's path, so the test can kill the writer in the middle of a write.
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        var hold = -1;
        if (args.Length == 3 && args[1] == "--hold")
        {
            hold = int.Parse(args[2], CultureInfo.InvariantCulture);
        }
        else if (args.Length != 1)
        {
            Console.Error.WriteLine("usage: store-crash-writer FOLDER [--hold N]");
            return 2;
        }

        var writing = 0;
        using var store = new FilePreferenceStore(Path.Combine(args[0], FilePreferenceStore.DefaultFileName), null, temp =>
        {
            if (Volatile.Read(ref writing) == hold)
            {
                Console.Out.WriteLine("inside " + temp);
                Console.Out.Flush();
                Thread.Sleep(Timeout.Infinite);
            }
        });
        var saves = new SaveSystem(store);
        saves.Load();
        var data = saves.GetSaveData;
        Console.Out.WriteLine("ready " + data.LevelIndex.ToString(CultureInfo.InvariantCulture));
        Console.Out.Flush();
        for (var n = data.LevelIndex + 1; ; n++)
        {
            var record = data with { LevelIndex = n, IsTutorialComplete = true, Money = n * 3, BoughtCategoryIndex = [0, n % 7] };
            Volatile.Write(ref writing, n);
            store.SetString(SaveSystem.SaveKey, SaveSystem.Serialize(record));

            // Waiting for the file makes every record one write of its own, and a printed record one on disk.
            store.Flush();
            Console.Out.WriteLine(n.ToString(CultureInfo.InvariantCulture));
            Console.Out.Flush();
        }
    }
}
