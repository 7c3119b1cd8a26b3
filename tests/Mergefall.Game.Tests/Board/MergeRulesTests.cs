/*
 * Checks which twin a released thing merges with and how the merge plays out, from the press to
 * the new thing falling onto the board. A test clears the board, adds the things, pins the
 * possible partners, records the merger's events if it needs them, and then drags. The drop corner
 * is a known point, so results at the limit of reach depend on the rule and not on physics. After
 * the release the merging flags tell at once what was chosen, while the flight and the spawn need
 * more frames to run.
 */
using System.Numerics;
using Mergefall.Game.Board;

namespace Mergefall.Game.Tests.Board;

/// <summary>
/// Merges started by a real drag: press on the thing where it shows on screen, move over several frames, release.
/// The released thing is dragged far past a corner, where the drag area pins it to an exact point, so distances
/// to twins pinned nearby are exact.
/// </summary>
[Collection(ProcessStateCollection.Name)]
public sealed class MergeRulesTests
{
    private static readonly Vector3 FarCorner = new(7f, 0f, 13f);
    /// <summary>
    /// Where the drag area holds a thing dragged towards FarCorner. The twin distances in these
    /// tests are measured from here: z 5.01 is 2.99 away.
    /// </summary>
    private static readonly Vector3 CornerDrop = new(4f, 1f, 8f);

