/*
 * Runs the whole game scene on the shipped content to check how two tutorials share the screen:
 * the cursor tutorial, which plays a configured gesture, and the hand that teaches the first
 * merge. Boot builds the scene with a chosen gesture and stored progress, and that progress
 * decides whether the first-merge hand is due. The tests then run frames, enter game states
 * through the GameManager and merge things with DragOnto. While the first-merge hand is due the
 * gesture must stay silent, and after the merge it may play from the next level start.
 */
using System.Numerics;
using Mergefall.Engine.Hosting;
using Mergefall.Engine.Rendering;
using Mergefall.Engine.Storage;
using Mergefall.Game.Board;
using Mergefall.Game.Flow;
using Mergefall.Game.Model;
using Mergefall.Game.Progress;
using Mergefall.Game.Tutorials;

namespace Mergefall.Game.Tests.Tutorials;

/// <summary>The two tutorials in the game scene on the shipped content: which hand teaches when.</summary>
[Collection(ProcessStateCollection.Name)]
public class GameSceneTutorialTests
{
    /// <summary>
    /// Progress with the tutorial marked as complete, so the first-merge hand is not due and the
    /// gesture is free to play.
    /// </summary>
    private const string PastTheTutorial = """{"LevelIndex":3,"LevelSortIndex":0,"Money":0,"IsTutorialComplete":true,"BoughtCategoryIndex":[0]}""";

    [Fact]
    public void The_game_scene_plays_the_configured_gesture_until_a_press_and_again_from_the_next_level_start()
    {
        var (host, scene, tutorial) = Boot(TutorialType.Click, PastTheTutorial);

        host.RunSeconds(1.55f);
        Assert.True(tutorial.isTutorialActive);
        Assert.True(tutorial.handCursor!.Object.ActiveSelf);
        Assert.True(tutorial.click!.Object.ActiveSelf);

        host.Input.MovePointer(5f, 5f).Press();
        host.RunFrame();
        host.Input.Release();
        // Three seconds is well beyond the 1.55 after which the gesture ran at the start, so this
        // shows that it does not come back by itself within a level.
        host.RunSeconds(3f);
        Assert.False(tutorial.isTutorialActive);
        Assert.False(tutorial.handCursor.Object.ActiveSelf);

        scene.GameManager.Enter(State.Restart);
        host.RunSeconds(1.55f);
        Assert.True(tutorial.isTutorialActive);
        Assert.True(tutorial.click.Object.ActiveSelf);
        Assert.Empty(host.Stage.Errors.Entries);
    }

    [Theory]
    [InlineData(TutorialType.MoveInfinitive)]
    [InlineData(TutorialType.DownSwipe)]
    [InlineData(TutorialType.UpSwipe)]
    [InlineData(TutorialType.RightSwipe)]
    [InlineData(TutorialType.LeftSwipe)]
    [InlineData(TutorialType.MoveRightLeft)]
    [InlineData(TutorialType.Click)]
    public void No_gesture_plays_while_the_first_merge_hand_is_due_or_shown_and_it_comes_back_on_the_level_after(TutorialType gesture)
    {
        var (host, scene, tutorial) = Boot(gesture, storedRecord: null);
        var handSeen = false;
        // The silence is checked on each frame, since a gesture flashing up between two samples
        // would otherwise go unnoticed. The hand need only appear in one of them, so its sightings
        // are collected and checked after the loop.
        for (var frame = 0; frame < 300; frame++)
        {
            host.RunFrame();
            Assert.False(tutorial.isTutorialActive, $"the cursor tutorial plays at frame {frame}");
            Assert.False(tutorial.handCursor!.Object.ActiveSelf, $"the cursor's hand shows at frame {frame}");
            handSeen |= host.Stage.FindObject("HandModel") is { ActiveInHierarchy: true };
        }

        Assert.True(handSeen, "the first-merge hand never showed");

        // A restart of the tutorial level is a level start too, and the hand is still due.
        scene.GameManager.Enter(State.Restart);
        host.RunSeconds(2f);
        Assert.False(tutorial.isTutorialActive);

        // Looked up after the restart, because a restart builds the level anew and things taken
        // from the old one would be stale.
        var level = CurrentLevel(scene);
        DragOnto(host, level.Things[0], level.Things[1]);
        host.RunSeconds(1f);
        // The merge has to do two things: store the tutorial as complete and remove the hand's
        // component. Only then can the level start below bring the gesture.
        Assert.True(scene.Container.Resolve<SaveSystem>().GetSaveData.IsTutorialComplete);
        Assert.Null(host.Stage.FindComponent<Hand3DTutorial>());

        scene.GameManager.Enter(State.Started);
        host.RunSeconds(1.55f);
        Assert.True(tutorial.isTutorialActive);
        Assert.True(tutorial.handCursor!.Object.ActiveSelf);
        Assert.Empty(host.Stage.Errors.Entries);
    }

