using System.Globalization;
using Mergefall.Engine.Hosting;
using Mergefall.Engine.Raylib;
using Mergefall.Engine.Raylib.UI;
using Mergefall.Engine.Scene;
using Mergefall.Kits.Motion;

namespace Mergefall.App;

/// <summary>Runs the motion-control rig scene, in the window or headless; it needs neither content nor player data.</summary>
internal static class MotionRigRunner
{
    public static int Run(RunOptions options, TextWriter output, TextWriter error)
    {
        using var logger = new LineLogger(error, logFile: null);
        var errors = new ErrorLog(logger);
        var stage = new Stage(random: new GameRandom(options.Seed), errors: errors);

        if (options.Headless)
        {
            var host = new HeadlessHost(stage);
            var rig = MotionRigScene.Build(stage);
            var count = options.Frames ?? 60;
            host.RunFrames(count);
            output.WriteLine(string.Create(
                CultureInfo.InvariantCulture,
                $"mergefall: ran {count} frames of the motion rig headless; {rig.Switcher.Describe()}, {errors.ErrorCount} errors logged"));
            return 0;
        }

        var window = new WindowHost(stage, new WindowHostOptions
        {
            Title = "Mergefall - motion rig",
            Frames = options.Frames ?? 0,
            ScreenshotPath = options.Screenshot,
            ErrorOutput = error,
        });
        // Not disposed: its textures die with the window's context when the host closes it.
        UiRenderer.AttachTo(window);
        MotionRigScene.Build(stage);
        return window.Run();
    }
}
