/*
 * Runs each tutorial gesture on a fresh CursorTutorialRig to chosen moments and compares hand, tap
 * marker, arrows, trails and tilt with the gesture's timetable. RunTo takes a time counted from
 * the rig's start, while Host.RunSeconds and Host.RunFrames run on from the present moment, so the
 * two are not interchangeable after a restart. Two events break into a cycle: a press, which
 * removes the tutorial, and LevelStartEvent, which begins it again. AssertRemoved holds the state
 * that the removal tests share.
 */
using System.Numerics;
using Mergefall.Engine.Tweening;
using Mergefall.Game.Model;

namespace Mergefall.Game.Tests.Tutorials;

public class TutorialCursorTests
{
    /// <summary>
    /// Gesture, seconds since the start, whether the hand and the tap marker show, where the hand is and its tilt.
    /// Swipes: hidden 1 s at their first point, tilt over 0.3 s (eased out: half the time is three quarters of the
    /// turn), the 0.7 s stroke eased in (half the time is a quarter of the way), untilt 0.3 s, then the next cycle.
    /// Tap: the same pause and tilt, a 0.5 s hold, a snap back and a 0.3 s turn to upright. Endless figures: 2 s laps.
    /// </summary>
    public static TheoryData<TutorialType, float, bool, bool, float, float, float> Moments => new()
    {
        { TutorialType.DownSwipe, 0.5f, false, false, 0f, 200f, 0f },
        { TutorialType.DownSwipe, 1.15f, true, false, 0f, 200f, 7.5f },
        { TutorialType.DownSwipe, 1.65f, true, true, 0f, 100f, 10f },
        { TutorialType.DownSwipe, 2.15f, true, false, 0f, -200f, 2.5f },
        { TutorialType.DownSwipe, 2.8f, false, false, 0f, 200f, 0f },
        { TutorialType.UpSwipe, 0.5f, false, false, 0f, -200f, 0f },
        { TutorialType.UpSwipe, 1.65f, true, true, 0f, -100f, 10f },
        { TutorialType.UpSwipe, 2.15f, true, false, 0f, 200f, 2.5f },
        { TutorialType.RightSwipe, 0.5f, false, false, -200f, -300f, 0f },
        { TutorialType.RightSwipe, 1.65f, true, true, -100f, -300f, 10f },
        { TutorialType.RightSwipe, 2.15f, true, false, 200f, -300f, 2.5f },
        { TutorialType.LeftSwipe, 0.5f, false, false, 200f, -300f, 0f },
        { TutorialType.LeftSwipe, 1.65f, true, true, 100f, -300f, 10f },
        { TutorialType.LeftSwipe, 2.8f, false, false, 200f, -300f, 0f },
        { TutorialType.Click, 0.5f, false, false, 0f, -340f, 0f },
        { TutorialType.Click, 1.15f, true, false, 0f, -340f, 7.5f },
        { TutorialType.Click, 1.55f, true, true, 0f, -340f, 10f },
        { TutorialType.Click, 1.75f, true, true, 0f, -340f, 10f },
        { TutorialType.Click, 1.95f, true, false, 0f, -340f, 0f },
        { TutorialType.Click, 2.6f, false, false, 0f, -340f, 0f },
        { TutorialType.MoveInfinitive, 1f, true, false, 0f, -130f, 0f },
        { TutorialType.MoveInfinitive, 3f, true, false, 0f, -130f, 0f },
        { TutorialType.MoveRightLeft, 1f, true, true, 0f, -330f, 10f },
        { TutorialType.MoveRightLeft, 3f, true, true, 0f, -330f, 10f },
    };

    /// <summary>
    /// The expected numbers follow from the cycle's legs. A down swipe at 1.65 s has spent 1 s
    /// hidden and 0.3 s tilting, so it is 0.35 s into the 0.7 s stroke: a quarter of the 400 units
    /// from 200 to -200, which gives 100. At 2.15 s half of the untilt has passed, three quarters
    /// of the 10 degrees are gone and 2.5 remain.
    /// </summary>
    [Theory]
    [MemberData(nameof(Moments))]
    public void Each_gesture_shows_the_hand_and_the_marker_where_and_when_its_cycle_says(TutorialType type, float seconds, bool hand, bool marker, float x, float y, float tilt)
    {
        var rig = new CursorTutorialRig(type);

        rig.RunTo(seconds);

        Assert.Equal(hand, rig.HandShown);
        Assert.Equal(marker, rig.MarkerShown);
        // At the middle of a stroke the hand moves about 570 units a second, so half a unit of
        // slack forgives less than a millisecond of timing error.
        Assert.True(Vector2.Distance(new Vector2(x, y), rig.Position) < 0.5f, $"hand at {rig.Position}, expected ({x}, {y})");
        Assert.Equal(tilt, rig.Tilt, 0.05f);
        // The tutorial counts as active during the opening pause too, when the hand is still
        // hidden, as in the 0.5 s rows.
        Assert.True(rig.Tutorial.isTutorialActive);
    }