    [Fact]
    public void The_shipped_game_shows_one_hand_on_the_first_level_and_none_after_it()
    {
        var (host, scene, tutorial) = Boot(gesture: null, storedRecord: null);
        // The gestures are numbered 0 to 6, so a shipped value outside that range selects none of
        // them, and the cursor tutorial stays quiet even after the first merge.
        Assert.True((int)scene.Container.Resolve<Config>().TutorialType is < 0 or > 6);
        host.RunSeconds(2f);
        Assert.True(host.Stage.FindObject("HandModel")!.ActiveInHierarchy);
        Assert.False(tutorial.handCursor!.Object.ActiveSelf);

        var level = CurrentLevel(scene);
        DragOnto(host, level.Things[0], level.Things[1]);
        host.RunSeconds(1f);
        scene.GameManager.Enter(State.Started);
        for (var frame = 0; frame < 240; frame++)
        {
            host.RunFrame();
            Assert.False(tutorial.isTutorialActive || tutorial.handCursor.Object.ActiveSelf, $"the cursor tutorial shows at frame {frame} of level 2");
        }

        Assert.Null(host.Stage.FindComponent<Hand3DTutorial>());
    }

    /// <param name="gesture">Replaces the shipped gesture; null keeps it.</param>
    /// <param name="storedRecord">The stored progress; null for a first start (the tutorial level).</param>
    private static (HeadlessHost Host, GameScene Scene, TutorialCursor Tutorial) Boot(TutorialType? gesture, string? storedRecord)
    {
        var load = ConfigLoader.Load(RepoContent.Folder, clips: RepoContent.Clips);
        Assert.Empty(load.Problems);
        // The with expression makes a changed copy of the loaded config; a null gesture passes the
        // shipped one through.
        var config = gesture is { } chosen ? load.Config with { TutorialType = chosen } : load.Config;

        var store = new MemoryPreferenceStore();
        if (storedRecord is not null)
        {
            // Progress goes into the store before the scene is built on it, so the scene starts
            // from this record and not as a first start.
            store.SetString(SaveSystem.SaveKey, storedRecord);
        }

        var host = new HeadlessHost();
        var scene = GameScene.Build(host.Stage, config, store);
        return (host, scene, host.Stage.FindComponent<TutorialCursor>()!);
    }

    /// <summary>
    /// Needs a level to be in place: without one the lookup throws.
    /// </summary>
    private static LevelPrefab CurrentLevel(GameScene scene) =>
        scene.Container.Resolve<LevelCreator>().CurrentLevel!.GetComponent<LevelPrefab>()!;

    /// <summary>Presses where <paramref name="thing"/> shows, slides onto <paramref name="twin"/> and lets go, as a player does.</summary>
    private static void DragOnto(HeadlessHost host, Thing thing, Thing twin)
    {
        var camera = Camera.FindMain(host.Stage)!;
        // Projects a world position to the screen and drops the depth, as the scripted pointer
        // takes two coordinates.
        Vector2 Screen(Vector3 world)
        {
            var point = camera.WorldToScreenPoint(world);
            return new Vector2(point.X, point.Y);
        }

        var from = Screen(thing.Transform.Position);
        // The slide aims at the point at height 0 below the twin, not at the twin's own centre.
        var to = Screen(twin.Transform.Position with { Y = 0f });
        host.Input.MovePointer(from).Press();
        host.RunFrame();
        // Six steps with a frame each make the drag a movement the game can follow. The last step
        // has i / 6 = 1 and lands exactly on the target.
        for (var i = 1; i <= 6; i++)
        {
            host.Input.MovePointer(Vector2.Lerp(from, to, i / 6f));
            host.RunFrame();
        }

        host.Input.Release();
        // The release is handled in this frame; without it the things would not yet have been
        // dropped when the method returns.
        host.RunFrame();
    }
}
