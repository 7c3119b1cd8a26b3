/*
 * Boots the scene that GameScene.Build composes from the repository's own configuration and checks
 * what a player or tester would meet in it. The tests get a headless host, the scene and an
 * in-memory store from Boot, then feed keys, step frames and read the result from the container.
 * Boot leaves the game playing at level index 0 with nothing stored, so a later store entry comes
 * from the test's own actions.
 */
using System.Numerics;
using Mergefall.Engine.Hosting;
using Mergefall.Engine.Input;
using Mergefall.Engine.Rendering;
using Mergefall.Engine.Storage;
using Mergefall.Engine.UI;
using Mergefall.Game.Flow;
using Mergefall.Game.Model;
using Mergefall.Game.Progress;
using Mergefall.Game.UI;

namespace Mergefall.Game.Tests.Flow;

/// <summary>
/// Belonging to this collection lets a test leave the static service locator changed; outside it,
/// ProcessStateGuardAttribute would fail such a test.
/// </summary>
[Collection(ProcessStateCollection.Name)]
public class GameSceneTests
{
    private static (HeadlessHost Host, GameScene Scene, MemoryPreferenceStore Store) Boot(DebugTools? debugTools = null)
    {
        var load = ConfigLoader.Load(RepoContent.Folder, clips: RepoContent.Clips);
        // Content problems are reported here, before they can surface as a puzzling failure in the
        // scene.
        Assert.Empty(load.Problems);
        var host = new HeadlessHost();
        var store = new MemoryPreferenceStore();
        var scene = GameScene.Build(host.Stage, load.Config, store, debugTools: debugTools);
        host.RunFrame();
        return (host, scene, store);
    }

    [Fact]
    public void The_scene_boots_into_play_on_the_first_arena_under_a_camera_that_sees_it()
    {
        var (host, scene, store) = Boot();

        Assert.Equal(State.Playing, scene.GameManager.ActiveState);
        var level = scene.Container.Resolve<LevelCreator>().CurrentLevel!;
        Assert.Equal("Level_Meadow", level.Name);
        Assert.NotNull(level.Find("Floor")!.GetComponent<MeshRenderer>());
        Assert.Equal(4, level.Find("Walls")!.Transform.ChildCount);

        var camera = host.Stage.FindWithTag("MainCamera")!.GetComponent<Camera>()!;
        // The camera looks against its Forward vector, hence the minus. The board is taken to lie
        // at the world origin, so the negated position points to it. Both vectors have unit
        // length, so a dot product above 0.999 keeps the aim within about 2.6 degrees.
        var view = -camera.Transform.Forward;
        var toBoard = Vector3.Normalize(-camera.Transform.Position);
        Assert.True(Vector3.Dot(view, toBoard) > 0.999f);
        Assert.True(camera.Transform.Up.Y > 0f);
        Assert.NotNull(host.Stage.FindComponent<DirectionalLight>());
        Assert.NotNull(host.Stage.FindComponent<UIMediator>());
        Assert.Empty(store.Values);
        Assert.Empty(host.Stage.Errors.Entries);
    }

    [Fact]
    public void The_console_offers_the_three_level_actions_which_change_the_level_and_save_the_index_they_move_to()
    {
        var (host, scene, store) = Boot(DebugTools.On);
        Assert.Equal(
            [("Levels", "ResetLevel"), ("Levels", "GoToNextLevel"), ("Levels", "GoToPreviousLevel")],
            scene.Console!.Actions);
        var creator = scene.Container.Resolve<LevelCreator>();
        var saves = scene.Container.Resolve<SaveSystem>();

        // The keys open the console, move from the first action to the second, GoToNextLevel, and
        // run it; each tap gets its own frame. Reordering the actions would make this run another
        // one.
        host.Input.Tap(Key.Backquote);
        host.RunFrame();
        host.Input.Tap(Key.Down);
        host.RunFrame();
        host.Input.Tap(Key.Enter);
        host.RunFrame();

        Assert.Equal(1, saves.GetSaveData.LevelIndex);
        Assert.Equal("Level_Sand", creator.CurrentLevel!.Name);
        Assert.Equal(State.Playing, scene.GameManager.ActiveState);
        // The trailing comma stops a value such as 10 from matching.
        Assert.Contains("\"LevelIndex\":1,", store.GetString(SaveSystem.SaveKey), StringComparison.Ordinal);

        var before = creator.CurrentLevel;
        Assert.True(scene.Console.Invoke("Levels", "ResetLevel"));
        Assert.True(before.IsDestroyed);
        Assert.Equal("Level_Sand", creator.CurrentLevel!.Name);

        // The first call steps from 1 to 0. The second finds no earlier level, yet Invoke still
        // returns true and the index stays at 0.
        Assert.True(scene.Console.Invoke("Levels", "GoToPreviousLevel"));
        Assert.True(scene.Console.Invoke("Levels", "GoToPreviousLevel"));
        Assert.Equal(0, saves.GetSaveData.LevelIndex);
        Assert.Equal("Level_Meadow", creator.CurrentLevel!.Name);
        Assert.Contains("\"LevelIndex\":0,", store.GetString(SaveSystem.SaveKey), StringComparison.Ordinal);
    }

    [Fact]
    public void A_scene_built_without_the_testers_shortcuts_has_no_console_and_ignores_their_keys()
    {
        var (host, scene, store) = Boot();
        var creator = scene.Container.Resolve<LevelCreator>();
        var level = creator.CurrentLevel;

        // Backquote, Down and Enter are the sequence that moves to the next level when the console
        // exists.
        foreach (var key in (Key[])[Key.F1, Key.Backquote, Key.Down, Key.Enter, Key.W])
        {
            host.Input.Tap(key);
            host.RunFrame();
        }

        host.Input.Press(Key.L);
        host.RunFrames(3);

        Assert.Null(scene.Console);
        Assert.Null(host.Stage.FindComponent<DebugConsole>());
        Assert.Null(host.Stage.FindObject(DebugConsole.ObjectName + "Overlay"));
        Assert.Equal(State.Playing, scene.GameManager.ActiveState);
        // Comparing the instance, not the name, also rules out a rebuild of the same level.
        Assert.Same(level, creator.CurrentLevel);
        Assert.Equal(0, scene.Container.Resolve<SaveSystem>().GetSaveData.LevelIndex);
        Assert.Empty(store.Values);
    }
}