    [Theory]
    [InlineData(5.01f, true)] // 2.99 away
    [InlineData(5f, false)] // exactly 3.0 away
    [InlineData(4.99f, false)] // 3.01 away
    [InlineData(6.5f, true)]
    public void A_twin_merges_only_when_strictly_closer_than_three_units(float twinZ, bool merges)
    {
        var scene = Board();
        var released = scene.Add(0, 0, new Vector3(0, 0.4f, 0));
        var twin = scene.Add(0, 0, new Vector3(4, 1, twinZ));
        BoardScene.Pin(twin, new Vector3(4, 1, twinZ));
        // Subscribed before the drag so that a merge starting at the release is not missed.
        var merged = Record(scene);

        // Confirms the exact drop point first; if the drag area changed, the distances in the
        // cases would no longer mean what they say.
        scene.Drag(released, FarCorner, beforeRelease: () => Assert.Equal(CornerDrop, released.Transform.Position));

        Assert.True(merges == twin.IsMerging, $"twin at {twin.Transform.Position} released at {released.Transform.Position}");
        Assert.Equal(merges, released.IsMerging);
        // The event carries the category and the grade being made, not the grade of the pair: two
        // things of grade 0 report (0, 1).
        Assert.Equal(merges ? [(0, 1)] : [], merged);
        if (!merges)
        {
            // A drop without a merge must hand the body back to physics, or the thing would stay
            // hanging where it was released.
            Assert.False(released.Body!.IsKinematic);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Of_two_twins_at_the_same_distance_the_first_in_the_list_is_chosen(bool sideTwinFirst)
    {
        var scene = Board();
        var released = scene.Add(0, 1, new Vector3(0, 0.4f, 0));

        // The level lists its things in the order they came.
        Thing side, back;
        // Only the order of adding differs between the cases. Both twins are exactly 2 from the
        // drop corner, one along z and the other along x, so distance cannot decide.
        if (sideTwinFirst)
        {
            side = scene.Add(0, 1, new Vector3(4, 1, 6));
            back = scene.Add(0, 1, new Vector3(2, 1, 8));
        }
        else
        {
            back = scene.Add(0, 1, new Vector3(2, 1, 8));
            side = scene.Add(0, 1, new Vector3(4, 1, 6));
        }

        BoardScene.Pin(side, new Vector3(4, 1, 6));
        BoardScene.Pin(back, new Vector3(2, 1, 8));

        scene.Drag(released, FarCorner);

        Assert.True(released.IsMerging);
        Assert.Equal(sideTwinFirst, side.IsMerging);
        Assert.Equal(!sideTwinFirst, back.IsMerging);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Things_of_another_grade_or_category_are_never_chosen_however_close(bool withTwin)
    {
        // The two strangers are 0.5 from the drop and the twin is 2.5 away, so the real twin must
        // win although it is the farthest, and without it nothing may merge.
        var scene = Board();
        var released = scene.Add(0, 0, new Vector3(0, 0.4f, 0));
        var otherGrade = scene.Add(0, 1, new Vector3(4, 1, 7.5f));
        var otherCategory = scene.Add(1, 0, new Vector3(3.5f, 1, 8));
        BoardScene.Pin(otherGrade, new Vector3(4, 1, 7.5f));
        BoardScene.Pin(otherCategory, new Vector3(3.5f, 1, 8));
        var twin = withTwin ? scene.Add(0, 0, new Vector3(4, 1, 5.5f)) : null;
        if (twin is not null)
        {
            BoardScene.Pin(twin, new Vector3(4, 1, 5.5f));
        }

        scene.Drag(released, FarCorner);

        Assert.Equal(withTwin, released.IsMerging);
        // Without a twin the null falls back to false, which is what that case expects.
        Assert.Equal(withTwin, twin?.IsMerging ?? false);
        Assert.False(otherGrade.IsMerging);
        Assert.False(otherCategory.IsMerging);
    }

    [Fact]
    public void The_merge_point_is_clamped_the_released_thing_flies_right_its_twin_left_and_the_next_grade_appears_there()
    {
        var scene = Board();
        var released = scene.Add(0, 0, new Vector3(0, 0.4f, 0));
        var twin = scene.Add(0, 0, new Vector3(3.2f, 1f, -8.5f));
        BoardScene.Pin(twin, new Vector3(3.2f, 1f, -8.5f)); // midpoint with the drop (4, -6) is x 3.6, z -7.25
        // The midpoint (3.6, -7.25) lies outside the permitted area and is pulled in to x 3, z -7;
        // the height is 5.
        var spawnPos = new Vector3(3f, 5f, -7f);

        scene.Drag(released, new Vector3(7f, 0f, -11f));
        Assert.True(released.IsMerging);
        // Body, colliders and dragger are gone as soon as the merge starts, so neither physics nor
        // another press can disturb the flight.
        Assert.Null(released.Body);
        Assert.Empty(released.Object.GetComponents<Engine.Physics.Collider>());
        Assert.Null(released.Object.GetComponent<Dragger>());

        // The first leg ends at the side points, turned to the category's merge rotation.
        scene.Host.RunSeconds(BoardScene.Timing - scene.Host.FrameTime);
        // The check comes one frame before the leg ends, so the things are close to their side
        // points, x 4 and x 2, but not exactly there; hence the tolerance.
        AssertNear(spawnPos + Vector3.UnitX, released.Transform.Position, 0.1f);
        AssertNear(spawnPos - Vector3.UnitX, twin.Transform.Position, 0.1f);

        // Stops at the first frame in which the new grade exists, while the merged pair can still
        // be inspected at the meeting point.
        Assert.True(scene.Host.RunUntil(() => scene.Things.Any(t => t.GradeIndex == 1), 120));
        var created = scene.Things.Single(t => t.GradeIndex == 1);
        Assert.Equal(spawnPos, created.Transform.Position);
        Assert.Equal(spawnPos, released.Transform.Position);
        Assert.Equal(spawnPos, twin.Transform.Position);
        Assert.Contains(scene.Level.Object.Transform.Children, c => c.Object.Name == "MergeBurst");

        // Both merged things leave in the next frame; the new one falls under physics.
        scene.Host.RunFrames(2);
        Assert.True(released.IsDestroyed);
        Assert.True(twin.IsDestroyed);
        Assert.DoesNotContain(released, scene.Things);
        Assert.DoesNotContain(twin, scene.Things);
        scene.Host.RunSeconds(0.5f);
        // Having dropped at least half a unit from its spawn height of 5, the new thing is shown
        // to be under physics and not hanging.
        Assert.True(created.Transform.Position.Y < 4.5f);
        Assert.NotNull(created.Body);
    }

    [Fact]
    public void A_pair_of_the_top_grade_does_not_merge()
    {
        // Category 2 has two grades, so grade 1 is its last. The twin is just 1 away, which leaves
        // the missing next grade as the reason for no merge.
        var scene = Board();
        var released = scene.Add(2, 1, new Vector3(0, 0.4f, 0));
        var twin = scene.Add(2, 1, new Vector3(4, 1, 7));
        BoardScene.Pin(twin, new Vector3(4, 1, 7));
        var merges = Record(scene);

        scene.Drag(released, FarCorner);

        Assert.Empty(merges);
        Assert.False(released.IsMerging);
        Assert.False(twin.IsMerging);
        Assert.NotNull(released.Body);
    }

    [Fact]
    public void A_thing_flying_to_a_merge_point_is_never_chosen_again()
    {
        var scene = Board();
        var first = scene.Add(0, 0, new Vector3(0, 0.4f, 0));
        var twin = scene.Add(0, 0, new Vector3(4, 1, 6));
        // This third twin waits far from the corner, so the first drag has one partner in reach.
        var late = scene.Add(0, 0, new Vector3(-2, 0.4f, 0));
        BoardScene.Pin(twin, new Vector3(4, 1, 6));
        var merges = Record(scene);

        scene.Drag(first, FarCorner);
        Assert.True(twin.IsMerging);

        // Released right beside the pair in flight: nothing is free to merge with.
        scene.Drag(late, FarCorner);
        Assert.False(late.IsMerging);
        Assert.Single(merges);

        Assert.True(scene.Host.RunUntil(() => scene.Things.Any(t => t.GradeIndex == 1), 120));
        scene.Host.RunFrames(2);
        // Sorting by grade puts the leftover grade 0 thing first. Exactly two things may remain:
        // it and the product of the one merge.
        Assert.Equal([late, scene.Things.Single(t => t.GradeIndex == 1)], scene.Things.OrderBy(t => t.GradeIndex));
    }

    private static BoardScene Board()
    {
        var scene = new BoardScene(gradeCounts: [3, 2, 2]);
        scene.ClearBoard();
        return scene;
    }

    /// <summary>
    /// Returns a live list that the handler keeps filling, so it must be read after the drag.
    /// </summary>
    private static List<(int, int)> Record(BoardScene scene)
    {
        var merges = new List<(int, int)>();
        scene.Merger.OnMerge += (category, grade) => merges.Add((category, grade));
        return merges;
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, was {actual}");
}
