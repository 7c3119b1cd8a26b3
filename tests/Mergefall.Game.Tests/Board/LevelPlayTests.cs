/*
 * Follows a level from its spawned things to its completion. The first tests count and weigh the
 * chains and watch where things appear; the later ones play the tutorial pair, with and without
 * its hand, and buy a category in mid-level. Several scenes hold back the first frame, since the
 * level starts in it and the things are already moving afterwards. Chains, missions and things are
 * read from the current level, which a restart or a next level replaces.
 */
using System.Numerics;
using Mergefall.Game.Board;
using Mergefall.Game.Model;
using Mergefall.Game.Tutorials;

namespace Mergefall.Game.Tests.Board;

[Collection(ProcessStateCollection.Name)]
public sealed class LevelPlayTests
{
    /// <summary>
    /// The count is the minimum plus level index times coefficient, with halves rounded to the even
    /// number: 3 x 0.5 = 1.5 goes to 2, and 3 + 2 makes 5 chains.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0, 3, 3)]
    [InlineData(0.5f, 5, 0, 2)] // 2.5 goes to 2
    [InlineData(0.5f, 7, 0, 4)] // 3.5 goes to 4
    [InlineData(0.5f, 3, 3, 5)]
    public void A_level_spawns_its_chain_count_and_the_chains_add_up_to_one_top_grade_thing_each(float coefficient, int levelIndex, int min, int chains)
    {
        var scene = new BoardScene(gradeCounts: [5, 3], bought: [0, 1], levelIndex: levelIndex, spawnCoefficient: coefficient, minSpawnCategory: min);

        Assert.Equal(chains, scene.Level.MissionCategories.Count);
        foreach (var category in new[] { 0, 1 })
        {
            var grades = scene.Config.TypeThingsConfigs[category].Things.Count;
            var ofCategory = scene.Things.Where(t => t.CategoryIndex == category).ToList();
            // The highest index is grades - 1, so a limit of grades - 2 means that no finished
            // thing is ever spawned.
            Assert.All(ofCategory, t => Assert.InRange(t.GradeIndex, 0, grades - 2));

            // Every chain is worth exactly one thing of the top grade: 2^grade summed over its things.
            var worth = ofCategory.Sum(t => 1 << t.GradeIndex);
            // With five grades a chain is worth 1 << 4 = 16. Different grades below the top add up
            // to 1 + 2 + 4 + 8 = 15 at most, so a chain always contains at least one pair to
            // merge.
            Assert.Equal(scene.Level.MissionCategories.Count(c => c == category) << (grades - 1), worth);
        }
    }

    [Fact]
    public void A_category_of_two_grades_always_gets_the_chain_0_0()
    {
        // The top grade is 1, so only grade 0 can spawn, and it takes two of them to make one: 3
        // chains give 6 things.
        var scene = new BoardScene(gradeCounts: [2], minSpawnCategory: 3);
        Assert.Equal(6, scene.Things.Count);
        Assert.All(scene.Things, t => Assert.Equal((0, 0), (t.CategoryIndex, t.GradeIndex)));
    }

    [Fact]
    public void Things_start_within_the_drawn_cells_of_the_uneven_spawn_box_and_never_inside_each_other()
    {
        var scene = new BoardScene(gradeCounts: [2], minSpawnCategory: 40, runFirstFrame: false);
        var born = new Dictionary<Thing, Vector3>();
        // Not all things need to appear in the first frame, so it watches up to 600 frames until
        // all 80 (40 chains of two) have been seen.
        for (var frame = 0; frame < 600 && born.Count < 80; frame++)
        {
            scene.Host.RunFrame();
            foreach (var thing in scene.Things.Where(t => !born.ContainsKey(t)))
            {
                var p = thing.Transform.Position;
                foreach (var other in scene.Things.Where(o => o != thing))
                {
                    var apart = Vector3.Distance(p, other.Transform.Position);
                    // Checked in the frame of birth, against things that may have moved since
                    // their own. The small allowance covers rounding in the distance.
                    Assert.True(apart >= thing.Radius + other.Radius - 1e-4f, $"frame {frame}: a thing born at {p} overlaps one at {other.Transform.Position} ({apart:0.000} apart)");
                }

                born.Add(thing, p);
            }
        }

        var positions = born.Values.ToList();
        Assert.Equal(80, positions.Count);
        // Floor and not a plain cast, which would put -0.5 into cell 0 instead of -1. The cells
        // are 6 wide, 3 high and 10 deep, and with 80 things every row must turn up.
        Assert.Equal([-3, -2, -1, 0, 1, 2], positions.Select(p => (int)MathF.Floor(p.X)).Distinct().Order());
        Assert.Equal([3, 4, 5], positions.Select(p => (int)MathF.Floor(p.Y)).Distinct().Order());
        Assert.Equal(Enumerable.Range(-4, 10), positions.Select(p => (int)MathF.Floor(p.Z)).Distinct().Order());
        Assert.Equal(80, positions.Distinct().Count());
        Assert.True(positions.Count(p => p.X != MathF.Round(p.X)) > 70, "things start on whole points, not spread within their cells");
        Assert.Empty(scene.Stage.Errors.Entries);
    }

    [Fact]
    public void A_level_of_no_chains_spawns_nothing_makes_no_mission_and_never_completes()
    {
        var scene = new BoardScene(minSpawnCategory: 0);
        // Gives a wrong completion time to show itself: an empty list of missions must not count
        // as all missions done.
        scene.Host.RunSeconds(4f);
        Assert.Empty(scene.Things);
        Assert.Empty(scene.Level.MissionIcons);
        Assert.Equal(State.Playing, scene.GameManager.ActiveState);
    }

