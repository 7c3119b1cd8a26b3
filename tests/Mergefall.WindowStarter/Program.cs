using System.Globalization;
using Mergefall.Engine.Input;
using Mergefall.Engine.Raylib;
using Mergefall.Engine.Scene;

namespace Mergefall.WindowStarter;

/// <summary>
/// Opens and closes the window host the given number of times, two frames each, and prints how many windows
/// opened. Exits with the first status that is not 0. The start-up tests run it on X servers of their own.
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        if (args.Length != 1 || !int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out var count))
        {
            Console.Error.WriteLine("usage: window-starter COUNT");
            return 2;
        }

        for (var i = 0; i < count; i++)
        {
            var options = new WindowHostOptions { Frames = 2, FixedFrameTime = 1f / 60f, WindowWidth = 90, WindowHeight = 160, ViewWidth = 90, ViewHeight = 160 };
            var status = new WindowHost(new Stage(), options, new ScriptedInput(90, 160)).Run();
            if (status != 0)
            {
                Console.Out.WriteLine("opened " + i.ToString(CultureInfo.InvariantCulture));
                return status;
            }
        }

        Console.Out.WriteLine("opened " + count.ToString(CultureInfo.InvariantCulture));
        return 0;
    }
}
