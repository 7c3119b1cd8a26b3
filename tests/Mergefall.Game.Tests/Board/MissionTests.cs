/*
 * Checks how missions are drawn from a level's chains, how top-grade things fly to their icons and
 * pay out, and how an emptied board completes the level. Tests about random choices build scenes
 * over a range of seeds and check both the limits and that each permitted outcome turns up. The
 * payout and completion tests play real merges and then run frames until a state changes. They
 * compare saved money, positions and stage times along the way.
 */
using System.Numerics;
using Mergefall.Engine.Rendering;
using Mergefall.Engine.UI;
using Mergefall.Game.Model;
using Mergefall.Game.UI;

namespace Mergefall.Game.Tests.Board;

/// <summary>
/// Classes in the same xUnit collection do not run in parallel with one another, which matters for
/// tests that share process-wide state.
/// </summary>
[Collection(ProcessStateCollection.Name)]
public sealed class MissionTests
{
    [Fact]
    public void Missions_are_three_to_five_distinct_categories_with_counts_their_chains_can_fulfil()
    {
        var sizes = new HashSet<int>();
        for (var seed = 1; seed <= 25; seed++)
        {
            // Nine chains over seven categories force some categories to repeat, which allows
            // mission counts above 1.
            var scene = new BoardScene(gradeCounts: [2, 2, 2, 2, 2, 2, 2], bought: [0, 1, 2, 3, 4, 5, 6], minSpawnCategory: 9, seed: seed);
            var level = scene.Level;
            var distinct = level.MissionCategories.Distinct().Count();
            var icons = level.MissionIcons;

            // The number of distinct categories caps the missions: with four there may be 3 or 4,
            // and with two there must be exactly 2.
            Assert.InRange(icons.Count, Math.Min(3, distinct), Math.Min(5, distinct));
            Assert.Equal(icons.Count, icons.Select(i => i.CategoryIndex).Distinct().Count());
            foreach (var icon in icons)
            {
                // A mission asks for fewer merges than its category has chains, but at least one:
                // three chains allow 1 or 2, and a single chain gives 1.
                var chains = level.MissionCategories.Count(c => c == icon.CategoryIndex);
                Assert.InRange(icon.CountMerge, 1, Math.Max(1, chains - 1));
            }

            Assert.Equal(scene.Ui.SpawnedIcons, icons);
            Assert.Equal(icons, scene.Panel.Icons);
            sizes.Add(icons.Count);
        }

        // Seeing each size at least once guards against a draw that stays within the limits but
        // sticks to one value.
        Assert.Equal([3, 4, 5], sizes.Order());
    }

