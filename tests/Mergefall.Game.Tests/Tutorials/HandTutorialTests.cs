using System.Numerics;
using Mergefall.Engine.Scene;
using Mergefall.Game.Flow;
using Mergefall.Game.Model;
using Mergefall.Game.Tests.Board;
using Mergefall.Game.Tutorials;

namespace Mergefall.Game.Tests.Tutorials;

/// <summary>
/// The first-merge tutorial on the board with the shipped hand template. The two tutorial things are pinned where
/// the test wants them, so the hand's path is known; times count from the frame the hand first glides.
/// </summary>
[Collection(ProcessStateCollection.Name)]
public sealed class HandTutorialTests
{
    private static readonly Vector3 First = new(-2f, 0.5f, 0f);
    private static readonly Vector3 Second = new(2f, 0.5f, 0f);

    private static readonly Lazy<Hand3DTutorial> ShippedHand = new(() =>
        ConfigLoader.Load(RepoContent.Folder, clips: RepoContent.Clips).Config.LevelAssets.Hand3DTutorial!.GetComponent<Hand3DTutorial>()!);

    private long _glideFrame;

    /// <summary>Seconds into the run of the hand, whether it shows, and how far along from the first thing to the second it stands.</summary>
    [Theory]
    [InlineData(0.5f, true, 0.75f)]
    [InlineData(0.9f, true, 0.99f)]
    [InlineData(1.2f, false, 1f)]
    [InlineData(1.45f, false, 1f)]
    [InlineData(1.75f, true, 0.4375f)]
    [InlineData(2.0f, true, 0.75f)]
    [InlineData(2.7f, false, 1f)]
    [InlineData(3.5f, true, 0.75f)]
    public void The_hand_glides_one_second_from_the_first_thing_to_the_second_then_hides_half_a_second(float seconds, bool shown, float along)
    {
        var scene = TutorialLevel();
        var hand = WaitForHand(scene);

        RunTo(scene, seconds);

        Assert.Equal(shown, hand.Object.ActiveSelf);
        AssertNear(Vector3.Lerp(First, Second, along), hand.Position);
    }

    [Fact]
    public void A_moved_thing_is_followed_from_the_next_glide_on_while_the_current_one_ends_where_it_aimed()
    {
        var scene = TutorialLevel();
        var hand = WaitForHand(scene);
        var newFirst = new Vector3(-1f, 0.5f, 4f);
        var newSecond = new Vector3(3f, 0.5f, -3f);

        RunTo(scene, 0.5f);
        BoardScene.Pin(scene.Things[1], newSecond);
        RunTo(scene, 1.2f);
        AssertNear(Second, hand.Position);

        BoardScene.Pin(scene.Things[0], newFirst);
        RunTo(scene, 2.0f);
        Assert.True(hand.Object.ActiveSelf);
        AssertNear(Vector3.Lerp(newFirst, newSecond, 0.75f), hand.Position);
    }

    [Fact]
    public void Holding_the_pointer_hides_the_hand_at_once_and_it_stays_hidden_until_the_next_glide()
    {
        var scene = TutorialLevel();
        var hand = WaitForHand(scene);

        RunTo(scene, 0.3f);
        scene.Host.Input.Press();
        scene.Host.RunFrame();
        Assert.False(hand.Object.ActiveSelf);
        RunTo(scene, 0.6f);
        Assert.False(hand.Object.ActiveSelf);

        scene.Host.Input.Release();
        RunTo(scene, 0.9f);
        Assert.False(hand.Object.ActiveSelf);
        RunTo(scene, 1.6f);
        Assert.True(hand.Object.ActiveSelf);
    }

