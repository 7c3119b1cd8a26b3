namespace Mergefall.Engine.Tweening;

/// <summary>
/// A handle to a timeline of tweens and callbacks, made by <see cref="TweenRunner.Sequence"/>:
/// <c>var seq = tweens.Sequence(); seq.Append(move).Join(turn).AppendCallback(done);</c>. Build it in full before it
/// plays (it begins in the next tween phase). Once it has ended the handle is inert, as is the default handle.
/// </summary>
public readonly struct Sequence
{
    private readonly TweenCore? _core;
    private readonly int _generation;

    internal Sequence(TweenCore core)
    {
        _core = core;
        _generation = core.Generation;
    }

    /// <summary>True until the sequence completes, is killed or ends with its owner or a target.</summary>
    public bool IsActive => Live is not null;

    /// <summary>Seconds of one loop of the timeline, without the delay; 0 for an inert handle.</summary>
    public float Duration => Live?.Duration ?? 0f;

    private TweenCore? Live => _core is not null && _core.Generation == _generation && _core.State == TweenState.Live ? _core : null;

    /// <summary>Places <paramref name="tween"/> at the end of the timeline, so it begins when everything before has played.</summary>
    public Sequence Append(Tween tween)
    {
        if (Editable() is { } core)
        {
            core.Place(new SequenceItem { Offset = core.Duration, Tween = Adopt(core, tween) }, tween.Live!.Footprint);
        }

        return this;
    }

    /// <summary>Places <paramref name="tween"/> at the start of the item placed last, so the two run alongside.</summary>
    public Sequence Join(Tween tween)
    {
        if (Editable() is { } core)
        {
            core.Place(new SequenceItem { Offset = core.LastInsertOffset, Tween = Adopt(core, tween) }, tween.Live!.Footprint);
        }

        return this;
    }

    /// <summary>Places <paramref name="tween"/> at <paramref name="seconds"/> from the start of the timeline.</summary>
    public Sequence Insert(float seconds, Tween tween)
    {
        CheckTime(seconds);
        if (Editable() is { } core)
        {
            core.Place(new SequenceItem { Offset = seconds, Tween = Adopt(core, tween) }, tween.Live!.Footprint);
        }

        return this;
    }

    /// <summary>Runs <paramref name="action"/> when the timeline reaches its current end.</summary>
    public Sequence AppendCallback(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (Editable() is { } core)
        {
            core.Place(new SequenceItem { Offset = core.Duration, Callback = action }, 0);
        }

        return this;
    }

    public Sequence InsertCallback(float seconds, Action action)
    {
        CheckTime(seconds);
        ArgumentNullException.ThrowIfNull(action);
        if (Editable() is { } core)
        {
            core.Place(new SequenceItem { Offset = seconds, Callback = action }, 0);
        }

        return this;
    }

    /// <summary>Adds <paramref name="seconds"/> of nothing at the end of the timeline.</summary>
    public Sequence AppendInterval(float seconds)
    {
        CheckTime(seconds);
        if (Editable() is { } core)
        {
            core.Duration += seconds;
        }

        return this;
    }

    /// <summary>Waits <paramref name="seconds"/> before the timeline begins.</summary>
    public Sequence SetDelay(float seconds)
    {
        CheckTime(seconds);
        if (Editable() is { } core)
        {
            core.Delay = seconds;
        }

        return this;
    }

    /// <summary>Plays the timeline <paramref name="loops"/> times (−1: without end); a yoyo loop plays it backwards without callbacks.</summary>
    public Sequence SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        if (loops == 0 || loops < -1)
        {
            throw new ArgumentOutOfRangeException(nameof(loops), loops, "Loops are a positive count, or -1 for endless.");
        }

        if (Editable() is { } core)
        {
            core.Loops = loops;
            core.LoopType = type;
        }

        return this;
    }

    /// <summary>
    /// Runs the sequence on the frame's own length, so that it goes on while the stage's time stands still. Only a
    /// sequence that has not yet begun playing can be made so.
    /// </summary>
    public Sequence SetUnscaled()
    {
        if (Editable() is { } core)
        {
            if (core.StartTime != core.Runner.Now)
            {
                throw new InvalidOperationException("Only a sequence that has not yet run can be made unscaled.");
            }

            core.Unscaled = true;
            core.StartTime = core.Runner.UnscaledNow;
        }

        return this;
    }

    /// <summary>Ties the sequence to <paramref name="owner"/>: it ends, silently, when the owner is destroyed.</summary>
    public Sequence SetOwner(object owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        if (Live is { } core)
        {
            core.Owner = owner;
        }

        return this;
    }

    /// <summary>Runs <paramref name="action"/> after every step of the sequence (replaces an earlier one).</summary>
    public Sequence OnUpdate(Action? action)
    {
        if (Live is { } core)
        {
            core.UpdateCallback = action;
        }

        return this;
    }

    /// <summary>Runs <paramref name="action"/> once the whole sequence has played (replaces an earlier one).</summary>
    public Sequence OnComplete(Action? action)
    {
        if (Live is { } core)
        {
            core.CompleteCallback = action;
        }

        return this;
    }

    /// <summary>
    /// Ends the sequence and its tweens now. Without <paramref name="complete"/> everything stays where it is and no
    /// callback runs; with it the rest of the timeline plays out at once, callbacks included.
    /// </summary>
    public void Kill(bool complete) => Live?.Kill(complete);

    private static void CheckTime(float seconds)
    {
        if (!(seconds >= 0f) || float.IsPositiveInfinity(seconds))
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "Times in a sequence are finite seconds, not negative.");
        }
    }

    private static TweenCore Adopt(TweenCore sequence, Tween tween)
    {
        var child = tween.Live ?? throw new ArgumentException("The tween has already ended.", nameof(tween));
        if (child.IsSequence || child.Parent is not null)
        {
            throw new ArgumentException("The tween is already placed in a sequence.", nameof(tween));
        }

        if (child.Runner != sequence.Runner || child.StartTime != child.Runner.Now)
        {
            throw new ArgumentException("Only a tween of the same runner that has not yet run can be placed in a sequence.", nameof(tween));
        }

        if (child.Loops < 0)
        {
            throw new ArgumentException("An endless tween cannot be placed in a sequence.", nameof(tween));
        }

        child.Parent = sequence;
        return child;
    }

    private TweenCore? Editable()
    {
        var core = Live;
        if (core is not null && core.Begun)
        {
            throw new InvalidOperationException("A sequence cannot be changed once it has begun playing.");
        }

        return core;
    }
}
