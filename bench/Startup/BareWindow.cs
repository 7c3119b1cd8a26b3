using System.Diagnostics;
using System.Globalization;
using Mergefall.Engine.Raylib;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Mergefall.Bench.Startup;

/// <summary>
/// The floor the game's start-up is compared with: a raylib window of the game window's size and flags that shows one
/// cleared frame. Run as a process of its own (the bench program re-launched with <see cref="Argument"/>), it writes
/// the <see cref="Stopwatch"/> timestamp after its first frame to the file named after the argument, as the game does.
/// </summary>
internal static class BareWindow
{
    public const string Argument = "--bare-window";

    public static int Run(string stampPath)
    {
        var options = new WindowHostOptions();
        RL.SetTraceLogLevel(TraceLogLevel.Warning);

        // The flags the window host opens its window with.
        RL.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.Msaa4xHint | ConfigFlags.VSyncHint);
        RL.InitWindow(options.WindowWidth, options.WindowHeight, options.Title);
        if (!RL.IsWindowReady())
        {
            Console.Error.WriteLine("bare window: the display refused the window");
            return 1;
        }

        RL.SetTargetFPS(options.TargetFps);
        RL.BeginDrawing();
        RL.ClearBackground(Color.Black);
        RL.EndDrawing();
        File.WriteAllText(stampPath, Stopwatch.GetTimestamp().ToString(CultureInfo.InvariantCulture));
        RL.CloseWindow();
        return 0;
    }
}