    [Theory]
    [InlineData(TutorialType.MoveInfinitive, "TrailInfinitive", false)]
    [InlineData(TutorialType.DownSwipe, "TrailUpDown", false)]
    [InlineData(TutorialType.UpSwipe, "TrailUpDown", false)]
    [InlineData(TutorialType.RightSwipe, "TrailUpDown", false)]
    [InlineData(TutorialType.LeftSwipe, "TrailUpDown", false)]
    [InlineData(TutorialType.MoveRightLeft, null, true)]
    [InlineData(TutorialType.Click, null, false)]
    public void Each_gesture_draws_its_own_trail_and_only_the_sweep_shows_the_arrows(TutorialType type, string? trail, bool arrows)
    {
        var rig = new CursorTutorialRig(type);

        // At 1.65 s a swipe is in mid-stroke, the tap is in its hold (1.3 to 1.8 s) and the
        // endless figures are in their first lap, so one moment serves all the rows.
        rig.RunTo(1.65f);

        // A null trail name matches neither comparison, so both trails must then be inactive.
        Assert.Equal(trail == "TrailInfinitive", rig.Tutorial.trailInfinitive!.Object.ActiveSelf);
        Assert.Equal(trail == "TrailUpDown", rig.Tutorial.trailUpDown!.Object.ActiveSelf);
        Assert.Equal(arrows, rig.ArrowsShown);
        // Checked besides ArrowsShown because a state in which neither property holds would pass
        // the line above when no arrows are expected.
        Assert.Equal(!arrows, rig.ArrowsHidden);
    }

    /// <summary>
    /// The moments fall in different legs, among them the pause, the tilt, the stroke, the untilt
    /// and the tap's hold, since each could leave its own tween or delayed step behind.
    /// </summary>
    [Theory]
    [InlineData(TutorialType.MoveInfinitive, 0.9f)]
    [InlineData(TutorialType.DownSwipe, 0.5f)]
    [InlineData(TutorialType.DownSwipe, 1.65f)]
    [InlineData(TutorialType.DownSwipe, 2.15f)]
    [InlineData(TutorialType.UpSwipe, 1.2f)]
    [InlineData(TutorialType.RightSwipe, 1.65f)]
    [InlineData(TutorialType.LeftSwipe, 1.65f)]
    [InlineData(TutorialType.MoveRightLeft, 1.3f)]
    [InlineData(TutorialType.Click, 1.55f)]
    [InlineData(TutorialType.Click, 1.95f)]
    public void A_press_removes_the_tutorial_at_once_and_nothing_of_its_cycle_runs_afterwards(TutorialType type, float seconds)
    {
        var rig = new CursorTutorialRig(type);
        rig.RunTo(seconds);

        rig.Tap();
        AssertRemoved(rig);
        // Both trails must be empty, whichever gesture was playing.
        Assert.Equal(0, rig.Tutorial.trailInfinitive!.PointCount);
        Assert.Equal(0, rig.Tutorial.trailUpDown!.PointCount);

        // Five seconds outlast two whole swipe cycles of 2.3 s, so a leftover step that showed the
        // hand or moved it would be caught by the second check.
        rig.Host.RunSeconds(5f);
        AssertRemoved(rig);
    }

    [Theory]
    [InlineData(7)]
    [InlineData(-1)]
    [InlineData(100)]
    public void A_gesture_outside_the_seven_shows_nothing(int value)
    {
        // A C# cast accepts any integer, so these values reach the tutorial without naming a
        // gesture.
        var rig = new CursorTutorialRig((TutorialType)value);

        rig.RunTo(3f);
        // A level start is the other way to begin a gesture, so it must leave an unknown value
        // idle as well.
        rig.GameManager.LevelStartEvent();
        rig.Host.RunSeconds(3f);

        Assert.False(rig.Tutorial.isTutorialActive);
        Assert.False(rig.HandShown);
        Assert.False(rig.MarkerShown);
        Assert.True(rig.ArrowsHidden);
        Assert.False(rig.Host.Stage.Tweens.IsTweening(rig.Hand));
    }