    [Fact]
    public void The_tutorial_level_lays_out_its_pair_shows_the_hand_and_its_merge_ends_the_tutorial_for_good()
    {
        var scene = new BoardScene(gradeCounts: [3, 2], tutorialDone: false, withHand: true, minSpawnCategory: 3, runFirstFrame: false);
        // A frame of no time: the level starts and lays out its things, and nothing has moved them yet.
        scene.Host.Loop.RunFrame(0f);

        Assert.Equal(2, scene.Things.Count);
        Assert.Equal([new Vector3(-2, 5, 0), new Vector3(2, 5, 0)], scene.Things.Select(t => t.Transform.Position));
        // Grade 1 of three, so a single merge makes the top grade and can finish the level.
        Assert.All(scene.Things, t => Assert.Equal((0, 1, Quaternion.Identity), (t.CategoryIndex, t.GradeIndex, t.Transform.Rotation)));
        Assert.Empty(scene.Level.MissionIcons);
        Assert.Equal(1, scene.Ui.ClearCount);

        // Stops a tenth of a second short of the delay and then goes a tenth past it, so the hand
        // must appear in between. Inactive objects are searched too, so a hidden hand would also
        // be found.
        scene.Host.RunSeconds(LevelPrefab.TutorialHandDelay - 0.1f);
        Assert.Null(scene.Level.Object.GetComponentInChildren<Hand3DTutorial>(includeInactive: true));
        scene.Host.RunSeconds(0.2f);
        var hand = scene.Level.Object.GetComponentInChildren<Hand3DTutorial>(includeInactive: true);
        Assert.NotNull(hand);

        scene.Settle();
        scene.DragOnto(scene.Things[0], scene.Things[1]);
        scene.Host.RunFrame();
        Assert.True(scene.Save.IsTutorialComplete);
        Assert.Contains("\"IsTutorialComplete\":true", scene.Store.GetString("SaveData_KEY"), StringComparison.Ordinal);
        Assert.True(hand.IsDestroyed);

        Assert.True(scene.Host.RunUntil(() => scene.GameManager.ActiveState == State.Complete, 600));
        // Category 0's payout of 10 and nothing more, since the tutorial level has no mission to
        // pay for.
        Assert.Equal(10, scene.Save.Money);
        Assert.Equal(1, scene.Save.LevelIndex);

        scene.Ui.NextLevel();
        scene.Host.RunFrame();
        // The next level is an ordinary one: the coefficient is 0 here, so it has just the minimum
        // of 3 chains.
        Assert.Equal(3, scene.Level.MissionCategories.Count);
        Assert.NotEmpty(scene.Level.MissionIcons);
        Assert.Empty(scene.Stage.Errors.Entries);
    }

    [Fact]
    public void Merging_the_tutorial_pair_before_the_hand_appears_still_ends_the_tutorial()
    {
        var scene = new BoardScene(gradeCounts: [3, 2], tutorialDone: false, withHand: true, minSpawnCategory: 3);
        scene.Settle(maxSeconds: LevelPrefab.TutorialHandDelay - 0.5f);
        scene.DragOnto(scene.Things[0], scene.Things[1]);
        // An early merge does not finish the tutorial at once; that is recorded only as the hand's
        // delay runs out, and then without a hand being shown.
        Assert.False(scene.Save.IsTutorialComplete);

        scene.Host.RunSeconds(LevelPrefab.TutorialHandDelay);

        Assert.True(scene.Save.IsTutorialComplete);
        Assert.Contains("\"IsTutorialComplete\":true", scene.Store.GetString("SaveData_KEY"), StringComparison.Ordinal);
        Assert.Null(scene.Level.Object.GetComponentInChildren<Hand3DTutorial>(includeInactive: true));
        Assert.True(scene.Host.RunUntil(() => scene.GameManager.ActiveState == State.Complete, 600));
        Assert.Empty(scene.Stage.Errors.Entries);
    }

    [Fact]
    public void A_purchase_adds_a_chain_from_grade_0_to_the_running_level_only_and_brings_no_mission()
    {
        var scene = new BoardScene(gradeCounts: [3, 4], minSpawnCategory: 2);
        var before = scene.Things.Count;
        // Copied, so that the later comparison is with the icons as they were before the purchase.
        var icons = scene.Level.MissionIcons.ToList();

        scene.Ui.BuyCategory(1);

        var bought = scene.Things.Where(t => t.CategoryIndex == 1).Select(t => t.GradeIndex).Order();
        // With four grades the top one is worth 8, and 1 + 1 + 2 + 4 = 8: this chain too merges
        // into exactly one finished thing.
        Assert.Equal([0, 0, 1, 2], bought);
        Assert.Equal(before + 4, scene.Things.Count);
        Assert.Equal([0, 0], scene.Level.MissionCategories);
        Assert.Equal(icons, scene.Level.MissionIcons);

        // Kept by hand, because the scene's Level property gives the new level after the restart.
        var oldLevel = scene.Level;
        var oldCount = oldLevel.Things.Count;
        scene.GameManager.Enter(State.Restart);
        scene.Host.RunFrame();
        Assert.NotSame(oldLevel, scene.Level);
        // Counted anew, as the restarted level draws its own chains and may hold a different
        // number of things.
        var fresh = scene.Things.Count;
        scene.Ui.BuyCategory(1);
        Assert.Equal(fresh + 4, scene.Things.Count);
        // The replaced level must no longer react to a purchase, or it would add things to a board
        // that is gone.
        Assert.Equal(oldCount, oldLevel.Things.Count);
        Assert.Empty(scene.Stage.Errors.Entries);
    }
}
