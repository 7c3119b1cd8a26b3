/*
 * Drives real pointer drags through a BoardScene and checks what the merge coach shows: rings
 * around twins, the merge guide, the idle hint, and the landing jiggle after a drop without a
 * merge. The tests start from a cleared board, except the tutorial one, and pin things at exact
 * spots so that physics cannot change the distances. They then run the host frame by frame and
 * read the coach's state, the ring objects on the stage and the guide in the UI. Timing checks
 * look just before and just after a delay, and the allocation test calls the coach's LateUpdate
 * directly.
 */
using System.Numerics;
using Mergefall.Engine.Audio;
using Mergefall.Game.Board;
using Mergefall.Game.Services;
using Mergefall.Game.Tests.Services;

namespace Mergefall.Game.Tests.Board;

/// <summary>
/// What the board shows the player about merging, driven by real drags. The dragged thing is taken far past a corner,
/// where the drag area pins it to an exact point, so the distances to twins pinned nearby are exact.
/// </summary>
[Collection(ProcessStateCollection.Name)]
public sealed class MergeCoachTests
{
    /// <summary>
    /// The drag area stops the held thing at (4, 1, 8), so the distances in these tests are
    /// measured from there and not from this point.
    /// </summary>
    private static readonly Vector3 FarCorner = new(7f, 0f, 13f);

    /// <summary>Where the twin lies (x 4, y 1, this z, against the drag corner at z 8) and whether it is in merge reach.</summary>
    [Theory]
    [InlineData(5.01f, true)] // 2.99 away
    [InlineData(5f, false)] // exactly 3.0 away
    [InlineData(6.5f, true)]
    [InlineData(2f, false)]
    public void While_dragging_the_twins_in_reach_ring_gold_the_others_faint_and_the_drop_merges_exactly_the_gold_one(float twinZ, bool inReach)
    {
        // The held thing is left unpinned because the drag has to move it; the others are pinned
        // so that they stay put while it passes.
        var scene = Board();
        var held = scene.Add(0, 0, new Vector3(0, 0.4f, 0));
        var twin = Pinned(scene, 0, 0, new Vector3(4, 1, twinZ));
        var farTwin = Pinned(scene, 0, 0, new Vector3(-3, 1, -5));
        // Both strangers sit 0.5 from the drag corner, nearer than the twin in any of the cases,
        // so a choice made by distance alone would ring or merge them and fail.
        var otherGrade = Pinned(scene, 0, 1, new Vector3(4, 1, 7.5f));
        var otherCategory = Pinned(scene, 1, 0, new Vector3(3.5f, 1, 8));
        var coach = scene.Coach!;
        var guide = scene.Ui._mergeGuide!;

        // The checks run before the release because the drop clears the rings, the reach circle
        // and the guide, as the asserts after the drag confirm.
        scene.Drag(held, FarCorner, beforeRelease: () =>
        {
            Assert.Same(held, coach.Held);
            Assert.Equal(inReach ? [twin] : [], coach.InReach);
            Assert.Equal(inReach ? TwinRings.InReachColor : TwinRings.OutOfReachColor, coach.Rings.ColorOf(twin));
            Assert.Equal(TwinRings.OutOfReachColor, coach.Rings.ColorOf(farTwin));
            Assert.Null(coach.Rings.ColorOf(otherGrade));
            Assert.Null(coach.Rings.ColorOf(otherCategory));
            Assert.Null(coach.Rings.ColorOf(held));
            // Comparing positions on the stage catches stray or misplaced rings that the coach's
            // own colour lookup would not show.
            Assert.Equal(Footprints(twin, farTwin), RingsOnBoard(scene));
            Assert.True(coach.Rings.ShowsReachCircle);
            Assert.Equal((true, 0, 0), (guide.IsShown, guide.ShownCategory, guide.ShownGrade));
        });

        // The thing that was ringed gold must be the one that merges, so the ring and the merge
        // rule have to agree on reach, including at exactly 3.0.
        Assert.Equal(inReach, twin.IsMerging);
        Assert.False(farTwin.IsMerging || otherGrade.IsMerging || otherCategory.IsMerging);
        Assert.Null(coach.Held);
        Assert.Empty(RingsOnBoard(scene));
        Assert.False(coach.Rings.ShowsReachCircle);
        Assert.False(guide.IsShown);
    }

