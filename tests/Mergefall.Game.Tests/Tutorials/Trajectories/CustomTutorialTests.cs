/*
 * Drives the custom tutorial hand along point lists and checks where it stands, how it is tilted
 * and which point index it keeps. TrajectoryRig supplies the host, the hand, the point helper P
 * and the frame length Frame. A test calls Started first, then hands over points with
 * MoveTraektory or names a file, and samples the hand with Track. A point flagged as a stop ends
 * the pass there until the middle button is pressed, and the kept index decides where the next
 * pass begins.
 */
using System.Numerics;
using Mergefall.Engine.Content;
using Mergefall.Engine.Tweening;
using Mergefall.Game.Tutorials.Trajectories;
using static Mergefall.Game.Tests.Tutorials.Trajectories.TrajectoryRig;

namespace Mergefall.Game.Tests.Tutorials.Trajectories;

public class CustomTutorialTests
{
    /// <summary>
    /// With P's default of one second a leg, A to B covers 400 across and B to C covers 800 up,
    /// which makes the sampled positions easy to work out.
    /// </summary>
    private static readonly Vector2 A = new(100f, 100f);
    private static readonly Vector2 B = new(500f, 100f);
    private static readonly Vector2 C = new(500f, 900f);

    /// <summary>
    /// The closing leg from C back to A makes a lap three seconds long. B is the point with a turn,
    /// so the tilt also tells the legs apart.
    /// </summary>
    private static PointSetting[] Triangle(bool stopA = false, bool animateB = false, bool stopC = false) =>
        [P(A.X, A.Y, stop: stopA), P(B.X, B.Y, rotate: -90f, animate: animateB), P(C.X, C.Y, stop: stopC)];

    /// <summary>Where the hand is at each of the given seconds from now.</summary>
    private static Vector2[] Track(TrajectoryRig rig, params float[] seconds)
    {
        // The times count from the call and must ascend, because only the difference to the
        // previous one is run: 1, 2, 4 runs 1, 1 and 2 seconds.
        var at = new Vector2[seconds.Length];
        var elapsed = 0f;
        for (var i = 0; i < seconds.Length; i++)
        {
            rig.RunSeconds(seconds[i] - elapsed);
            elapsed = seconds[i];
            at[i] = rig.HandAt;
        }

        return at;
    }

    [Fact]
    public void Starting_plays_the_third_file_from_its_first_point_and_loops()
    {
        var third = new TextAsset("TYPE3", """[{"XPos":200,"YPos":300},{"XPos":600,"YPos":300,"Duration":0.5}]""");
        var rig = new TrajectoryRig(Empty("TYPE1"), new TextAsset("TYPE2", """[{"XPos":9,"YPos":9}]"""), third);

        rig.Started();

        Assert.True(rig.Shown);
        Assert.Equal(new Vector3(200f, 300f, 0f), rig.StartMarker.Position);
        Assert.Equal(0, rig.Tutorial._currentPoint);
        // The first frame already played 0.125 s of the half-second leg.
        Assert.Equal(new Vector2(300f, 300f), rig.HandAt);
        // A leg takes the duration of the point it leads to: half a second to the second point,
        // then the default second back to the first. The last sample is 2.5 seconds in, halfway
        // through the second closing leg, hence 400.
        Assert.Equal([new(600f, 300f), new(200f, 300f), new(600f, 300f), new(400f, 300f)], Track(rig, 0.375f, 1.375f, 1.875f, 2.375f));
    }

    [Fact]
    public void A_lap_moves_and_turns_leg_by_leg_with_each_points_ease_and_closes_on_the_first_point()
    {
        var rig = new TrajectoryRig().Started();
        PointSetting[] points = [P(A.X, A.Y), P(B.X, B.Y, rotate: -90f, ease: Ease.InQuad), P(C.X, C.Y, duration: 2f)];

        rig.Tutorial.MoveTraektory(points);

        // The hand is put on the first point by the call itself, before a frame has run.
        Assert.Equal(A, rig.HandAt);
        Assert.Equal(0, rig.Tutorial._currentPoint);
        rig.RunSeconds(0.5f);
        // InQuad squares the time: 0.5 gives 0.25, so the hand has gone 100 of 400 and turned 22.5
        // of 90 degrees.
        Assert.Equal(new Vector2(200f, 100f), rig.HandAt);
        Assert.Equal(-22.5f, rig.Tilt);
        // The samples start half a second into the lap. B is reached at 1 second, C at 3 and A at
        // 4, so 1.5 from here is halfway to C and 3 from here is halfway along the closing leg.
        Assert.Equal([B, new(500f, 500f), C, new(300f, 500f), A, B], Track(rig, 0.5f, 1.5f, 2.5f, 3f, 3.5f, 4.5f));
        Assert.Equal(-90f, rig.Tilt);
    }

