using System.Numerics;
using Mergefall.Game.Board;
using Mergefall.Game.Model;
using Xunit.Abstractions;

namespace Mergefall.Game.Tests.Board;

/// <summary>How a level's things come onto an arena that cannot hold them all at once, and stay on it.</summary>
[Collection(ProcessStateCollection.Name)]
public sealed class SpawningTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(8, 4)]
    [InlineData(5, 9)]
    public void A_level_bigger_than_its_arena_arrives_as_the_board_empties_and_still_merges_out_completely(int capacity, int seed)
    {
        var scene = new BoardScene(gradeCounts: [3, 3], bought: [0, 1], minSpawnCategory: 12, seed: seed, botLevels: 1, tune: c =>
        {
            Arena(c).Capacity = capacity;
            return c;
        });
        var level = scene.Level;
        var total = scene.Things.Count + level.PendingThingCount;
        Assert.Equal(12, level.MissionCategories.Count);
        Assert.InRange(total, 24, 36);
        Assert.Equal(capacity, scene.Things.Count);

        var seen = new HashSet<Thing>(scene.Things);
        var mostOnBoard = 0;
        var mostListed = 0;
        var completedWithThingsWaiting = false;
        scene.GameManager.OnComplete += () => completedWithThingsWaiting = level.PendingThingCount > 0 || level.Things.Count > 0;
        var bot = scene.Bot!;
        Assert.True(scene.Host.RunUntil(
            () =>
            {
                mostOnBoard = Math.Max(mostOnBoard, level.Things.Count(t => t.Body is not null));
                mostListed = Math.Max(mostListed, level.Things.Count);
                seen.UnionWith(level.Things);
                return bot.Finished;
            },
            60 * 900), "the bot did not finish");

        var report = Assert.Single(bot.Reports);
        output.WriteLine(report.ToJson());
        Assert.Null(bot.Failure);
        Assert.Equal(State.Complete, scene.GameManager.ActiveState);
        Assert.False(completedWithThingsWaiting);
        Assert.Equal(capacity, mostOnBoard);

        // A merge's new thing is made while the pair it replaces is still listed, for the rest of that frame.
        Assert.InRange(mostListed, capacity, capacity + 1);

        // Every thing of the level came onto the board and merged, each chain into one top-grade thing: the board
        // saw the level's things and one new thing per merge, and nothing was left over or lost.
        Assert.Equal((total, total - 12), (report.Things, report.Merges));
        Assert.Equal(total + report.Merges, seen.Count);
        Assert.True(report.MoneyAddsUp, report.ToJson());
        Assert.Empty(scene.Stage.Errors.Entries);
    }

    [Fact]
    public void A_purchase_while_the_arena_is_full_comes_before_the_things_the_level_still_has_waiting()
    {
        var scene = new BoardScene(gradeCounts: [3, 3], minSpawnCategory: 6, tune: c =>
        {
            Arena(c).Capacity = 6;
            return c;
        });
        var level = scene.Level;
        var waiting = level.PendingThingCount;
        Assert.True(waiting > 3);

        scene.Ui.BuyCategory(1);
        Assert.Equal((6, waiting + 3), (scene.Things.Count, level.PendingThingCount));
        Assert.DoesNotContain(scene.Things, t => t.CategoryIndex == 1);

        var onBoard = scene.Things.ToList();
        foreach (var thing in onBoard.Take(3))
        {
            thing.DestroyThing();
        }

        scene.Host.RunFrames(3);
        var arrived = scene.Things.Except(onBoard).ToList();
        Assert.Equal([0, 0, 1], arrived.Where(t => t.CategoryIndex == 1).Select(t => t.GradeIndex).Order());
        Assert.Equal(3, arrived.Count);
        Assert.Equal(waiting, level.PendingThingCount);
    }

    [Theory]
    [InlineData("under the floor", 0f, -3f, 1f)]
    [InlineData("past the east wall", 9f, 0.4f, 1f)]
    [InlineData("past the west wall", -8f, 0.4f, 1f)]
    [InlineData("past the far wall", 0f, 0.4f, 12f)]
    [InlineData("past the near wall", 0f, 0.4f, -10f)]
    public void A_thing_that_leaves_the_arena_is_put_back_into_the_spawn_box_at_rest_and_lands_on_the_board(string where, float x, float y, float z)
    {
        var scene = new BoardScene(gradeCounts: [3], minSpawnCategory: 2);
        scene.Settle();
        var thing = scene.Things[0];
        thing.Body!.Position = new Vector3(x, y, z);
        thing.Body.Velocity = new Vector3(0f, -30f, 0f);

        scene.Host.RunFrame();

        var p = thing.Transform.Position;
        Assert.True(p.X is >= -3f and <= 3f && p.Y is >= 3f and <= 6f && p.Z is >= -4f and <= 6f, $"{where}: put back at {p}");
        Assert.Equal(Vector3.Zero, thing.Body.Velocity);
        Assert.Equal(1, scene.Level.ThingsPutBack);

        scene.Settle();
        Assert.InRange(thing.Transform.Position.Y, 0f, 2.5f);
        Assert.Equal(1, scene.Level.ThingsPutBack);
        Assert.Empty(scene.Stage.Errors.Entries);
    }

    [Fact]
    public void Things_resting_against_the_walls_or_held_past_them_stay_where_they_are()
    {
        var scene = new BoardScene(gradeCounts: [3], minSpawnCategory: 2);
        scene.Settle();
        var nearWall = scene.Things[0];
        nearWall.Body!.Position = new Vector3(4.05f, 0.45f, 7.5f);
        var held = scene.Things[1];
        BoardScene.Pin(held, new Vector3(0f, -5f, 0f));

        scene.Host.RunSeconds(1f);

        Assert.InRange(nearWall.Transform.Position.X, 3.5f, 4.5f);
        Assert.Equal(new Vector3(0f, -5f, 0f), held.Transform.Position);
        Assert.Equal(0, scene.Level.ThingsPutBack);
    }

    /// <summary>
    /// Levels left alone, or made impossible, for four simulated minutes: after two minutes without a merge or a
    /// payout the log has one warning (not one a frame) naming what is on the board and what waits; a merge starts
    /// the count again, and a level that keeps merging says nothing.
    /// </summary>
    [Theory]
    [InlineData("room for one", "1 thing on the board (Thing0.2 x1), no two of them alike to merge; 3 waiting for room (the arena holds 1).")]
    [InlineData("left alone", "4 things on the board (Thing0.0 x2, Thing0.1 x1, Thing0.2 x1), 1 kind of them with a twin to merge; 0 waiting for room (the arena holds 120).")]
    [InlineData("merged at three minutes", "")]
    public void A_level_without_a_merge_or_a_payout_for_two_minutes_says_what_is_stuck_once(string situation, string stuck)
    {
        var scene = new BoardScene(gradeCounts: [4], minSpawnCategory: 1, tune: c =>
        {
            Arena(c).Capacity = situation == "room for one" ? 1 : 120;
            return c;
        });
        scene.Settle();

        scene.Host.RunSeconds(LevelPrefab.StallSeconds - 10f);
        Assert.Empty(scene.Stage.Errors.Entries);
        scene.Host.RunSeconds(60f);
        if (situation == "merged at three minutes")
        {
            Assert.Single(scene.Stage.Errors.Entries);
            var twins = scene.Things.Where(t => t.GradeIndex == 0).ToList();
            scene.DragOnto(twins[0], twins[1]);
            Assert.InRange(scene.Level.SecondsWithoutProgress, 0f, 1f);
        }

        scene.Host.RunSeconds(100f);

        var warnings = scene.Stage.Errors.Entries.Select(e => e.Message).ToList();
        if (stuck.Length == 0)
        {
            // Warned once at two minutes, then a merge; the two minutes since have not run out yet.
            Assert.Single(warnings);
            Assert.InRange(scene.Level.SecondsWithoutProgress, 100f, LevelPrefab.StallSeconds);
            return;
        }

        var warning = Assert.Single(warnings);
        Assert.Equal($"Level 1 (Level0) has made no merge and no payout for 120 s: {stuck}", warning);
        Assert.Equal(0, scene.Stage.Errors.ErrorCount);
    }

    private static LevelPrefab Arena(Config config) => config.LevelAssets.LevelPrefabs[0]!.GetComponent<LevelPrefab>()!;
}