    [Fact]
    public void After_the_idle_delay_the_nearest_pair_pulses_and_a_press_ends_it_leaving_both_at_their_size()
    {
        // The first pair is 1.5 apart and the far pair is 5 apart (4 in x, 3 in z), so the nearest
        // pair is unambiguous. The lone thing has no twin and cannot be part of a hint.
        var scene = Board();
        var first = Pinned(scene, 0, 0, new Vector3(-2f, 0.5f, -2f));
        var second = Pinned(scene, 0, 0, new Vector3(-0.5f, 0.5f, -2f));
        var farFirst = Pinned(scene, 0, 1, new Vector3(2f, 0.5f, 3f));
        var farSecond = Pinned(scene, 0, 1, new Vector3(-2f, 0.5f, 6f));
        var lone = Pinned(scene, 1, 0, new Vector3(2f, 0.5f, -4f));
        var coach = scene.Coach!;
        var guide = scene.Ui._mergeGuide!;
        var size = first.Transform.LocalScale;

        // Stops 0.1 s short of the delay; the 0.2 s run further down then crosses it, which
        // brackets the moment the hint appears.
        scene.Host.RunUntil(() => coach.SinceMerge >= MergeCoach.HintDelay - 0.1f, 600);
        Assert.Equal((null, null), coach.HintedPair);
        Assert.False(guide.IsShown);

        scene.Host.RunSeconds(0.2f);
        // Sorting by x makes the check independent of which of the two the coach names first.
        Assert.Equal([first, second], new[] { coach.HintedPair.First!, coach.HintedPair.Second! }.OrderBy(t => t.Transform.Position.X));
        Assert.True(guide.ShowsHint);
        Assert.Equal(TwinRings.InReachColor, coach.Rings.ColorOf(first));
        Assert.Equal(TwinRings.InReachColor, coach.Rings.ColorOf(second));

        var widths = new List<float>();
        // Sampling many frames catches the pulse both near its peak and near rest, and comparing
        // the two scales in each frame proves that the pair beats in step.
        for (var frame = 0; frame < 60; frame++)
        {
            scene.Host.RunFrame();
            widths.Add(first.Transform.LocalScale.X);
            Assert.Equal(second.Transform.LocalScale, first.Transform.LocalScale);
        }

        // The swell must be visible, at least 12 percent, but stay within PulseSwell. The lower
        // bound of the minimum shows that the pulse grows from the normal size and does not dip
        // below it.
        Assert.InRange(widths.Max(), size.X * 1.12f, size.X * (1f + ScaleBeat.PulseSwell));
        Assert.InRange(widths.Min(), size.X, size.X * 1.02f);
        Assert.All((Thing[])[farFirst, farSecond, lone], t => Assert.Equal(size, t.Transform.LocalScale));

        // Pressing the lone thing ends the hint without any merge, so the press itself must
        // restore both scales exactly.
        scene.Host.Input.MovePointer(scene.ScreenOf(lone.Transform.Position)).Press();
        scene.Host.RunFrame();
        Assert.Same(lone, coach.Held);
        Assert.Equal((null, null), coach.HintedPair);
        Assert.Equal(size, first.Transform.LocalScale);
        Assert.Equal(size, second.Transform.LocalScale);
        Assert.Equal((1, 0), (guide.ShownCategory, guide.ShownGrade));
    }

