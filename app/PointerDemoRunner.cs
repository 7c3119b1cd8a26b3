/*
 * Loads the content's templates, picks the hand model out of them and plays the pointer demo with
 * it. A problem in the templates ends the run with the usage status before a stage exists.
 * Otherwise the scene is built on a fresh stage and driven either for a set number of frames, with
 * a summary line at the end, or by the window until it closes.
 */
using System.Globalization;
using Mergefall.Engine.Content;
using Mergefall.Engine.Hosting;
using Mergefall.Engine.Raylib;
using Mergefall.Engine.Raylib.UI;
using Mergefall.Engine.Scene;
using Mergefall.Game.Flow;
using Mergefall.Game.Tutorials;

namespace Mergefall.App;

/// <summary>
/// Runs the pointer demo, in the window or headless. It reads only the content's templates, for the tutorial hand,
/// and keeps no player data.
/// </summary>
internal static class PointerDemoRunner
{
    /// <summary>
    /// The template, and below it the part inside that template, which the demo shows as its hand;
    /// both must match the names in the content.
    /// </summary>
    private const string HandTemplate = "Hand";
    private const string HandModel = "HandModel";

    public static int Run(RunOptions options, TextWriter output, TextWriter error)
    {
        var contentFolder = options.Content ?? Path.Combine(AppContext.BaseDirectory, "content");
        var templatesFolder = Path.Combine(contentFolder, ConfigLoader.TemplatesFolderName);
        var problems = new List<ContentProblem>();
        // The whole folder is loaded, so a problem in a template the demo does not use stops it
        // too.
        var templates = TemplateLibrary.LoadFolder(templatesFolder, ConfigLoader.GameRegistry(), problems, templatesFolder);
        if (problems.Count > 0)
        {
            foreach (var problem in problems)
            {
                error.WriteLine($"mergefall: {problem}");
            }

            error.WriteLine($"mergefall: {problems.Count} problem{(problems.Count == 1 ? "" : "s")} in the templates at {templatesFolder}; nothing was started");
            return GameCommand.UsageStatus;
        }

        // A missing template or part gives null without counting as a problem, and that null is
        // passed on to the scene.
        var hand = templates.Find(HandTemplate)?.Find(HandModel);
        // Without a log file the messages go to the console only, so no data folder is needed.
        using var logger = new LineLogger(error, logFile: null);
        var errors = new ErrorLog(logger);
        var stage = new Stage(random: new GameRandom(options.Seed), errors: errors);

        if (options.Headless)
        {
            var host = new HeadlessHost(stage);
            var demo = PointerDemoScene.Build(stage, hand, TutorialType.MoveInfinitive);
            var count = options.Frames ?? 60;
            host.RunFrames(count);
            output.WriteLine(string.Create(
                CultureInfo.InvariantCulture,
                $"mergefall: ran {count} frames of the pointer demo headless; gesture {demo.Demo.Gesture}, tutorial {(demo.Tutorial.IsTutorialActive ? "playing" : "idle")}, {errors.ErrorCount} errors logged"));
            return 0;
        }

        var window = new WindowHost(stage, new WindowHostOptions
        {
            Title = "Mergefall - pointer demo",
            Frames = options.Frames ?? 0,
            ScreenshotPath = options.Screenshot,
            ErrorOutput = error,
        });
        // Not disposed: its textures die with the window's context when the host closes it.
        UiRenderer.AttachTo(window);
        PointerDemoScene.Build(stage, hand, TutorialType.MoveInfinitive);
        return window.Run();
    }
}
