namespace Mergefall.App;

/// <summary>
/// Every scene the program opens, in the order the command line lists them. A new scene is one entry: <c>--scene</c>
/// accepts the names here, <c>--help</c> shows each with its help line, and <c>--autoplay</c> is refused for a scene
/// that does not play it.
/// </summary>
internal static class Scenes
{
    /// <summary>The game itself, which <c>--scene</c> opens when it is left out; only it starts at a <c>--level</c>.</summary>
    public const string Game = "game";

    public static readonly IReadOnlyList<SceneEntry> All =
    [
        new(Game, "the merge game, from the player's stored progress", PlaysAutoplay: true, GameCommand.StartGame),
        new("trajectory-editor", "an editor for the tutorial hand's trajectories, previewing the shipped ones", PlaysAutoplay: false, TrajectoryEditorRunner.Run),
        new("motion-rig", "a ball and a cube steered by each motion-control scheme in turn", PlaysAutoplay: false, (options, output, error, _, _) => MotionRigRunner.Run(options, output, error)),
        new("showcase", "every kind's chain of grades on an arena under its sky; the arrow keys step through the arenas", PlaysAutoplay: false, (options, output, error, _, _) => ShowcaseRunner.Run(options, output, error)),
        new("pointer-demo", "a 3D hand that follows the pointer, and the cursor tutorial's gestures", PlaysAutoplay: false, (options, output, error, _, _) => PointerDemoRunner.Run(options, output, error)),
    ];

    /// <summary>The entry of a name the command line has accepted, so one of <see cref="All"/>.</summary>
    public static SceneEntry Named(string name) => All.Single(scene => scene.Name == name);
}
