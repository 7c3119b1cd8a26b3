/*
 * Checks in which frame a tween starts, moves and ends. Most tests step a HeadlessHost with a
 * fixed frame time and compare Stage.Time.FrameCount, captured in the completion callback, with a
 * frame counted by hand; the first frame run counts as 1. Where the tween is made decides which
 * delta it gets first: before a frame or inside an update it gets that frame's, inside a tween
 * callback the next one's. The ease test needs no frames and advances a bare TweenRunner by
 * seconds.
 */
using System.Numerics;
using Mergefall.Engine.Hosting;
using Mergefall.Engine.Routines;
using Mergefall.Engine.Scene;
using Mergefall.Engine.Tweening;

namespace Mergefall.Engine.Tests.Tweening;

public class TweenTimingTests
{
    /// <summary>Starts a linear move and a routine wait of the same length in its first update.</summary>
    private sealed class Starter : Component, IUpdatable
    {
        public float Seconds = 0.3f;
        /// <summary>
        /// Frame counts start at 1 once frames run, so -1 can't be mistaken for a real frame and
        /// doubles as "not done yet" in the routine below.
        /// </summary>
        public long TweenDoneFrame = -1;
        public long WaitDoneFrame = -1;
        /// <summary>
        /// Sampled inside the routine at the moment it resumes, because the order of the two
        /// endings can't be read back afterwards from a flag set by the tween alone.
        /// </summary>
        public bool TweenDoneWhenWaitEnded;
        /// <summary>
        /// Limits Update to one tween and one routine; without it a new pair would start in each
        /// frame and overwrite the recorded frames.
        /// </summary>
        private bool _started;

        public void Update()
        {
            if (_started)
            {
                return;
            }

            _started = true;
            Stage.Tweens.Move(Transform, new Vector3(3, 0, 0), Seconds).SetEase(Ease.Linear)
                .OnComplete(() => TweenDoneFrame = Stage.Time.FrameCount);
            StartRoutine(Wait());
        }

        private IEnumerator<Wait> Wait()
        {
            yield return new Wait(Seconds);
            WaitDoneFrame = Stage.Time.FrameCount;
            TweenDoneWhenWaitEnded = TweenDoneFrame >= 0;
        }
    }

    /// <summary>
    /// The expected frame is duration / frameTime rounded up, with a minimum of 1: 0.3 / 0.25 = 1.2
    /// gives 2, and a zero duration still takes one frame. The 1/60 row also demands that rounding
    /// in sixty summed deltas costs no extra frame.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0.3f, 3)]
    [InlineData(1f / 60f, 1f, 60)]
    [InlineData(0.02f, 0.5f, 25)]
    [InlineData(0.25f, 0.3f, 2)]
    [InlineData(0.1f, 0f, 1)]
    public void A_tween_made_before_a_frame_ends_in_the_frame_its_duration_is_covered(float frameTime, float duration, int expectedFrame)
    {
        var host = new HeadlessHost(frameTime: frameTime);
        var transform = host.Stage.CreateObject("o").Transform;
        long doneFrame = -1;
        var updates = 0;
        host.Stage.Tweens.Move(transform, Vector3.One, duration)
            .OnUpdate(() => updates++)
            .OnComplete(() => doneFrame = host.Stage.Time.FrameCount);

        // Three frames beyond the expected end let a late completion or an update after the end
        // show up in the two equality checks.
        host.RunFrames(expectedFrame + 3);

        Assert.Equal(expectedFrame, doneFrame);
        Assert.Equal(expectedFrame, updates);
        Assert.Equal(Vector3.One, transform.Position);
        Assert.Equal(0, host.Stage.Tweens.Count);
    }

    [Fact]
    public void A_tween_made_in_an_update_gets_that_frames_delta_and_ends_before_an_equal_wait_resumes()
    {
        var host = new HeadlessHost(frameTime: 0.1f);
        var starter = host.Stage.CreateObject("o").AddComponent<Starter>();

        host.RunFrame();
        // One delta of 0.1 s out of 0.3 s covers a third of the way to 3. A tween that skipped the
        // frame it was made in would still be at 0.
        Assert.Equal(1f, starter.Transform.Position.X, 4);

        host.RunFrames(5);
        Assert.Equal(3, starter.TweenDoneFrame);
        // The wait doesn't count the delta of the frame it began in, so its 0.3 s are covered in
        // frames 2 to 4, one frame after the tween's 1 to 3.
        Assert.Equal(4, starter.WaitDoneFrame);
        Assert.True(starter.TweenDoneWhenWaitEnded);
    }

    [Fact]
    public void A_tween_made_in_a_tween_callback_starts_in_the_next_frame()
    {
        var host = new HeadlessHost(frameTime: 0.1f);
        var tweens = host.Stage.Tweens;
        var transform = host.Stage.CreateObject("o").Transform;
        long secondDone = -1;
        tweens.Move(transform, Vector3.UnitX, 0.2f).OnComplete(() =>
            tweens.Move(transform, Vector3.UnitY, 0.2f).SetEase(Ease.Linear)
                .OnComplete(() => secondDone = host.Stage.Time.FrameCount));

        host.RunFrames(2);
        // The second tween is created during frame 2. Exact equality with UnitX shows it has not
        // moved yet; had it received frame 2's delta, it would already be halfway.
        Assert.Equal(Vector3.UnitX, transform.Position);
        host.RunFrame();
        Assert.Equal(0.5f, transform.Position.Y, 4);
        host.RunFrames(3);
        Assert.Equal(4, secondDone);
    }

    /// <summary>
    /// With a 0.3 s delay, frames 1 to 3 only wait, frame 4 is halfway and frame 5 ends the move.
    /// Without a delay, the same two moving frames are 1 and 2.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 3, 5)]
    [InlineData(0f, 0, 2)]
    public void A_delay_postpones_the_start_and_the_reading_of_the_start_value(float delay, int framesBeforeMove, int expectedDoneFrame)
    {
        var host = new HeadlessHost(frameTime: 0.1f);
        var transform = host.Stage.CreateObject("o").Transform;
        long doneFrame = -1;
        host.Stage.Tweens.LocalMove(transform, new Vector3(4, 0, 0), 0.2f).SetDelay(delay).SetEase(Ease.Linear)
            .OnComplete(() => doneFrame = host.Stage.Time.FrameCount);

        // Moved by someone else while the tween waits: the tween starts from there.
        transform.LocalPosition = new Vector3(2, 0, 0);
        host.RunFrames(framesBeforeMove);
        Assert.Equal(new Vector3(2, 0, 0), transform.LocalPosition);
        host.RunFrame();
        // Halfway from 2 to 4 is 3; a start value read when the tween was created would have been
        // 0 and given 2.
        Assert.Equal(3f, transform.LocalPosition.X, 4);
        host.RunFrames(4);
        Assert.Equal(expectedDoneFrame, doneFrame);
    }

    [Fact]
    public void A_tween_without_an_ease_eases_out_quad()
    {
        var runner = new TweenRunner();
        var value = 0f;
        runner.Float(() => value, v => value = v, 1f, 1f);
        runner.Advance(0.5f);
        // Out-quad at half time is 1 - (1 - 0.5)² = 0.75, where a linear tween would give 0.5.
        Assert.Equal(0.75f, value, 5);
    }
}
