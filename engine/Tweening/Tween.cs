namespace Mergefall.Engine.Tweening;

/// <summary>
/// A handle to a running tween, made by <see cref="TweenRunner"/>. Settings read as a chain:
/// <c>tweens.Move(transform, end, 1f).SetEase(Ease.InQuad).OnComplete(arrived)</c>. Once the tween has ended the
/// handle is inert: <see cref="IsActive"/> is false and every call is ignored. The default handle is inert too.
/// </summary>
public readonly struct Tween
{
    private readonly TweenCore? _core;
    private readonly int _generation;

    internal Tween(TweenCore core)
    {
        _core = core;
        _generation = core.Generation;
    }

    /// <summary>True until the tween completes, is killed or ends with its target.</summary>
    public bool IsActive => Live is not null;

    /// <summary>Seconds of one loop, without the delay; 0 for an inert handle.</summary>
    public float Duration => Live?.Duration ?? 0f;

    internal TweenCore? Live => _core is not null && _core.Generation == _generation && _core.State == TweenState.Live ? _core : null;

    public Tween SetEase(Ease ease)
    {
        if (!Easing.IsDefined(ease))
        {
            throw new ArgumentOutOfRangeException(nameof(ease), ease, "Not an ease.");
        }

        if (Live is { } core)
        {
            core.Ease = ease;
            if (core.LaneSlot >= 0)
            {
                core.Runner.Lane.SetEase(core, ease);
            }
        }

        return this;
    }

    /// <summary>Waits <paramref name="seconds"/> before the tween begins and reads its start value.</summary>
    public Tween SetDelay(float seconds)
    {
        if (!(seconds >= 0f) || float.IsPositiveInfinity(seconds))
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A delay must be a finite number of seconds, not negative.");
        }

        if (Live is { } core)
        {
            EnsureNotPlaced(core, nameof(SetDelay));
            core.Delay = seconds;
            core.LeaveLane();
        }

        return this;
    }

    /// <summary>Plays the tween <paramref name="loops"/> times (−1: without end), restarting or going back and forth.</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        if (loops == 0 || loops < -1)
        {
            throw new ArgumentOutOfRangeException(nameof(loops), loops, "Loops are a positive count, or -1 for endless.");
        }

        if (Live is { } core)
        {
            EnsureNotPlaced(core, nameof(SetLoops));
            core.Loops = loops;
            core.LoopType = type;
            core.LeaveLane();
        }

        return this;
    }

    /// <summary>
    /// Runs the tween on the frame's own length, so that it goes on while the stage's time stands still (a pause
    /// menu's own animation). Only a tween that has not yet run, outside any sequence, can be made so.
    /// </summary>
    public Tween SetUnscaled()
    {
        if (Live is { } core)
        {
            EnsureNotPlaced(core, nameof(SetUnscaled));
            if (core.StartTime != core.Runner.Now)
            {
                throw new InvalidOperationException("Only a tween that has not yet run can be made unscaled.");
            }

            core.Unscaled = true;
            core.StartTime = core.Runner.UnscaledNow;
        }

        return this;
    }

    /// <summary>Ties the tween to <paramref name="owner"/> (a component, object or transform): it ends, silently, when the owner is destroyed.</summary>
    public Tween SetOwner(object owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        if (Live is { } core)
        {
            core.Owner = owner;
            core.LeaveLane();
        }

        return this;
    }

    /// <summary>Runs <paramref name="action"/> after every write of the tween (replaces an earlier one).</summary>
    public Tween OnUpdate(Action? action)
    {
        if (Live is { } core)
        {
            core.UpdateCallback = action;
            core.LeaveLane();
        }

        return this;
    }

    /// <summary>Runs <paramref name="action"/> once the tween has written its final value (replaces an earlier one).</summary>
    public Tween OnComplete(Action? action)
    {
        if (Live is { } core)
        {
            core.CompleteCallback = action;
        }

        return this;
    }

    /// <summary>
    /// Ends the tween now. Without <paramref name="complete"/> the target stays where it is and no callback runs;
    /// with it the target jumps to the final value and the update and completion callbacks run.
    /// </summary>
    public void Kill(bool complete) => Live?.Kill(complete);

    private static void EnsureNotPlaced(TweenCore core, string setting)
    {
        if (core.Parent is not null)
        {
            throw new InvalidOperationException($"{setting} must be called before the tween is placed in a sequence.");
        }
    }
}
