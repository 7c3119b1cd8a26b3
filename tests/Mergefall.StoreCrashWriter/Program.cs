using System.Globalization;
using Mergefall.Engine.Storage;
using Mergefall.Game.Progress;

namespace Mergefall.StoreCrashWriter;

/// <summary>
/// Saves progress records in a loop into the store in the given folder and prints the number of each record
/// once its save has returned. The crash test kills this process at random moments.
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        if (args.Length != 1)
        {
            Console.Error.WriteLine("usage: store-crash-writer FOLDER");
            return 2;
        }

        var saves = new SaveSystem(FilePreferenceStore.OpenInFolder(args[0]));
        saves.Load();
        var data = saves.GetSaveData;
        Console.Out.WriteLine("ready " + data.LevelIndex.ToString(CultureInfo.InvariantCulture));
        Console.Out.Flush();
        for (var n = data.LevelIndex + 1; ; n++)
        {
            data.LevelIndex = n;
            data.Money = n * 3;
            data.BoughtCategoryIndex = [0, n % 7];
            saves.Save();
            Console.Out.WriteLine(n.ToString(CultureInfo.InvariantCulture));
            Console.Out.Flush();
        }
    }
}
