/*
 * Covers sequences, which lay tweens, pauses and callbacks out on one timeline. Tests on a
 * HeadlessHost use fixed frame times, so a moment on the timeline can be checked as a frame
 * number: 0.3 s is frame 3 at 0.1 s a frame. The looping and refusal tests advance a bare
 * TweenRunner themselves. A sequence has to be built in full before it plays, as it takes no more
 * items afterwards.
 */
using System.Numerics;
using Mergefall.Engine.Hosting;
using Mergefall.Engine.Tweening;

namespace Mergefall.Engine.Tests.Tweening;

public class SequenceTests
{
    [Fact]
    public void Appended_items_run_one_after_another_and_joined_ones_alongside()
    {
        var host = new HeadlessHost(frameTime: 0.1f);
        var tweens = host.Stage.Tweens;
        var thing = host.Stage.CreateObject("thing").Transform;
        var log = new List<string>();
        void Mark(string what) => log.Add($"{what}@{host.Stage.Time.FrameCount}");

        // Up runs from 0 to 0.3 with turn from 0 to 0.1, over from 0.3 to 0.5, the pause to 0.7,
        // then the callback with shrink from 0.7 to 0.8. Join takes the start of the item appended
        // last, even when that is a callback.
        var sequence = tweens.Sequence()
            .Append(tweens.Move(thing, new Vector3(0, 1, 0), 0.3f).OnComplete(() => Mark("up")))
            .Join(tweens.Rotate(thing, new Vector3(0, 90, 0), 0.1f).OnComplete(() => Mark("turn")))
            .Append(tweens.Move(thing, new Vector3(2, 1, 0), 0.2f).OnComplete(() => Mark("over")))
            .AppendInterval(0.2f)
            .AppendCallback(() => Mark("callback"))
            .Join(tweens.Scale(thing, 0f, 0.1f).OnComplete(() => Mark("shrink")))
            .OnComplete(() => Mark("sequence"));

        Assert.Equal(0.8f, sequence.Duration, 5);
        host.RunFrames(12);

        // Within frame 8 the order still counts: the last item completes before the sequence does.
        Assert.Equal(["turn@1", "up@3", "over@5", "callback@7", "shrink@8", "sequence@8"], log);
        Assert.Equal(new Vector3(2, 1, 0), thing.Position);
        Assert.Equal(90f, thing.EulerAngles.Y, 3);
    }

    /// <summary>
    /// Time left over when the first leg ends goes to the second in the same frame. One frame of
    /// 0.35 s leaves 0.15 of 0.2 s, so Y is 7.5.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 3, 5f)]
    [InlineData(0.3f, 1, 5f)]
    [InlineData(0.35f, 1, 7.5f)]
    public void A_leg_starts_from_where_the_previous_leg_ended(float frameTime, int frames, float expectedY)
    {
        var host = new HeadlessHost(frameTime: frameTime);
        var tweens = host.Stage.Tweens;
        var thing = host.Stage.CreateObject("thing").Transform;
        tweens.Sequence()
            .Append(tweens.Move(thing, new Vector3(10, 0, 0), 0.2f).SetEase(Ease.Linear))
            .Append(tweens.Move(thing, new Vector3(10, 10, 0), 0.2f).SetEase(Ease.Linear));

        host.RunFrames(frames);

        // Both legs were created with the target at 0; a start read at that time would give X 5 or
        // 7.5 here.
        Assert.Equal(10f, thing.Position.X, 4);
        Assert.Equal(expectedY, thing.Position.Y, 4);
    }

