/*
 * Covers how a tween ends, by Kill, by the destruction of its target or owner or by an exception
 * in a callback, and what its handle does afterwards. Counted attaches counters to a tween; tests
 * run further frames after the end, so that a tween still alive would show up as extra calls or a
 * moved target. The final test is about arguments refused at the call.
 */
using System.Numerics;
using Mergefall.Engine.Hosting;
using Mergefall.Engine.Scene;
using Mergefall.Engine.Tweening;

namespace Mergefall.Engine.Tests.Tweening;

public class TweenLifetimeTests
{
    private sealed class Counter : Component
    {
        public int Value;
    }

    /// <summary>
    /// A class, so that the lambdas made in Counted and the test itself share the same counters.
    /// </summary>
    private sealed class Calls
    {
        public int Updates;
        public int Completions;
    }

    private static Tween Counted(Tween tween, Calls calls) =>
        tween.OnUpdate(() => calls.Updates++).OnComplete(() => calls.Completions++);

    [Fact]
    public void Kill_without_completing_leaves_the_target_where_it_is_and_runs_no_callback()
    {
        var host = new HeadlessHost(frameTime: 0.1f);
        var transform = host.Stage.CreateObject("o").Transform;
        var calls = new Calls();
        var tween = Counted(host.Stage.Tweens.Move(transform, new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear), calls);

        // Three linear frames of a 1 s move to 10 give X 3, with one update each. The twenty
        // frames after the kill would finish the move if it still ran.
        host.RunFrames(3);
        tween.Kill(complete: false);
        var stoppedAt = transform.Position;
        host.RunFrames(20);

        Assert.Equal(3f, stoppedAt.X, 4);
        Assert.Equal(stoppedAt, transform.Position);
        Assert.Equal(3, calls.Updates);
        Assert.Equal(0, calls.Completions);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void Kill_with_completing_jumps_to_the_end_and_runs_the_callbacks_once()
    {
        var host = new HeadlessHost(frameTime: 0.1f);
        var transform = host.Stage.CreateObject("o").Transform;
        var calls = new Calls();
        var tween = Counted(host.Stage.Tweens.Move(transform, new Vector3(10, 0, 0), 1f).SetDelay(0.5f), calls);

        host.RunFrame();
        // The tween is still in its 0.5 s delay, so the single update counted below comes from
        // Kill and not from the waiting frame. The second call finds an ended tween and does
        // nothing.
        tween.Kill(complete: true);
        tween.Kill(complete: true);
        host.RunFrames(20);

        Assert.Equal(new Vector3(10, 0, 0), transform.Position);
        Assert.Equal(1, calls.Updates);
        Assert.Equal(1, calls.Completions);
    }

    [Fact]
    public void Killing_the_tweens_of_a_target_spares_other_targets_and_reaches_into_sequences()
    {
        var host = new HeadlessHost(frameTime: 0.1f);
        var tweens = host.Stage.Tweens;
        var hand = host.Stage.CreateObject("hand").Transform;
        var other = host.Stage.CreateObject("other").Transform;
        var handCalls = new Calls();
        var otherCalls = new Calls();
        var sequenceDone = false;
        Counted(tweens.Move(hand, Vector3.One, 1f), handCalls);
        Counted(tweens.Scale(hand, 2f, 1f), handCalls);
        Counted(tweens.Move(other, Vector3.One, 0.5f), otherCalls);
        // The first item works on hand and the second on other, so killing the hand's tweens must
        // take out one item and let the rest play.
        var sequence = tweens.Sequence()
            .Append(Counted(tweens.LocalRotate(hand, new Vector3(0, 0, 10), 0.3f), handCalls))
            .Append(Counted(tweens.LocalMove(other, Vector3.UnitY, 0.3f), otherCalls))
            .OnComplete(() => sequenceDone = true);

        host.RunFrame();
        Assert.True(tweens.IsTweening(hand));
        var handPose = (hand.Position, hand.LocalScale, hand.LocalRotation);

        // The move, the scale and the rotation inside the sequence make three, each with one
        // update from the single frame so far.
        Assert.Equal(3, tweens.KillTweensOf(hand, complete: false));
        host.RunFrames(10);

        Assert.False(tweens.IsTweening(hand));
        Assert.Equal(handPose, (hand.Position, hand.LocalScale, hand.LocalRotation));
        Assert.Equal(3, handCalls.Updates);
        Assert.Equal(0, handCalls.Completions);
        Assert.Equal(2, otherCalls.Completions);
        // The sequence's move ends at 0.6 s, after the plain move ended at 0.5 s, so its value is
        // the one that stands.
        Assert.Equal(Vector3.UnitY, other.LocalPosition);
        Assert.True(sequenceDone);
        Assert.False(sequence.IsActive);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_tween_whose_object_is_destroyed_ends_without_touching_it_or_calling_back(bool immediate)
    {
        var host = new HeadlessHost(frameTime: 0.1f);
        var obj = host.Stage.CreateObject("thing");
        var calls = new Calls();
        var tween = Counted(host.Stage.Tweens.Move(obj.Transform, new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear), calls);
        var child = host.Stage.CreateObject("child", obj.Transform);
        var childTween = Counted(host.Stage.Tweens.Scale(child.Transform, 0f, 1f), calls);

        host.RunFrames(2);
        if (immediate)
        {
            host.Stage.DestroyImmediate(obj);
        }
        else
        {
            host.Stage.Destroy(obj);
        }

        // After Destroy both tweens still get one more frame, hence two extra calls and X 3;
        // DestroyImmediate allows none. The child's tween ends too, as the child goes with its
        // parent.
        var updatesBefore = calls.Updates;
        var positionAtDestroy = obj.Transform.LocalPosition;
        host.RunFrames(20);

        Assert.Equal(immediate ? updatesBefore : updatesBefore + 2, calls.Updates);
        Assert.Equal(0, calls.Completions);
        Assert.Equal(immediate ? positionAtDestroy.X : 3f, obj.Transform.LocalPosition.X, 4);
        Assert.False(tween.IsActive);
        Assert.False(childTween.IsActive);
        Assert.Equal(0, host.Stage.Tweens.Count);
    }

    [Fact]
    public void A_value_tween_ends_with_its_owner_and_a_sequence_with_the_target_it_reaches()
    {
        var host = new HeadlessHost(frameTime: 0.1f);
        var tweens = host.Stage.Tweens;
        var counter = host.Stage.CreateObject("label").AddComponent<Counter>();
        var hand = host.Stage.CreateObject("hand");
        var calls = new Calls();
        // The tween is given just a getter and a setter, so SetOwner is what ties its life to the
        // component.
        Counted(tweens.Int(() => counter.Value, v => counter.Value = v, 100, 1f).SetOwner(counter), calls);
        var callbacks = 0;
        var sequence = tweens.Sequence()
            .Append(tweens.Move(hand.Transform, Vector3.One, 0.2f))
            .AppendCallback(() => callbacks++)
            .Append(tweens.Move(hand.Transform, Vector3.Zero, 0.2f))
            .AppendCallback(() => callbacks++)
            .OnComplete(() => callbacks++);

        // At 0.2 s the first move is done and the first callback has run. The second move then
        // finds its target destroyed, and the sequence ends without the other two callbacks.
        host.RunFrames(2);
        host.Stage.DestroyImmediate(counter);
        host.Stage.DestroyImmediate(hand);
        var value = counter.Value;
        host.RunFrames(10);

        Assert.Equal(value, counter.Value);
        Assert.Equal(2, calls.Updates);
        Assert.Equal(0, calls.Completions);
        Assert.Equal(1, callbacks);
        Assert.False(sequence.IsActive);
    }

    [Fact]
    public void An_old_handle_stays_inert_after_its_tween_is_reused()
    {
        var runner = new TweenRunner();
        var a = 0f;
        var b = 0f;
        var first = runner.Float(() => a, v => a = v, 1f, 0.1f);
        runner.Advance(0.2f);
        Assert.False(first.IsActive);

        var second = runner.Float(() => b, v => b = v, 1f, 1f).SetEase(Ease.Linear);
        // Calls through the old handle must not reach the new tween: InQuad on second would give
        // 0.25 at half time instead of 0.5.
        first.Kill(complete: false);
        first.SetEase(Ease.InQuad).OnComplete(() => Assert.Fail("a stale handle reached a new tween"));
        runner.Advance(0.5f);

        Assert.True(second.IsActive);
        Assert.Equal(0.5f, b, 5);
        Assert.False(default(Tween).IsActive);
        // A default handle behaves like an ended one, and Kill on it must not throw.
        default(Sequence).Kill(complete: false);
    }

    [Fact]
    public void A_callback_that_throws_is_logged_and_ends_only_its_tween()
    {
        var stage = new Stage();
        var transform = stage.CreateObject("o").Transform;
        stage.Tweens.Move(transform, Vector3.One, 1f).OnUpdate(() => throw new InvalidOperationException("boom"));
        var healthy = stage.Tweens.Scale(transform, 2f, 1f);

        // The callback throws in the first advance. In the second its tween is gone, so the error
        // count stays 1, while the scale runs to its end.
        stage.Tweens.Advance(0.5f);
        stage.Tweens.Advance(0.5f);

        Assert.Equal(1, stage.Errors.ErrorCount);
        Assert.Contains("boom", stage.Errors.Entries[0].Message, StringComparison.Ordinal);
        Assert.Equal(new Vector3(2f), transform.LocalScale);
        Assert.False(healthy.IsActive);
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void Misuse_fails_at_the_call(float seconds)
    {
        var stage = new Stage();
        var transform = stage.CreateObject("o").Transform;
        Assert.Throws<ArgumentOutOfRangeException>(() => stage.Tweens.Move(transform, Vector3.One, seconds));
        // The move itself is valid here, so the exception comes from the setter, before any time
        // is advanced.
        Assert.Throws<ArgumentOutOfRangeException>(() => stage.Tweens.Move(transform, Vector3.One, 1f).SetDelay(seconds));
        Assert.Throws<ArgumentOutOfRangeException>(() => stage.Tweens.Move(transform, Vector3.One, 1f).SetLoops(0));
        // The last Ease member is 37, so 38 is the first number past the enum.
        Assert.Throws<ArgumentOutOfRangeException>(() => stage.Tweens.Move(transform, Vector3.One, 1f).SetEase((Ease)38));
    }
}