    /// <summary>The tutorial pair (category 0, grade 1 of three), or a pair the test adds of another category and grade.</summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 0)]
    public void The_first_merge_of_any_pair_saves_the_tutorial_as_done_before_the_hand_is_gone(int category, int grade)
    {
        var scene = TutorialLevel();
        var hand = WaitForHand(scene);
        var tutorial = hand.Object.GetComponentInParent<Hand3DTutorial>()!;
        var pair = category == 0
            ? (scene.Things[0], scene.Things[1])
            : (scene.Add(category, grade, new Vector3(0f, 0.5f, 5f)), scene.Add(category, grade, new Vector3(1f, 0.5f, 5f)));
        BoardScene.Pin(pair.Item1, new Vector3(0f, 0.5f, 5f));
        BoardScene.Pin(pair.Item2, new Vector3(1f, 0.5f, 5f));

        // Heard after the tutorial's own handler, in the same call.
        var seen = (Saved: false, Gone: true);
        scene.Merger.OnMerge += (_, _) => seen = (scene.Store.GetString("SaveData_KEY").Contains("\"IsTutorialComplete\":true", StringComparison.Ordinal), tutorial.IsDestroyed);

        Assert.True(scene.Merger.Merge(pair.Item1));

        Assert.Equal((true, false), seen);
        Assert.True(scene.Save.IsTutorialComplete);
        scene.Host.RunFrame();
        Assert.True(tutorial.IsDestroyed);
        Assert.True(hand.Object.IsDestroyed);
        Assert.Empty(scene.Stage.Errors.Entries);
    }

    [Fact]
    public void A_restart_before_the_first_merge_takes_the_old_hands_handler_away_and_the_new_hand_brings_its_own()
    {
        var scene = TutorialLevel();
        var oldTutorial = WaitForHand(scene).Object.GetComponentInParent<Hand3DTutorial>()!;

        scene.GameManager.Enter(State.Restart);
        scene.Host.RunFrame();
        Assert.True(oldTutorial.IsDestroyed);

        // Merged before the new level's hand is made: nothing is listening, so the tutorial is not done.
        BoardScene.Pin(scene.Things[0], First);
        BoardScene.Pin(scene.Things[1], First + Vector3.UnitX);
        Assert.True(scene.Merger.Merge(scene.Things[0]));
        scene.Host.RunFrame();
        Assert.False(scene.Save.IsTutorialComplete);
        Assert.DoesNotContain("\"IsTutorialComplete\":true", scene.Store.GetString("SaveData_KEY"), StringComparison.Ordinal);

        scene.GameManager.Enter(State.Restart);
        scene.Host.RunFrame();
        PinPair(scene);
        var newTutorial = WaitForHand(scene).Object.GetComponentInParent<Hand3DTutorial>()!;
        BoardScene.Pin(scene.Things[1], First + Vector3.UnitX);
        Assert.True(scene.Merger.Merge(scene.Things[0]));
        Assert.True(scene.Save.IsTutorialComplete);
        scene.Host.RunFrame();
        Assert.True(newTutorial.IsDestroyed);
        Assert.Empty(scene.Stage.Errors.Entries);
    }

    private static BoardScene TutorialLevel()
    {
        var scene = new BoardScene(gradeCounts: [3, 2], bought: [0, 1], tutorialDone: false, tune: c => c with { LevelAssets = c.LevelAssets with { Hand3DTutorial = ShippedHand.Value.Object } });
        PinPair(scene);
        return scene;
    }

    private static void PinPair(BoardScene scene)
    {
        Assert.Equal(2, scene.Things.Count);
        BoardScene.Pin(scene.Things[0], First);
        BoardScene.Pin(scene.Things[1], Second);
    }

    /// <summary>Runs until the level has made its hand; returns the moving hand model, which has just begun its first glide.</summary>
    private Transform WaitForHand(BoardScene scene)
    {
        Hand3DTutorial? tutorial = null;
        Assert.True(scene.Host.RunUntil(() => (tutorial = scene.Level.Object.GetComponentInChildren<Hand3DTutorial>()) is not null, 200));
        _glideFrame = scene.Stage.Time.FrameCount;
        var model = tutorial!.Object.Find("HandModel")!;
        Assert.True(model.ActiveSelf);

        // Placed on the first thing, then one frame of the glide's default ease-out.
        var dt = scene.Host.FrameTime;
        AssertNear(Vector3.Lerp(First, Second, 1f - ((1f - dt) * (1f - dt))), model.Transform.Position);
        return model.Transform;
    }

    /// <summary>Runs to <paramref name="seconds"/> of the hand's life; the frame it was made in counts as its first.</summary>
    private void RunTo(BoardScene scene, float seconds)
    {
        var target = _glideFrame - 1 + (long)Math.Round(seconds / scene.Host.FrameTime);
        scene.Host.RunFrames((int)(target - scene.Stage.Time.FrameCount));
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 0.02f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, was {actual}");
}