    [Fact]
    public void Delays_take_room_on_the_timeline_and_a_zero_length_tween_snaps_when_reached()
    {
        var host = new HeadlessHost(frameTime: 0.1f);
        var tweens = host.Stage.Tweens;
        var hand = host.Stage.CreateObject("hand").Transform;
        var frames = new List<long>();
        // The first item waits 0.5 s and takes no time, and the second takes 0.3 s. The sequence's
        // own delay of 0.2 s shifts the whole without counting in Duration.
        var sequence = tweens.Sequence()
            .Append(tweens.LocalRotate(hand, new Vector3(0, 0, 10), 0f).SetDelay(0.5f).OnComplete(() => frames.Add(host.Stage.Time.FrameCount)))
            .Append(tweens.LocalRotate(hand, Vector3.Zero, 0.3f).OnComplete(() => frames.Add(host.Stage.Time.FrameCount)))
            .SetDelay(0.2f);

        Assert.Equal(0.8f, sequence.Duration, 5);
        host.RunFrames(6);
        Assert.Equal(Quaternion.Identity, hand.LocalRotation);
        host.RunFrame();
        Assert.Equal(10f, hand.LocalEulerAngles.Z, 3);
        host.RunFrames(5);

        // The snap comes at 0.2 + 0.5 s, frame 7, and the second item ends 0.3 s later, in frame
        // 10.
        Assert.Equal([7L, 10L], frames);
        Assert.False(sequence.IsActive);
    }

    [Fact]
    public void Insert_places_items_at_a_time_of_their_own()
    {
        var host = new HeadlessHost(frameTime: 0.1f);
        var tweens = host.Stage.Tweens;
        var thing = host.Stage.CreateObject("thing").Transform;
        var log = new List<string>();
        // Inserted items are placed by time from the start of the sequence, so they run in that
        // order and not in the order of the calls. The scale covers 0.2 to 0.3 s and ends in frame
        // 3.
        tweens.Sequence()
            .Append(tweens.Move(thing, Vector3.One, 0.5f).OnComplete(() => log.Add($"move@{host.Stage.Time.FrameCount}")))
            .Insert(0.2f, tweens.Scale(thing, 2f, 0.1f).OnComplete(() => log.Add($"scale@{host.Stage.Time.FrameCount}")))
            .InsertCallback(0.1f, () => log.Add($"early@{host.Stage.Time.FrameCount}"));

        host.RunFrames(8);

        Assert.Equal(["early@1", "scale@3", "move@5"], log);
    }

    [Fact]
    public void Killing_a_sequence_without_completing_stops_it_where_it_is()
    {
        var host = new HeadlessHost(frameTime: 0.1f);
        var tweens = host.Stage.Tweens;
        var thing = host.Stage.CreateObject("thing").Transform;
        var callbacks = 0;
        // The handle is kept to show that killing the sequence also ends a tween placed in it.
        var first = tweens.Move(thing, new Vector3(4, 0, 0), 0.4f).SetEase(Ease.Linear).OnComplete(() => callbacks++);
        var sequence = tweens.Sequence()
            .Append(first)
            .AppendCallback(() => callbacks++)
            .Append(tweens.Move(thing, Vector3.Zero, 0.4f).OnComplete(() => callbacks++))
            .OnComplete(() => callbacks++);

        host.RunFrames(2);
        // At 0.2 s the first move is halfway, at X 2; the ten frames after the kill must change
        // nothing.
        sequence.Kill(complete: false);
        host.RunFrames(10);

        Assert.Equal(new Vector3(2, 0, 0), thing.Position);
        Assert.Equal(0, callbacks);
        Assert.False(sequence.IsActive);
        Assert.False(first.IsActive);
    }

    [Fact]
    public void Killing_a_sequence_with_completing_plays_out_the_rest_at_once()
    {
        var host = new HeadlessHost(frameTime: 0.1f);
        var tweens = host.Stage.Tweens;
        var thing = host.Stage.CreateObject("thing").Transform;
        var log = new List<string>();
        var sequence = tweens.Sequence()
            .Append(tweens.Move(thing, new Vector3(4, 0, 0), 0.4f).OnComplete(() => log.Add("first")))
            .AppendCallback(() => log.Add("between"))
            .Append(tweens.Move(thing, new Vector3(4, 4, 0), 0.4f).OnComplete(() => log.Add("second")))
            .OnComplete(() => log.Add("sequence"));

        host.RunFrame();
        // No frame runs after this call, so the remaining items, their callbacks and the final
        // pose must be done, in timeline order, before Kill returns.
        sequence.Kill(complete: true);

        Assert.Equal(["first", "between", "second", "sequence"], log);
        Assert.Equal(new Vector3(4, 4, 0), thing.Position);
    }

