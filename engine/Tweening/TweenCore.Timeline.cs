using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Mergefall.Engine.Tweening;

/// <summary>The timeline of a sequence: placing items and playing them at a time.</summary>
internal sealed partial class TweenCore
{
    /// <summary>The loop of the sequence whose items were last played.</summary>
    internal int LastLoop;

    /// <summary>Where the last tween or callback was placed; a join goes there.</summary>
    internal double LastInsertOffset;

    /// <summary>Places <paramref name="item"/> after every item that starts no later, keeping the timeline in start order.</summary>
    internal void Place(SequenceItem item, double footprint)
    {
        var items = Items;
        var index = items.Count;
        while (index > 0 && items[index - 1].Offset > item.Offset)
        {
            index--;
        }

        items.Insert(index, item);
        LastInsertOffset = item.Offset;
        Duration = (float)Math.Max(Duration, item.Offset + footprint);
    }

    /// <summary>Brings the sequence to <paramref name="local"/> seconds after its creation.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    internal StepResult StepSequence(double local)
    {
        if (!TargetAlive())
        {
            return StepResult.Dead;
        }

        if (local + Epsilon < Delay)
        {
            return StepResult.Waiting;
        }

        Begun = true;
        var generation = Generation;
        var done = SequenceProgress(local - Delay, out var loop, out var time);
        while (LastLoop < loop)
        {
            var finished = PlayLoop(LastLoop, LoopEnd(LastLoop));
            if (finished != StepResult.Running)
            {
                return finished;
            }

            LastLoop++;
            ResetItems();
        }

        var result = PlayLoop(loop, time);
        if (result != StepResult.Running)
        {
            return result;
        }

        if (UpdateCallback is not null)
        {
            UpdateCallback();
            if (Generation != generation)
            {
                return StepResult.Ended;
            }
        }

        return done ? StepResult.Completed : StepResult.Running;
    }

    /// <summary>Plays every remaining loop to its end (one loop for an endless sequence) and runs the update callback.</summary>
    private StepResult PlayToEnd()
    {
        Begun = true;
        var last = Loops > 0 ? Loops - 1 : LastLoop;
        while (true)
        {
            var result = PlayLoop(LastLoop, LoopEnd(LastLoop));
            if (result != StepResult.Running)
            {
                return result;
            }

            if (LastLoop >= last)
            {
                break;
            }

            LastLoop++;
            ResetItems();
        }

        UpdateCallback?.Invoke();
        return StepResult.Completed;
    }

    private bool IsBackward(int loop) => LoopType == LoopType.Yoyo && (loop & 1) == 1;

    private double LoopEnd(int loop) => IsBackward(loop) ? 0 : Duration;

    /// <summary>The loop and the timeline time for <paramref name="active"/> seconds past the delay; true once all loops are over.</summary>
    private bool SequenceProgress(double active, out int loop, out double time)
    {
        if (Duration <= 0f)
        {
            loop = 0;
            time = 0;
            return true;
        }

        if (Loops > 0 && active + Epsilon >= (double)Duration * Loops)
        {
            loop = Loops - 1;
            time = LoopEnd(loop);
            return true;
        }

        var index = Math.Floor((active + Epsilon) / Duration);
        loop = (int)Math.Min(index, int.MaxValue);
        var within = Math.Clamp(active - (index * Duration), 0, Duration);
        time = IsBackward(loop) ? Duration - within : within;
        return false;
    }

    private StepResult PlayLoop(int loop, double time) => IsBackward(loop) ? PlayBackward(time) : PlayForward(time);

    /// <summary>
    /// Plays items in start order up to <paramref name="time"/>: tweens that have begun are written, those that reach
    /// their end complete, callbacks whose place is reached run once. A tween whose target is gone ends the sequence.
    /// </summary>
    private StepResult PlayForward(double time)
    {
        var generation = Generation;
        var items = CollectionsMarshal.AsSpan(Items);
        for (var i = 0; i < items.Length; i++)
        {
            ref var item = ref items[i];
            var local = time - item.Offset;
            if (local + Epsilon < 0)
            {
                break;
            }

            if (item.Tween is { } child)
            {
                if (child.State != TweenState.Live || child.Done)
                {
                    continue;
                }

                var result = child.Step(local);
                if (result == StepResult.Dead)
                {
                    return StepResult.Dead;
                }

                if (result == StepResult.Completed && Generation == generation)
                {
                    child.Finish();
                }
            }
            else if (!item.Fired)
            {
                item.Fired = true;
                item.Callback?.Invoke();
            }

            if (Generation != generation)
            {
                return StepResult.Ended;
            }
        }

        return StepResult.Running;
    }

    /// <summary>
    /// The backward half of a yoyo loop: every item reached at <paramref name="time"/> is written at its own time, in
    /// start order so the latest-starting one has the last word; no callbacks run.
    /// </summary>
    private StepResult PlayBackward(double time)
    {
        var items = CollectionsMarshal.AsSpan(Items);
        for (var i = 0; i < items.Length; i++)
        {
            var local = time - items[i].Offset;
            if (local + Epsilon < 0)
            {
                break;
            }

            if (items[i].Tween is not { State: TweenState.Live } child)
            {
                continue;
            }

            if (!child.TargetAlive())
            {
                return StepResult.Dead;
            }

            child.Evaluate(Math.Clamp(local, 0, child.Footprint));
        }

        return StepResult.Running;
    }

    private void ResetItems()
    {
        var items = CollectionsMarshal.AsSpan(Items);
        for (var i = 0; i < items.Length; i++)
        {
            items[i].Fired = false;
            if (items[i].Tween is { } child)
            {
                child.Done = false;
            }
        }
    }
}