    [Fact]
    public void A_one_point_trajectory_only_turns_on_the_spot_and_repeats()
    {
        var rig = new TrajectoryRig().Started();

        rig.Tutorial.MoveTraektory([P(A.X, A.Y, rotate: -60f, duration: 1f)]);
        rig.RunSeconds(0.5f);

        Assert.Equal(A, rig.HandAt);
        Assert.Equal(-30f, rig.Tilt);
        // Three seconds in all, the end of the third one-second lap, where the full turn is read
        // and not the start of the next one.
        rig.RunSeconds(2.5f);
        Assert.Equal(A, rig.HandAt);
        Assert.Equal(-60f, rig.Tilt);
        Assert.True(rig.Tutorial._sequence.IsActive);
    }

    [Fact]
    public void A_stop_on_the_first_point_takes_effect_on_the_closing_leg_of_every_lap()
    {
        var rig = new TrajectoryRig().Started();

        rig.Tutorial.MoveTraektory(Triangle(stopA: true));

        // The lap sets out from A in spite of its stop, and the hand still rests there three
        // seconds after coming back.
        Assert.Equal([B, C, A, A], Track(rig, 1f, 2f, 3f, 6f));
        Assert.Equal(0, rig.Tutorial._currentPoint);
        Assert.False(rig.Tutorial._sequence.IsActive);

        // With the lap done the middle button starts a new one from the first point, which stops there again.
        rig.PressMiddle();
        // PressMiddle has already played one frame, so each arrival comes a Frame sooner. The last
        // sample needs no such correction, since the hand is at rest.
        Assert.Equal([B, C, A, A], Track(rig, 1f - Frame, 2f - Frame, 3f - Frame, 6f));
    }

    [Fact]
    public void A_press_flag_without_a_stop_changes_nothing()
    {
        var plain = new TrajectoryRig().Started();
        var pressing = new TrajectoryRig().Started();

        plain.Tutorial.MoveTraektory(Triangle());
        pressing.Tutorial.MoveTraektory(Triangle(animateB: true));

        // A lap takes three seconds, so the samples pass the flagged point B twice, at 1 and at 4,
        // and look shortly after it both times.
        float[] times = [0.5f, 1f, 1.25f, 2f, 3f, 4f, 4.5f];
        Assert.Equal(Track(plain, times), Track(pressing, times));
    }

    [Fact]
    public void After_a_stop_at_the_last_point_the_closing_leg_is_queued_alone_then_the_loop_goes_on_from_the_first()
    {
        var rig = new TrajectoryRig().Started();
        rig.Tutorial.MoveTraektory(Triangle(stopC: true));

        Assert.Equal([B, C, C], Track(rig, 1f, 2f, 4f));
        Assert.Equal(2, rig.Tutorial._currentPoint);

        rig.PressMiddle();
        // The queued closing leg leads to the first point, and the index names that point as soon
        // as the leg is queued, well before the hand arrives.
        Assert.Equal(0, rig.Tutorial._currentPoint);
        Assert.Equal([A, B, C, C], Track(rig, 1f - Frame, 2f - Frame, 3f - Frame, 5f));
        Assert.Equal(2, rig.Tutorial._currentPoint);
    }

    [Fact]
    public void A_stop_with_the_press_flag_presses_endlessly_down_and_right_of_an_upright_hand()
    {
        var rig = new TrajectoryRig().Started();
        rig.Tutorial.MoveTraektory([P(A.X, A.Y), P(B.X, B.Y, stop: true, animate: true)]);

        rig.RunSeconds(1f);
        Assert.Equal(B, rig.HandAt);
        // The press runs diagonally over a distance of HandMove, so its share along each axis is
        // HandMove divided by the square root of 2.
        var stroke = HandMove / MathF.Sqrt(2f);
        var pressed = new Vector2(MathF.Round(B.X + stroke, 2), MathF.Round(B.Y - stroke, 2));
        // Half a second out and half a second back, repeated for as long as the hand waits at the
        // stop.
        Assert.Equal([pressed, B, pressed, B], Track(rig, 0.5f, 1f, 1.5f, 2f));
        Assert.Equal(1, rig.Tutorial._currentPoint);
    }