    /// <summary>
    /// What the player does once the board has waited past the delay, how long after it a hint first shows again,
    /// and which pair: a drop that merges nothing lets the jiggle be seen first; a merge starts the whole wait over.
    /// </summary>
    [Theory]
    [InlineData(false, MergeCoach.HintAfterDrop)]
    [InlineData(true, MergeCoach.HintDelay)]
    public void After_a_drop_the_hint_waits_a_moment_and_after_a_merge_the_whole_delay(bool merge, float wait)
    {
        // Same layout as the pulse test: the near pair is hinted first, and the far pair is what
        // remains once the near one has merged.
        var scene = Board();
        var first = Pinned(scene, 0, 0, new Vector3(-2f, 0.5f, -2f));
        var second = Pinned(scene, 0, 0, new Vector3(-0.5f, 0.5f, -2f));
        var farFirst = Pinned(scene, 0, 1, new Vector3(2f, 0.5f, 3f));
        var farSecond = Pinned(scene, 0, 1, new Vector3(-2f, 0.5f, 6f));
        var coach = scene.Coach!;
        // Waiting for a visible hint puts the board past the full delay, so a later pause can come
        // only from the drop or the merge.
        scene.Host.RunUntil(() => coach.HintedPair.First is not null, 600);

        if (merge)
        {
            // This merge makes a third grade 1 thing, but it appears around z -2, farther from
            // either far thing than the 5 units between them, so they are still the nearest pair.
            scene.DragOnto(first, second);
            Assert.True(first.IsMerging);
        }
        else
        {
            // From (2.5, 2.5) the twin at (-2, 6) is about 5.7 away, well outside the reach of 3,
            // so this drop merges nothing.
            scene.Drag(farFirst, new Vector3(2.5f, 0f, 2.5f));
            Assert.False(farFirst.IsMerging);
        }

        // The hint must be absent 0.1 s before the wait ends and present 0.1 s after it.
        scene.Host.RunSeconds(wait - 0.1f);
        Assert.Equal((null, null), coach.HintedPair);
        scene.Host.RunSeconds(0.2f);
        var expected = merge ? [farFirst, farSecond] : new[] { first, second };
        Assert.Equal(expected.OrderBy(t => t.GradeIndex).ThenBy(t => t.Transform.Position.X), new[] { coach.HintedPair.First!, coach.HintedPair.Second! }.OrderBy(t => t.GradeIndex).ThenBy(t => t.Transform.Position.X));
    }