    /// <summary>
    /// Gesture, seconds after a level start in mid-cycle, and what shows then: the cycle begins again. The tap's hand
    /// was tilted when the level started, and that tilt is the one its new cycle snaps back to after the hold.
    /// </summary>
    [Theory]
    [InlineData(TutorialType.DownSwipe, 0.5f, false, false, 0f, 200f, 10f)]
    [InlineData(TutorialType.DownSwipe, 1.15f, true, false, 0f, 200f, 10f)]
    [InlineData(TutorialType.DownSwipe, 1.65f, true, true, 0f, 100f, 10f)]
    [InlineData(TutorialType.Click, 0.5f, false, false, 0f, -340f, 10f)]
    [InlineData(TutorialType.Click, 1.55f, true, true, 0f, -340f, 10f)]
    [InlineData(TutorialType.Click, 1.95f, true, false, 0f, -340f, 2.5f)]
    [InlineData(TutorialType.MoveInfinitive, 1f, true, false, 0f, -130f, 0f)]
    [InlineData(TutorialType.MoveRightLeft, 0f, true, true, 0f, -330f, 10f)]
    public void A_level_start_in_mid_cycle_starts_the_gesture_over(TutorialType type, float after, bool hand, bool marker, float x, float y, float tilt)
    {
        var rig = new CursorTutorialRig(type);
        // At this moment the swipes and the tap have the hand tilted by 10 degrees. A restart
        // keeps that tilt through the new pause, where a first cycle shows 0. For the tap, 1.95 s
        // later the hand has snapped back to 10 and is halfway through its turn upright, leaving
        // 2.5.
        rig.RunTo(1.65f);

        rig.GameManager.LevelStartEvent();
        // The sum is needed because RunTo counts from the rig's start, not from the level start.
        // With 0 the target is the time already reached.
        rig.RunTo(1.65f + after);

        Assert.True(rig.Tutorial.isTutorialActive);
        Assert.Equal(hand, rig.HandShown);
        Assert.Equal(marker, rig.MarkerShown);
        Assert.True(Vector2.Distance(new Vector2(x, y), rig.Position) < 0.5f, $"hand at {rig.Position}, expected ({x}, {y})");
        Assert.Equal(tilt, rig.Tilt, 0.05f);
    }

    [Fact]
    public void A_level_start_brings_a_removed_tutorial_back_and_a_held_button_removes_it_at_the_next_frame()
    {
        var rig = new CursorTutorialRig(TutorialType.RightSwipe);
        rig.RunTo(1.65f);
        // The button stays down through the level start below, which shows that holding it is
        // enough to remove the tutorial and no new press is needed.
        rig.Input.Press();
        rig.Host.RunFrames(30);
        AssertRemoved(rig);

        rig.GameManager.LevelStartEvent();
        // Read before a frame runs: the event itself activates the tutorial, and the next frame
        // removes it.
        Assert.True(rig.Tutorial.isTutorialActive);
        rig.Host.RunFrame();
        AssertRemoved(rig);

        rig.Input.Release();
        rig.Host.RunFrame();
        rig.GameManager.LevelStartEvent();
        // Counted from this second level start, so the hand is in mid-stroke again; RunTo would
        // count the frames already spent.
        rig.Host.RunSeconds(1.65f);
        Assert.True(rig.HandShown);
        Assert.True(rig.MarkerShown);
    }

    [Fact]
    public void The_swipe_trail_starts_empty_every_cycle_while_the_figure_trail_runs_on_across_laps()
    {
        var swipe = new CursorTutorialRig(TutorialType.DownSwipe);
        // The stroke ends at 2 s and the cycle at 2.3 s, so this reading falls in the untilt and
        // the next, at 2.4 s, in the new cycle's pause. The points required here give the later
        // zero its meaning.
        swipe.RunTo(2.25f);
        Assert.True(swipe.Tutorial.trailUpDown!.PointCount > 10, $"{swipe.Tutorial.trailUpDown.PointCount} points after a stroke");
        swipe.RunTo(2.4f);
        Assert.Equal(0, swipe.Tutorial.trailUpDown.PointCount);

        var figure = new CursorTutorialRig(TutorialType.MoveInfinitive);
        // The two readings lie on either side of the lap's end at 2 s; a trail cleared there would
        // have fewer points, not more.
        figure.RunTo(1.95f);
        var firstLap = figure.Tutorial.trailInfinitive!.PointCount;
        figure.RunTo(2.1f);
        Assert.True(figure.Tutorial.trailInfinitive.PointCount > firstLap, $"{figure.Tutorial.trailInfinitive.PointCount} points, {firstLap} before the lap ended");
    }

    private static void AssertRemoved(CursorTutorialRig rig)
    {
        Assert.False(rig.Tutorial.isTutorialActive);
        Assert.False(rig.HandShown);
        Assert.False(rig.MarkerShown);
        Assert.True(rig.ArrowsHidden);
        // Removal puts the hand at the tap's point whatever the gesture was, and the exact
        // comparison leaves no room for a hand still on its way.
        Assert.Equal(new Vector2(0f, -340f), rig.Position);
        Assert.False(rig.Host.Stage.Tweens.IsTweening(rig.Hand));
    }
}