    [Fact]
    public void A_pass_started_past_the_end_of_a_shorter_trajectory_queues_nothing_and_the_hand_stays()
    {
        var rig = new TrajectoryRig().Started();
        rig.Tutorial.MoveTraektory(Triangle(stopC: true));
        rig.RunSeconds(2f);

        // The index is still 2 from the stop at C, while this list ends at index 1, so no leg is
        // left to queue. The start marker moves to the new first point all the same, and the
        // sequence without legs still counts as active.
        rig.Tutorial.MoveTraektory([P(10f, 20f), P(30f, 40f)]);
        rig.RunSeconds(2f);

        Assert.Equal(C, rig.HandAt);
        Assert.Equal(new Vector3(10f, 20f, 0f), rig.StartMarker.Position);
        Assert.Equal(2, rig.Tutorial._currentPoint);
        Assert.True(rig.Tutorial._sequence.IsActive);
        Assert.Equal(0, rig.Host.Stage.Errors.ErrorCount);
    }

    [Fact]
    public void Stopping_keeps_the_hand_where_it_is_and_a_middle_press_resumes_from_there_after_the_stop_point()
    {
        var rig = new TrajectoryRig().Started();
        rig.Tutorial.MoveTraektory([P(A.X, A.Y), P(B.X, B.Y, stop: true), P(C.X, C.Y)]);
        rig.RunSeconds(1.5f);
        Assert.Equal(B, rig.HandAt);

        rig.Tutorial.StopMove();
        // Moved by hand to a place off the path, so that a tween still running or a jump back
        // would show.
        rig.Hand.Position = new Vector3(500f, 500f, 0f);
        rig.RunSeconds(1f);
        Assert.Equal(new Vector2(500f, 500f), rig.HandAt);
        Assert.Equal(1, rig.Tutorial._currentPoint);

        // The leg toward C starts from wherever the hand stands: no jump back to the first point.
        rig.PressMiddle();
        // One frame is an eighth of the one-second leg: 50 of the 400 between the hand and C.
        Assert.Equal(new Vector2(500f, 550f), rig.HandAt);
        Assert.Equal([C, A], Track(rig, 1f - Frame, 2f - Frame));
    }

    [Fact]
    public void The_middle_button_restarts_a_running_lap_from_the_first_point()
    {
        var rig = new TrajectoryRig().Started();
        rig.Tutorial.MoveTraektory(Triangle());
        rig.RunSeconds(1.5f);

        rig.PressMiddle();

        // No stop was reached, so the index is still 0 and the lap begins again: the hand jumps
        // from halfway up to C back to A and covers 400 / 8 = 50 in the first frame.
        Assert.Equal(new Vector2(150f, 100f), rig.HandAt);
        Assert.Equal([B, C], Track(rig, 1f - Frame, 2f - Frame));
    }