    [Fact]
    public void The_tutorial_level_gets_no_hint_its_hand_shows_the_merge()
    {
        // Twice the hint delay passes with two things still on the board, so the missing hint is
        // not due to an empty board or too short a wait.
        var scene = new BoardScene(gradeCounts: [3, 2, 2], tutorialDone: false, withHand: true, withCoach: true);

        scene.Host.RunSeconds(MergeCoach.HintDelay * 2f);

        Assert.True(scene.Level.IsTutorialLevel);
        Assert.Equal(2, scene.Things.Count);
        Assert.Equal((null, null), scene.Coach!.HintedPair);
        Assert.False(scene.Ui._mergeGuide!.IsShown);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_drop_that_merges_nothing_sounds_softly_and_jiggles_where_it_lands_then_keeps_its_size(bool merges)
    {
        var device = new RecordingAudioDevice();
        var scene = Board(device);
        var held = scene.Add(0, 0, new Vector3(0, 0.4f, 0));
        // Measured from the corner at z 8, z 6 is 2 away and merges, while z 4 is 4 away and does
        // not.
        Pinned(scene, 0, 0, new Vector3(4, 1, merges ? 6f : 4f));
        scene.Settle();
        // Taken after settling, as the reference for the exact comparisons during the fall and
        // after the jiggle.
        var size = held.Transform.LocalScale;
        var coach = scene.Coach!;

        scene.Drag(held, FarCorner);

        Assert.Equal(merges, held.IsMerging);
        // The recorded device calls show the soft sound once for a failed drop and not at all for
        // a merge.
        Assert.Equal(merges ? 0 : 1, device.Calls.Count(c => c == $"play {ClipLibrary.NoMerge}"));
        if (merges)
        {
            scene.Host.RunSeconds(0.3f);
            Assert.Null(coach.Landing);
            Assert.Null(coach.Jiggling);
            return;
        }

        // It falls from the drag height at its own size, then squashes and stretches on the board.
        var fallFrames = 0;
        // Landing covers the fall, during which the scale must not change yet. The frame cap turns
        // a thing that never lands into a failure instead of an endless loop.
        while (coach.Landing == held)
        {
            Assert.Equal(size, held.Transform.LocalScale);
            scene.Host.RunFrame();
            Assert.True(++fallFrames < 60, "the thing never landed");
        }

        Assert.Same(held, coach.Jiggling);
        Assert.InRange(fallFrames, 10, 40);
        Assert.InRange(held.Transform.Position.Y, 0.2f, 0.7f);
        var squashed = false;
        // A squash counts when one frame is over 10 percent wider and over 10 percent flatter at
        // once; the flag keeps that result while later frames stretch back.
        while (coach.Jiggling == held)
        {
            scene.Host.RunFrame();
            var scale = held.Transform.LocalScale;
            squashed |= scale.X > size.X * 1.1f && scale.Y < size.Y * 0.9f;
        }

        Assert.True(squashed, "the thing never squashed");
        // Exact equality, without a tolerance, ensures that repeated drops cannot slowly change a
        // thing's size.
        Assert.Equal(size, held.Transform.LocalScale);
    }

    [Fact]
    public void A_frame_of_a_drag_among_many_twins_allocates_nothing_in_the_coach()
    {
        var scene = Board();
        var held = scene.Add(0, 0, new Vector3(3.5f, 0.4f, 7.5f));
        // Lays out two grids of 4 by 3: i = 5 gives a twin at x -1, z -1 and a thing of another
        // category at x 0, z 0.
        for (var i = 0; i < 12; i++)
        {
            Pinned(scene, 0, 0, new Vector3(-3f + (i % 4 * 2f), 1f, -4f + (i / 4 * 3f)));
            Pinned(scene, 1, 0, new Vector3(-2f + (i % 4 * 2f), 1f, -3f + (i / 4 * 3f)));
        }

        var coach = scene.Coach!;
        scene.Host.Input.MovePointer(scene.ScreenOf(held.Transform.Position)).Press();
        scene.Host.RunFrames(3);
        Assert.Same(held, coach.Held);
        // One call before measuring keeps work that happens only the first time out of the count.
        coach.LateUpdate();

        var before = GC.GetAllocatedBytesForCurrentThread();
        // Sweeps the held body over x -3 to 3.9 and z -5 to 7.9 so that twins keep entering and
        // leaving reach. Calling LateUpdate directly, without running frames, leaves the rest of
        // the engine out of the measurement.
        for (var i = 0; i < 500; i++)
        {
            held.Body!.Position = new Vector3(-3f + (i % 70 * 0.1f), 1f, -5f + (i % 130 * 0.1f));
            coach.LateUpdate();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Confirms that the coach was really ringing the 12 twins, and not the 12 others, while it
        // allocated nothing.
        Assert.Equal(12, coach.Rings.Ringed.Count);
    }

    /// <summary>
    /// Three categories with 3, 2 and 2 grades, emptied so that a test sees only the things it
    /// adds.
    /// </summary>
    private static BoardScene Board(IAudioDevice? soundDevice = null)
    {
        var scene = new BoardScene(gradeCounts: [3, 2, 2], withCoach: true, soundDevice: soundDevice);
        scene.ClearBoard();
        return scene;
    }

    /// <summary>
    /// Adding alone would leave the thing to physics; the pin holds it at the exact position that
    /// the distance checks rely on.
    /// </summary>
    private static Thing Pinned(BoardScene scene, int category, int grade, Vector3 position)
    {
        var thing = scene.Add(category, grade, position);
        BoardScene.Pin(thing, position);
        return thing;
    }

    /// <summary>The x and z of every ring showing on the board, in order, rounded to millimetres.</summary>
    private static (float, float)[] RingsOnBoard(BoardScene scene) =>
        [.. scene.Stage.FindObject(MergeCoach.ObjectName)!.Transform.Children
            .Where(c => c.Object.Name == "TwinRing" && c.Object.ActiveSelf)
            .Select(c => (MathF.Round(c.Position.X, 3), MathF.Round(c.Position.Z, 3)))
            .OrderBy(p => p)];

    /// <summary>
    /// Uses the same rounding and sorting as RingsOnBoard, so the two arrays compare equal whatever
    /// the order of things or rings.
    /// </summary>
    private static (float, float)[] Footprints(params Thing[] things) =>
        [.. things.Select(t => (MathF.Round(t.Transform.Position.X, 3), MathF.Round(t.Transform.Position.Z, 3))).OrderBy(p => p)];
}
