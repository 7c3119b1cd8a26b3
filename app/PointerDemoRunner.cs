/*
 * Loads and checks the whole template folder before a stage exists, so any problem ends the run
 * with the usage status. Otherwise the hand found there is captured by the callback SceneRunner
 * calls to build the scene, headless or in a window.
 */
using Mergefall.Engine.Content;
using Mergefall.Game.Flow;
using Mergefall.Game.Model;

namespace Mergefall.App;

/// <summary>
/// Starts the pointer demo. It reads only the content's templates, for the tutorial hand, and keeps no player data.
/// </summary>
internal static class PointerDemoRunner
{
    private const string HandTemplate = "Hand";
    private const string HandModel = "HandModel";

    public static int Run(RunOptions options, TextWriter output, TextWriter error)
    {
        var contentFolder = options.Content ?? Path.Combine(AppContext.BaseDirectory, "content");
        var templatesFolder = Path.Combine(contentFolder, ConfigLoader.TemplatesFolderName);
        var problems = new List<ContentProblem>();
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

        // Without a template of that name the hand is null, and the scene is still built with it;
        // nothing is reported here.
        var hand = templates.Find(HandTemplate)?.Find(HandModel);
        return SceneRunner.Run(
            options,
            stage =>
            {
                var demo = PointerDemoScene.Build(stage, hand, TutorialType.MoveInfinitive);
                // Reads the demo when called, after the headless frames, so it gives their final
                // state; a windowed run never calls it.
                return () => $"gesture {demo.Demo.Gesture}, tutorial {(demo.Tutorial.IsTutorialActive ? "playing" : "idle")}";
            },
            output,
            error);
    }
}
