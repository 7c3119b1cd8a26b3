using System.Globalization;
using Mergefall.Engine.Core;
using Mergefall.Engine.Hosting;
using Mergefall.Engine.Raylib;
using Mergefall.Engine.Raylib.UI;
using Mergefall.Engine.Scene;

namespace Mergefall.App;

/// <summary>
/// Runs a scene other than the game, whatever it has read before: headless for a number of frames with one summary
/// line, or in the window. These scenes keep no log file, play no sound and leave the player's progress alone; the
/// game has its own run (<see cref="GameCommand.StartGame"/>).
/// </summary>
internal static class SceneRunner
{
    /// <summary>Frames a headless run plays when <c>--frames</c> is left out.</summary>
    public const int HeadlessFrames = 60;

    public static int Run(RunOptions options, SceneContent content, TextWriter output, TextWriter error)
    {
        var scene = Scenes.Named(options.Scene);
        using var logger = new LineLogger(error, logFile: null);
        var errors = new ErrorLog(logger);
        var stage = new Stage(random: new GameRandom(options.Seed), errors: errors);

        if (options.Headless)
        {
            var host = new HeadlessHost(stage);
            var describe = content(stage);
            var count = options.Frames ?? HeadlessFrames;
            host.RunFrames(count);
            output.WriteLine(string.Create(
                CultureInfo.InvariantCulture,
                $"mergefall: ran {count} frames of the {scene.Words} headless; {describe()}, {errors.ErrorCount} errors logged"));
            return 0;
        }

        var window = new WindowHost(stage, new WindowHostOptions
        {
            Title = $"{ShippedFiles.Name} - {scene.Words}",
            IconFile = ShippedFiles.Icon,
            Frames = options.Frames ?? 0,
            ScreenshotPath = options.Screenshot,
            ErrorOutput = error,
        });
        // Not disposed: its textures die with the window's context when the host closes it.
        UiRenderer.PrepareFonts(ShippedFiles.Fonts);
        UiRenderer.AttachTo(window);
        content(stage);
        return window.Run();
    }
}