    [Fact]
    public void Four_chains_of_one_category_make_one_mission_of_count_1_2_or_3()
    {
        var counts = new HashSet<int>();
        for (var seed = 1; seed <= 30; seed++)
        {
            // Four chains of the one category permit counts from 1 to 3, and the seeds together
            // must produce each of them.
            var scene = new BoardScene(gradeCounts: [2], minSpawnCategory: 4, seed: seed);
            counts.Add(Assert.Single(scene.Level.MissionIcons).CountMerge);
        }

        Assert.Equal([1, 2, 3], counts.Order());
    }

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(720, 1280)]
    [InlineData(1920, 1080)]
    [InlineData(600, 1400)]
    public void A_mission_icon_s_world_point_shows_right_on_the_icon_whatever_the_screen_size(int width, int height)
    {
        var scene = new BoardScene(gradeCounts: [2, 2, 2], bought: [0, 1, 2], minSpawnCategory: 6);
        scene.Host.Input.SetScreenSize(width, height);
        // Frames must pass after the resize so that the layout and the icons' world points follow
        // the new screen.
        scene.Host.RunFrames(2);

        Assert.True(scene.Level.MissionIcons.Count >= 2);
        foreach (var icon in scene.Level.MissionIcons)
        {
            var rect = icon.Object.GetComponent<RectTransform>()!;
            var onScreen = scene.Camera.WorldToScreenPoint(icon.WorldPos);
            // The depth is checked as well as x and y, because a point at any depth along the same
            // line of sight would still cover the icon.
            Assert.Equal(MissionIcon.FlightDepth, onScreen.Z, 3);
            Assert.Equal(rect.ScreenPosition.X, onScreen.X, 0.5f);
            Assert.Equal(rect.ScreenPosition.Y, onScreen.Y, 0.5f);
            Assert.True(rect.ScreenRect.Contains(new Vector2(onScreen.X, onScreen.Y)));
        }
    }

    [Fact]
    public void The_arrival_that_completes_a_mission_pays_double_and_the_mission_pays_once_more()
    {
        // With two grades and a single chain, one merge gives the top grade and that arrival alone
        // completes the mission.
        var scene = new BoardScene(gradeCounts: [2, 2], minSpawnCategory: 1);
        var icon = Assert.Single(scene.Level.MissionIcons);
        Assert.Equal((0, 1), (icon.CategoryIndex, icon.CountMerge));
        scene.Settle();

        scene.DragOnto(scene.Things[0], scene.Things[1]);
        Assert.True(scene.Host.RunUntil(() => scene.Things.Any(t => t.GradeIndex == 1), 120));
        var top = scene.Things.Single(t => t.GradeIndex == 1);
        // A top-grade thing gets no body and waits at its spawn point before flying, so its
        // position must be unchanged after 0.2 s.
        var hangsAt = top.Transform.Position;
        scene.Host.RunSeconds(0.2f);
        Assert.Equal(hangsAt, top.Transform.Position);
        Assert.Null(top.Body);

        Assert.True(scene.Host.RunUntil(() => icon.IsComplete, 120));
        Assert.Equal(icon.WorldPos, top.Transform.Position);
        Assert.Contains(top.Object.Transform.Children, c => c.Object.GetComponent<TrailRenderer>() is not null);
        // The money comes in two steps: 10 from the mission on arrival, then 20, the doubled
        // payment, once the thing is gone, making 30. The stored amount must match at both steps.
        Assert.Equal(10, scene.Save.Money); // the mission's own payout
        Assert.Equal(10, scene.StoredMoney);

        Assert.True(scene.Host.RunUntil(() => scene.Things.Count == 0, 120));
        Assert.Equal(30, scene.Save.Money);
        Assert.Equal(30, scene.StoredMoney);
        Assert.Equal(30, scene.Level.MoneyForLevel);
        Assert.Equal(30, scene.Ui.MoneyShown[^1]);
    }

    [Fact]
    public void Arrivals_below_the_count_pay_once_and_a_top_grade_thing_with_no_open_mission_shrinks_where_it_hangs()
    {
        // Three chains serve a mission of two, so the third top-grade thing finds no open mission.
        var scene = SceneWithMissionCount(2);
        var icon = scene.Level.MissionIcons[0];
        var paid = new List<int>();

        for (var pair = 0; pair < 3; pair++)
        {
            scene.Settle();
            var before = scene.Save.Money;
            // Things that can still be dragged have a body, and here they share one category and
            // grade, so any two of them form a pair.
            var twins = scene.Things.Where(t => t.Body is not null).Take(2).ToList();
            scene.DragOnto(twins[0], twins[1]);
            Assert.True(scene.Host.RunUntil(() => scene.Things.Any(t => t.GradeIndex == 1), 120));
            var top = scene.Things.Single(t => t.GradeIndex == 1);
            var hangsAt = top.Transform.Position;
            Assert.True(scene.Host.RunUntil(() => top.IsDestroyed, 200));
            paid.Add(scene.Save.Money - before);
            if (pair == 2)
            {
                // The third thing ends where it appeared, which shows that it shrank in place
                // instead of flying to an icon.
                Assert.Equal(hangsAt, top.Transform.Position);
            }
        }

        // The first arrival pays 10; the second completes the mission and pays 20 doubled plus 10
        // from the mission; the third pays a plain 10.
        Assert.Equal([10, 30, 10], paid);
        Assert.True(icon.IsComplete);
    }

    [Fact]
    public void The_empty_board_completes_the_level_half_a_second_then_two_seconds_later()
    {
        var scene = new BoardScene(gradeCounts: [2], minSpawnCategory: 1);
        scene.Settle();
        scene.DragOnto(scene.Things[0], scene.Things[1]);
        Assert.True(scene.Host.RunUntil(() => scene.Things.Count == 0, 300));
        // Start of the first wait, taken in stage time so that the result does not depend on how
        // fast the test runs.
        var emptied = scene.Stage.Time.Time;
        double? effectAt = null;
        double? completeAt = null;
        var dt = scene.Host.FrameTime;

        // Runs one frame at a time to note the first frame of each event. The limit ends the loop
        // if the level never completes.
        for (var i = 0; i < 200 && completeAt is null; i++)
        {
            scene.Host.RunFrame();
            if (effectAt is null && scene.CompletionEffect.IsPlaying)
            {
                effectAt = scene.Stage.Time.Time;
            }

            if (scene.GameManager.ActiveState == State.Complete)
            {
                completeAt = scene.Stage.Time.Time;
            }
        }

        // An event is seen at the first frame after it is due, so it may come up to one frame
        // late; 1e-4 absorbs rounding.
        Assert.InRange(effectAt!.Value - emptied, 0.5 - 1e-4, 0.5 + dt + 1e-4);
        var (money, handedAt) = Assert.Single(scene.Ui.MoneyForLevelCalls);
        Assert.Equal(30, money);
        // The level's money must reach the UI in the same frame as the effect, not two seconds
        // later with the completion.
        Assert.Equal(effectAt.Value, handedAt, 6);
        Assert.InRange(completeAt!.Value - effectAt.Value, 2 - 1e-4, 2 + dt + 1e-4);
        Assert.Equal(1, scene.Save.LevelIndex);
    }

    [Fact]
    public void The_last_two_things_leaving_close_together_complete_the_level_once()
    {
        var scene = new BoardScene(gradeCounts: [2], minSpawnCategory: 2);
        var completions = 0;
        scene.GameManager.OnComplete += () => completions++;
        scene.Settle();
        // A copy keeps the indexes steady, since the level's own list changes once the first pair
        // merges.
        var things = scene.Things.ToList();

        scene.DragOnto(things[0], things[1]);
        scene.DragOnto(things[2], things[3]);
        // Long enough for both merges, both departures and the 2.5 s of waits, so a second
        // completion would have had time to show.
        scene.Host.RunSeconds(8f);

        Assert.Equal(1, completions);
        Assert.Equal(1, scene.Save.LevelIndex);
        Assert.Equal(State.Complete, scene.GameManager.ActiveState);
    }

    /// <summary>
    /// Searches seeds until the level's first mission has the wanted count. With three chains that
    /// can be 1 or 2; any other request ends in the exception.
    /// </summary>
    private static BoardScene SceneWithMissionCount(int count)
    {
        for (var seed = 1; seed < 60; seed++)
        {
            var scene = new BoardScene(gradeCounts: [2], minSpawnCategory: 3, seed: seed);
            if (scene.Level.MissionIcons[0].CountMerge == count)
            {
                return scene;
            }
        }

        throw new InvalidOperationException($"no seed gives a mission of count {count}");
    }
}
