/*
 * Runs a headless host at a fixed frame time and compares the scene before, during and after
 * Time.Hold. Each hold is an object whose Dispose lets the time go, and the tests look at results
 * only after running a frame, since the clock's values change frame by frame. The private
 * iterators at the end are the routines, started on the otherwise empty Probe component.
 */
using System.Numerics;
using Mergefall.Engine.Hosting;
using Mergefall.Engine.Physics;
using Mergefall.Engine.Routines;
using Mergefall.Engine.Scene;
using Mergefall.Engine.Tweening;

namespace Mergefall.Engine.Tests.Hosting;

/// <summary>
/// The stage's time held still, as behind a pause menu: a falling body, a timed routine, a routine that steps every
/// frame and a tween all wait where they are, an unscaled tween goes on, and everything resumes where it stopped,
/// with no burst of steps owed for the held time.
/// </summary>
public sealed class TimeHoldTests
{
    private const float Frame = 1f / 60f;

    [Fact]
    public void Held_time_stops_physics_routines_and_tweens_but_not_unscaled_tweens_and_all_resume_where_they_were()
    {
        var host = new HeadlessHost(frameTime: Frame);
        var stage = host.Stage;
        var ball = stage.CreateObject("Ball");
        // Nothing else in the scene has a collider, so the ball has nothing to land on and keeps
        // falling whenever time runs.
        ball.Transform.Position = new Vector3(0f, 50f, 0f);
        ball.AddComponent<RigidBody>();
        ball.AddComponent<SphereCollider>();
        var owner = stage.CreateObject("Owner").AddComponent<Probe>();
        var timedDone = false;
        var frameSteps = 0;
        // Due after 0.5 s of stage time: still waiting after the first 0.25 s, and past due after
        // the last half second.
        owner.StartRoutine(Timed(() => timedDone = true));
        owner.StartRoutine(EveryFrame(() => frameSteps++));
        var scaled = stage.CreateObject("Scaled");
        var unscaled = stage.CreateObject("Unscaled");
        // Both tweens cover 10 units in 1 s at an even speed, so a position gives the tween's
        // elapsed time directly: about 2.5 at 0.25 s.
        stage.Tweens.Move(scaled.Transform, new Vector3(10f, 0f, 0f), 1f).SetEase(Ease.Linear);
        stage.Tweens.Move(unscaled.Transform, new Vector3(10f, 0f, 0f), 1f).SetEase(Ease.Linear).SetUnscaled();

        host.RunSeconds(0.25f);
        var (height, stepsBefore, scaledX) = (ball.Transform.Position.Y, frameSteps, scaled.Transform.Position.X);
        Assert.True(height < 50f, "the ball did not fall before the hold");

        var hold = stage.Time.Hold();
        host.RunFrame();
        // The snapshot is taken one frame into the hold, not at the call, so the range checks
        // below allow for movement in that frame.
        var held = (ball.Transform.Position.Y, frameSteps, scaled.Transform.Position.X);
        // Long enough to expose a leak: with time running, the routine would need only 0.25 s more
        // and the scaled tween 0.75 s.
        host.RunSeconds(1f);

        Assert.Equal(held, (ball.Transform.Position.Y, frameSteps, scaled.Transform.Position.X));
        Assert.False(timedDone);
        Assert.Equal(0f, stage.Time.DeltaTime);
        Assert.Equal(Frame, stage.Time.UnscaledDeltaTime);
        // The unscaled tween has had more than its 1 s by now, 0.25 s before the hold and 1 s in
        // it, so it rests at its end.
        Assert.Equal(10f, unscaled.Transform.Position.X, 3);
        // A quarter of a second at 60 frames is about 15 steps; 10 leaves room for rounding.
        Assert.InRange(stepsBefore, 10, held.frameSteps);
        Assert.InRange(scaledX, 2f, held.X);

        hold.Dispose();
        // Letting go twice must be harmless.
        hold.Dispose();
        host.RunFrame();
        // One frame of 1/60 s may owe one physics step at most. If the held second had been saved
        // up, it would show here as many.
        Assert.InRange(stage.Time.FixedStepsThisFrame, 0, 1);
        host.RunSeconds(0.5f);

        Assert.True(ball.Transform.Position.Y < held.Y, "the ball did not fall again after the hold");
        Assert.True(frameSteps > held.frameSteps);
        Assert.True(timedDone, "the timed routine did not come due after the hold");
        // Half a second more at 10 units a second adds about 5; at least 2 shows that it moved,
        // and 10 is the tween's end.
        Assert.InRange(scaled.Transform.Position.X, held.X + 2f, 10f);
    }

    [Fact]
    public void Holds_nest_and_the_time_moves_again_only_once_every_one_is_let_go()
    {
        var host = new HeadlessHost(frameTime: Frame);
        var time = host.Stage.Time;
        var shop = time.Hold();
        var menu = time.Hold();
        host.RunFrame();
        Assert.True(time.IsStill);

        shop.Dispose();
        // One hold is still open, so this frame must stand still as well.
        host.RunFrame();
        Assert.Equal(0f, time.DeltaTime);

        menu.Dispose();
        // The hold reports its release at once, without waiting for a frame.
        Assert.False(menu.IsHeld);
        host.RunFrame();
        Assert.Equal(Frame, time.DeltaTime);
        // Three frames have run and two of them were held, so the unscaled clock is ahead by
        // exactly two frame times.
        Assert.Equal(2 * Frame, time.UnscaledTime - time.Time, 5);
    }

    [Fact]
    public void Only_a_tween_that_has_not_run_can_be_made_unscaled()
    {
        var host = new HeadlessHost(frameTime: Frame);
        var target = host.Stage.CreateObject("t");
        // The first test calls SetUnscaled straight after Move, before a frame has run; here a
        // frame comes between, which is what makes the call illegal.
        var tween = host.Stage.Tweens.Move(target.Transform, Vector3.One, 1f);
        host.RunFrame();
        Assert.Throws<InvalidOperationException>(() => tween.SetUnscaled());
    }

    private static IEnumerator<Wait> Timed(Action done)
    {
        // The body of an iterator runs piece by piece, so done is called only when the stage
        // resumes the routine after the wait.
        yield return Wait.ForSeconds(0.5f);
        done();
    }

    private static IEnumerator<Wait> EveryFrame(Action step)
    {
        // Has no end of its own: it counts one step per resume, so the count stands still exactly
        // when the stage stops resuming it.
        while (true)
        {
            step();
            yield return Wait.NextFrame;
        }
    }

    private sealed class Probe : Component
    {
    }
}