    [Fact]
    public void A_sequence_made_in_a_completion_callback_plays_from_the_next_frame()
    {
        var host = new HeadlessHost(frameTime: 0.1f);
        var tweens = host.Stage.Tweens;
        var star = host.Stage.CreateObject("star").Transform;
        star.LocalScale = Vector3.Zero;
        // The popup's tween ends in frame 2, while the tweens are being advanced. The new sequence
        // first moves in frame 3, which gives the star 0.1 of 0.2 s, a scale of 0.5.
        tweens.Scale(host.Stage.CreateObject("popup").Transform, 1f, 0.2f).OnComplete(() =>
            tweens.Sequence().Append(tweens.Scale(star, 1f, 0.2f).SetEase(Ease.Linear)));

        host.RunFrames(2);
        Assert.Equal(Vector3.Zero, star.LocalScale);
        host.RunFrame();
        Assert.Equal(new Vector3(0.5f), star.LocalScale);
    }

    /// <summary>
    /// Two legs of 1 s make a timeline of 2 s. At that point Restart is already back at 0, not 20,
    /// while Yoyo shows 20 and turns round. Four Yoyo passes end where they began, hence 0.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 2, new[] { 5f, 10f, 15f, 0f, 5f, 10f, 15f, 20f }, 20f)]
    [InlineData(LoopType.Yoyo, 4, new[] { 5f, 10f, 15f, 20f, 15f, 10f, 5f, 0f }, 0f)]
    public void A_looping_sequence_replays_its_timeline(LoopType type, int loops, float[] everyHalfLeg, float final)
    {
        var runner = new TweenRunner();
        var value = 0f;
        var legs = 0;
        var done = 0;
        runner.Sequence()
            .Append(runner.Float(() => value, v => value = v, 10f, 1f).SetEase(Ease.Linear).OnComplete(() => legs++))
            .Append(runner.Float(() => value, v => value = v, 20f, 1f).SetEase(Ease.Linear))
            .SetLoops(loops, type)
            .OnComplete(() => done++);

        foreach (var x in everyHalfLeg)
        {
            runner.Advance(0.5f);
            Assert.Equal(x, value, 4);
        }

        runner.Advance(10f);
        // Two Restart passes finish the first leg twice; so do the two forward passes of Yoyo,
        // with no further call from the backward ones.
        Assert.Equal(2, legs);
        Assert.Equal(1, done);
        Assert.Equal(final, value);
    }

    [Fact]
    public void A_sequence_refuses_changes_once_playing_and_tweens_that_already_ran()
    {
        var runner = new TweenRunner();
        var value = 0f;
        var ran = runner.Float(() => value, v => value = v, 1f, 1f);
        var sequence = runner.Sequence().Append(runner.Float(() => value, v => value = v, 1f, 1f));
        // This starts both: from here on the sequence takes no new items, and the tween that ran
        // on its own can no longer be placed in one.
        runner.Advance(0.1f);

        Assert.Throws<InvalidOperationException>(() => sequence.AppendInterval(1f));
        Assert.Throws<ArgumentException>(() => runner.Sequence().Append(ran));
        Assert.Throws<ArgumentException>(() => runner.Sequence().Append(runner.Float(() => value, v => value = v, 1f, 1f).SetLoops(-1)));
        var placed = runner.Float(() => value, v => value = v, 1f, 1f);
        runner.Sequence().Append(placed);
        // A placed tween's delay is part of the room it takes on the timeline, so it can't be
        // changed afterwards.
        Assert.Throws<InvalidOperationException>(() => placed.SetDelay(1f));
    }
}
