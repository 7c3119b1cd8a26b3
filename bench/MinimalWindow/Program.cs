using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Mergefall.Bench.MinimalWindow;

/// <summary>
/// A raylib window of the game window's size and flags that shows cleared frames: <c>minimal-window STAMP FRAMES</c>
/// writes the <see cref="Stopwatch"/> timestamp after its first frame to the file STAMP, as the game does when asked,
/// and closes after FRAMES frames at the game's frame cap.
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        if (args.Length != 2 || !int.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out var frames) || frames < 1)
        {
            Console.Error.WriteLine("usage: minimal-window STAMP-FILE FRAMES");
            return 2;
        }

        RL.SetTraceLogLevel(TraceLogLevel.Warning);

        // The flags and size the game's window opens with.
        RL.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.Msaa4xHint | ConfigFlags.VSyncHint);
        RL.InitWindow(540, 960, "Mergefall");
        if (!RL.IsWindowReady())
        {
            Console.Error.WriteLine("minimal window: the display refused the window");
            return 1;
        }

        RL.SetTargetFPS(60);
        for (var frame = 0; frame < frames && !RL.WindowShouldClose(); frame++)
        {
            RL.BeginDrawing();
            RL.ClearBackground(Color.Black);
            RL.EndDrawing();
            if (frame == 0)
            {
                File.WriteAllText(args[0], Stopwatch.GetTimestamp().ToString(CultureInfo.InvariantCulture));
            }
        }

        RL.CloseWindow();
        return 0;
    }
}