    [Fact]
    public void Empty_trajectories_and_an_empty_file_change_nothing()
    {
        var rig = new TrajectoryRig().Started();
        // An empty file gives an empty list, not null as a file that fails to parse does.
        Assert.Empty(rig.Tutorial._pointSettings!);
        // A position that no trajectory holds, with the tutorial hidden, so that a call that
        // showed or moved the hand would be noticed.
        rig.Hand.Position = new Vector3(7f, 8f, 0f);
        rig.Tutorial.HideTotorial();

        rig.Tutorial.MoveTraektory([]);
        rig.Tutorial.ShowCustomTutorialType(CustomTutorialType.TYPE1);
        rig.PressMiddle();
        rig.RunSeconds(1f);

        Assert.False(rig.Shown);
        Assert.Equal(new Vector2(7f, 8f), rig.HandAt);
        Assert.Equal(0, rig.Host.Stage.Errors.ErrorCount);
    }

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 90f)]
    public void A_target_is_reached_at_once_when_hidden_and_in_the_given_time_when_shown(bool shown, float targetTurn)
    {
        var rig = new TrajectoryRig().Started();
        rig.Tutorial.MoveTraektory(Triangle(stopA: true));
        // After one lap the hand rests at A, upright, with its sequence finished, so nothing else
        // is moving it when the target is given.
        rig.RunSeconds(3f);
        if (!shown)
        {
            rig.Tutorial.HideTotorial();
        }

        var target = rig.Host.Stage.CreateObject("Target").Transform;
        target.SetPositionAndRotation(new Vector3(900f, 100f, 0f), Engine.Scene.Euler.ToQuaternion(0f, 0f, targetTurn));
        rig.Tutorial.ShowTargetTutorial(target, 1f);

        Assert.True(rig.Shown);
        if (!shown)
        {
            Assert.Equal(new Vector2(900f, 100f), rig.HandAt);
            Assert.Equal(targetTurn, rig.Tilt);
        }
        else
        {
            // Linear: an eighth of the way after one frame, the turn alongside.
            rig.Host.RunFrame();
            // 800 lie between A and the target, so an eighth is 100; of the 90 degrees it is
            // 11.25.
            Assert.Equal(new Vector2(200f, 100f), rig.HandAt);
            Assert.Equal(targetTurn / 8f, rig.Tilt);
            rig.RunSeconds(1f - Frame);
            Assert.Equal(new Vector2(900f, 100f), rig.HandAt);
            Assert.Equal(targetTurn, rig.Tilt);
        }

        // Then it presses there, along the hand's own right turned 45 degrees clockwise.
        var stroke = HandMove / MathF.Sqrt(2f);
        // A hand at 0 degrees has its right along +x, and 45 clockwise from that is right and
        // down. Turned by 90 its right points up, and 45 clockwise from there is right and up.
        var along = shown ? new Vector2(stroke, stroke) : new Vector2(stroke, -stroke);
        var pressed = new Vector2(MathF.Round(900f + along.X, 2), MathF.Round(100f + along.Y, 2));
        rig.RunSeconds(0.5f);
        Assert.Equal(pressed, rig.HandAt);
        rig.RunSeconds(0.5f);
        Assert.Equal(new Vector2(900f, 100f), rig.HandAt);
    }

    [Fact]
    public void Hiding_stops_the_hand_and_hides_the_tutorial_without_touching_its_place_in_the_trajectory()
    {
        var rig = new TrajectoryRig().Started();
        rig.Tutorial.MoveTraektory([P(A.X, A.Y), P(B.X, B.Y, stop: true), P(C.X, C.Y)]);
        rig.RunSeconds(0.5f);

        rig.Tutorial.HideTotorial();
        rig.RunSeconds(1f);

        Assert.False(rig.Shown);
        Assert.Equal(new Vector2(300f, 100f), rig.HandAt);
        // The index is already that of the stop the pass was heading for, although the hand had
        // covered half the way to it.
        Assert.Equal(1, rig.Tutorial._currentPoint);
        Assert.False(rig.Tutorial._sequence.IsActive);
    }

    [Fact]
    public void A_file_that_is_not_a_trajectory_is_logged_and_plays_nothing()
    {
        var rig = new TrajectoryRig(Empty("TYPE1"), Empty("TYPE2"), new TextAsset("TYPE3", "[{\"XPos\":\"far\"}]")).Started();

        Assert.Contains(rig.Host.Stage.Errors.Entries, e => e.Message.Contains("'TYPE3' is not valid: $[0].XPos: expected a number", StringComparison.Ordinal));
        // Null tells a file that failed to parse from an empty one, which leaves an empty list.
        Assert.Null(rig.Tutorial._pointSettings);
        Assert.False(rig.Tutorial._sequence.IsActive);
    }

    [Fact]
    public void A_file_with_questionable_values_plays_them_as_warned_and_logs_each_warning_once()
    {
        // The first leg back to the start takes no time; the ease beyond the list moves linearly.
        var third = new TextAsset("TYPE3", """[{"XPos":200,"YPos":300,"Duration":-1},{"XPos":600,"YPos":300,"ease":99}]""");
        var rig = new TrajectoryRig(Empty("TYPE1"), Empty("TYPE2"), third).Started();

        Assert.Equal(new Vector2(250f, 300f), rig.HandAt);
        // One frame has been played, so the samples fall at 0.5, 0.875, 1 and 1.125 seconds of the
        // lap. At 1 the hand reaches 600 and is back at 200 in the same instant, because the
        // closing leg lasts 0 seconds.
        Assert.Equal([new(400f, 300f), new(550f, 300f), new(200f, 300f), new(250f, 300f)], Track(rig, 0.375f, 0.75f, 0.875f, 1f));
        // Plays the same file a second time; the list below would hold four entries if its
        // warnings were logged again.
        rig.Tutorial.ShowCustomTutorialType(CustomTutorialType.TYPE3);
        rig.RunSeconds(2f);

        var warnings = rig.Host.Stage.Errors.Entries.Where(e => e.Level == Microsoft.Extensions.Logging.LogLevel.Warning).Select(e => e.Message);
        Assert.Equal(
            [
                "CustomTutorial on 'CustomTutorial': the trajectory file 'TYPE3': $[0].Duration: a negative duration plays as 0 seconds (found -1)",
                "CustomTutorial on 'CustomTutorial': the trajectory file 'TYPE3': $[1].ease: ease 99 is not one of 0 to 37 and plays as Linear",
            ],
            warnings);
        Assert.Equal(0, rig.Host.Stage.Errors.ErrorCount);
    }
}
