using System.Numerics;
using System.Runtime.InteropServices;
using Mergefall.Engine.Core;
using Mergefall.Engine.Scene;

namespace Mergefall.Engine.Tweening;

/// <summary>
/// The tweens of one stage: creates them, advances them once per frame and kills them.
/// </summary>
/// <remarks>
/// <para><b>Timing.</b> The frame loop calls <see cref="Advance(float, float)"/> once per frame, after routines and before late
/// updates. A tween receives time from the first <see cref="Advance(float, float)"/> that begins after it was made: one made in a
/// frame's update (or routine step, or before the first frame) gets that frame's delta in that frame's tween phase;
/// one made inside a tween callback starts with the next frame. A tween of duration d made before the tween phase of
/// frame N therefore ends in the first frame whose deltas since N, N included, add up to d; a tween of no duration
/// ends in the first tween phase it sees. The start value is read when the tween begins (after its delay), so a tween
/// in a sequence starts from wherever the items before it left the target. A tween with no ease set eases
/// <see cref="Ease.OutQuad"/>. The update callback runs after every write, the completion callback after the last.
/// Plain moves and scales in their run are written first, in the order they began (see <see cref="TweenLane"/>),
/// then everything else in the order it was made; where two tweens drive one property, the later write wins.</para>
/// <para><b>Sequences.</b> <see cref="Sequence.Append(Tween)"/> places an item at the end of the timeline,
/// <see cref="Sequence.Join(Tween)"/> at the start of the item placed before it, <see cref="Sequence.Insert"/> at a
/// time; a tween's delay and loops take room on the timeline. Items that become due in one frame are played in start
/// order, so a leg ends (on its exact end value, with its callbacks) before the next leg reads its start. A sequence
/// can no longer be changed once it has begun playing; a tween placed in one is driven by it and must not have run.</para>
/// <para><b>Kill.</b> <see cref="Tween.Kill(bool)"/>, <see cref="Sequence.Kill(bool)"/> and
/// <see cref="KillTweensOf(object, bool)"/> always name the choice: without completing, the target stays where it is
/// and no pending callback runs; completing jumps to the final value and runs the update and completion callbacks
/// (the callbacks of a sequence's remaining items too). An endless tween completes on its end value, an endless
/// sequence at the end of its current loop.</para>
/// <para><b>Ownership.</b> A tween belongs to its target (the transform, the alpha target) and to the owner given with
/// <see cref="Tween.SetOwner(object)"/>: once the target's object or the owner is destroyed, the tween ends at its next
/// step without writing and without callbacks. A sequence ends the same way when its owner, or the target of the item
/// it is about to play, is gone. Hidden (inactive) targets keep tweening.</para>
/// <para><b>Pooling.</b> Tweens and sequences are pooled cores behind small struct handles carrying a generation: when
/// a core ends its generation grows, so an old handle is inert (<see cref="Tween.IsActive"/> false, every call ignored)
/// even after the core is reused. Ended cores go back to the pool only at the end of an <see cref="Advance(float, float)"/>, so a
/// core is never reused within the frame it ended in. Once warm, starting a tween and advancing tweens allocate
/// nothing; the delegates callers pass are theirs to cache.</para>
/// <para>Exceptions from callbacks or getters are logged to <see cref="Errors"/> and end the tween that raised them.</para>
/// </remarks>
public sealed class TweenRunner
{
    private readonly List<TweenCore> _active = [];
    private readonly Stack<TweenCore> _pool = new();
    private readonly List<TweenCore> _released = [];
    private readonly List<TweenCore> _leftLane = [];
    private readonly TweenLane _lane = new();
    private double _time;
    private double _unscaledTime;
    private int _cursor;
    private bool _advancing;

    public TweenRunner(ErrorLog? errors = null) => Errors = errors ?? new ErrorLog();

    public ErrorLog Errors { get; }

    /// <summary>Running tweens and sequences, not counting tweens placed in sequences.</summary>
    public int Count
    {
        get
        {
            var count = _lane.Count;
            foreach (var core in _active)
            {
                if (core.State == TweenState.Live && core.Parent is null)
                {
                    count++;
                }
            }

            return count;
        }
    }

    /// <summary>Seconds of tween time so far: the sum of every delta passed to <see cref="Advance(float, float)"/>.</summary>
    public double Time => _time;

    /// <summary>Moves the world position of <paramref name="transform"/> to <paramref name="end"/>.</summary>
    public Tween Move(Transform transform, Vector3 end, float duration) => Vector(TweenKind.Move, transform, end, duration);

    public Tween LocalMove(Transform transform, Vector3 end, float duration) => Vector(TweenKind.LocalMove, transform, end, duration);

    /// <summary>Turns the world rotation to <paramref name="end"/> the shortest way.</summary>
    public Tween Rotate(Transform transform, Quaternion end, float duration) => Rotation(TweenKind.Rotate, transform, end, duration);

    /// <summary>Turns the world rotation to the Euler angles <paramref name="endDegrees"/> the shortest way.</summary>
    public Tween Rotate(Transform transform, Vector3 endDegrees, float duration) =>
        Rotation(TweenKind.Rotate, transform, Euler.ToQuaternion(endDegrees), duration);

    public Tween LocalRotate(Transform transform, Quaternion end, float duration) => Rotation(TweenKind.LocalRotate, transform, end, duration);

    public Tween LocalRotate(Transform transform, Vector3 endDegrees, float duration) =>
        Rotation(TweenKind.LocalRotate, transform, Euler.ToQuaternion(endDegrees), duration);

    /// <summary>Scales the local scale of <paramref name="transform"/> to <paramref name="end"/>.</summary>
    public Tween Scale(Transform transform, Vector3 end, float duration) => Vector(TweenKind.Scale, transform, end, duration);

    public Tween Scale(Transform transform, float end, float duration) => Vector(TweenKind.Scale, transform, new Vector3(end), duration);

    /// <summary>Fades the alpha of <paramref name="target"/> to <paramref name="end"/>.</summary>
    public Tween Fade(IAlphaTarget target, float end, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        var core = Rent(TweenKind.Alpha, duration);
        core.AlphaTarget = target;
        core.ToFloat = end;
        return new Tween(core);
    }

    /// <summary>
    /// Drives an integer through <paramref name="setter"/>: start (read by <paramref name="getter"/> when the tween
    /// begins) + (end − start) × eased progress, rounded to the nearest integer, halves to the even one. Give it an
    /// owner with <see cref="Tween.SetOwner(object)"/> so it ends with the object it writes to.
    /// </summary>
    public Tween Int(Func<int> getter, Action<int> setter, int end, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var core = Rent(TweenKind.Int, duration);
        core.IntGetter = getter;
        core.IntSetter = setter;
        core.ToInt = end;
        return new Tween(core);
    }

    public Tween Float(Func<float> getter, Action<float> setter, float end, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var core = Rent(TweenKind.Float, duration);
        core.FloatGetter = getter;
        core.FloatSetter = setter;
        core.ToFloat = end;
        return new Tween(core);
    }

    /// <summary>
    /// Moves the world position from where it stands when the tween begins through every waypoint in order, at an
    /// even speed along the path. <paramref name="resolution"/> is the number of samples per curved segment used to
    /// measure it. Eases that overshoot stop at the path's ends. The waypoints are copied.
    /// </summary>
    public Tween Path(Transform transform, ReadOnlySpan<Vector3> waypoints, float duration, PathType type = PathType.Linear, int resolution = 10) =>
        PathCore(TweenKind.Path, transform, waypoints, duration, type, resolution);

    /// <summary>As <see cref="Path"/>, in the local space of the transform's parent.</summary>
    public Tween LocalPath(Transform transform, ReadOnlySpan<Vector3> waypoints, float duration, PathType type = PathType.Linear, int resolution = 10) =>
        PathCore(TweenKind.LocalPath, transform, waypoints, duration, type, resolution);

    /// <summary>A new, empty sequence; it plays from the next tween phase, with whatever has been placed in it by then.</summary>
    public Sequence Sequence() => new(Rent(TweenKind.Sequence, 0f));

    /// <summary>
    /// Kills every tween and sequence whose target or owner is <paramref name="target"/>, tweens placed in sequences
    /// included (their sequences play on without them). Returns how many were killed.
    /// </summary>
    public int KillTweensOf(object target, bool complete)
    {
        ArgumentNullException.ThrowIfNull(target);
        var killed = 0;

        // Tweens made by callbacks of a completing kill are not this call's business.
        var count = _active.Count;

        // A killed tween leaves its lane slot empty, so the slots stay put while they are read.
        var slots = _lane.Slots;
        for (var slot = 0; slot < slots; slot++)
        {
            if (_lane.CoreAt(slot) is { } inLane && inLane.Targets(target))
            {
                inLane.Kill(complete);
                killed++;
            }
        }

        for (var i = 0; i < count; i++)
        {
            var core = _active[i];
            if (core.State != TweenState.Live || core.Parent is not null)
            {
                continue;
            }

            if (core.Targets(target))
            {
                core.Kill(complete);
                killed++;
                continue;
            }

            if (!core.IsSequence)
            {
                continue;
            }

            var items = core.Items;
            for (var j = 0; j < items.Count; j++)
            {
                if (items[j].Tween is { State: TweenState.Live } child && child.Targets(target))
                {
                    child.Kill(complete);
                    killed++;
                }
            }
        }

        return killed;
    }

    /// <summary>True while a tween or sequence targets or is owned by <paramref name="target"/>.</summary>
    public bool IsTweening(object target)
    {
        for (var slot = 0; slot < _lane.Slots; slot++)
        {
            if (_lane.CoreAt(slot) is { } inLane && inLane.Targets(target))
            {
                return true;
            }
        }

        foreach (var core in _active)
        {
            if (core.State != TweenState.Live || core.Parent is not null)
            {
                continue;
            }

            if (core.Targets(target))
            {
                return true;
            }

            if (core.IsSequence)
            {
                foreach (var item in core.Items)
                {
                    if (item.Tween is { State: TweenState.Live } child && child.Targets(target))
                    {
                        return true;
                    }
                }
            }
        }

        return false;
    }

    /// <summary>Advances every running tween by <paramref name="deltaTime"/> seconds; called once per frame by the frame loop.</summary>
    public void Advance(float deltaTime) => Advance(deltaTime, deltaTime);

    /// <summary>
    /// Advances the tweens by <paramref name="deltaTime"/> of stage time, and those made unscaled
    /// (<see cref="Tween.SetUnscaled"/>) by <paramref name="unscaledDeltaTime"/>, the frame's own length.
    /// </summary>
    public void Advance(float deltaTime, float unscaledDeltaTime)
    {
        if (_advancing)
        {
            throw new InvalidOperationException($"{nameof(Advance)} was called from inside a tween callback.");
        }

        if (!(deltaTime >= 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(deltaTime), deltaTime, "Frame time must not be negative.");
        }

        if (!(unscaledDeltaTime >= 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(unscaledDeltaTime), unscaledDeltaTime, "Frame time must not be negative.");
        }

        _advancing = true;
        try
        {
            _time += deltaTime;
            _unscaledTime += unscaledDeltaTime;
            _lane.Advance(_time, _leftLane);

            // Those whose run is over (or whose target is gone) are finished by the general rules in this pass.
            _active.AddRange(_leftLane);
            _leftLane.Clear();
            StepAll();
        }
        finally
        {
            foreach (var core in _released)
            {
                core.Release();
                ReturnToPool(core);
            }

            _released.Clear();
            _advancing = false;
        }
    }

    internal double Now => _time;

    /// <summary>The clock of tweens made unscaled: every frame's length, whether the stage's time stood still or not.</summary>
    internal double UnscaledNow => _unscaledTime;

    internal TweenLane Lane => _lane;

    /// <summary>Moves a tween from the lane back to the general list (where an ended one is pooled).</summary>
    internal void TakeBackFromLane(TweenCore core)
    {
        _lane.Remove(core);
        _active.Add(core);
    }

    internal void ReturnToPool(TweenCore core) => _pool.Push(core);

    private void StepAll()
    {
        var count = _active.Count;
        var write = 0;
        _cursor = 0;
        while (_cursor < count)
        {
            try
            {
                write = StepRange(count, write);
            }
            catch (Exception ex)
            {
                var core = _active[_cursor];
                Errors.Exception(ex, $"tween ({core.Kind})");
                core.End();
                if (Keep(core))
                {
                    _active[write++] = core;
                }

                _cursor++;
            }
        }

        // Tweens made by callbacks during this pass wait for the next one.
        for (var j = count; j < _active.Count; j++)
        {
            var core = _active[j];
            if (Keep(core))
            {
                _active[write++] = core;
            }
        }

        _active.RemoveRange(write, _active.Count - write);
    }

    /// <summary>
    /// Steps the running list from <see cref="_cursor"/> up to <paramref name="count"/>, packing kept cores down to
    /// <paramref name="write"/>. Kept apart from the exception handler so the loop's locals stay in registers; the
    /// cursor lives in a field so the handler knows which core threw.
    /// </summary>
    private int StepRange(int count, int write)
    {
        var now = _time;
        var unscaledNow = _unscaledTime;

        // Read through a span for speed; callbacks may grow the list (and move its storage), so it is fetched
        // again after anything that can run code of ours or of the caller.
        var active = CollectionsMarshal.AsSpan(_active);
        for (var i = _cursor; i < count; i++)
        {
            var core = active[i];
            _cursor = i;
            if (core.State == TweenState.Live && core.Parent is null)
            {
                var local = (core.Unscaled ? unscaledNow : now) - core.StartTime;
                var result = core.IsSequence ? core.StepSequence(local) : core.Step(local);
                if (result == StepResult.Completed)
                {
                    core.Finish();
                }
                else if (result == StepResult.Dead)
                {
                    core.End();
                }
                else if (result == StepResult.Running && core.JoinLane)
                {
                    core.JoinLane = false;
                    _lane.Add(core);
                }
            }

            active = CollectionsMarshal.AsSpan(_active);
            if (Keep(core))
            {
                // Only store when something before was dropped: storing a reference costs a write barrier.
                if (write != i)
                {
                    active[write] = core;
                }

                write++;
            }
        }

        _cursor = count;
        return write;
    }

    /// <summary>True for a core that stays in the running list; queues an ended top-level core for the pool.</summary>
    private bool Keep(TweenCore core)
    {
        if (core.Parent is not null || core.LaneSlot >= 0)
        {
            return false;
        }

        if (core.State == TweenState.Live)
        {
            return true;
        }

        if (core.State == TweenState.Ended)
        {
            core.State = TweenState.Pooled;
            _released.Add(core);
        }

        return false;
    }

    private TweenCore Rent(TweenKind kind, float duration)
    {
        if (!(duration >= 0f) || float.IsPositiveInfinity(duration))
        {
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "A tween's duration must be a finite number of seconds, not negative.");
        }

        var core = _pool.Count > 0 ? _pool.Pop() : new TweenCore(this);
        core.Init(kind, duration, _time);
        _active.Add(core);
        return core;
    }

    private Tween Vector(TweenKind kind, Transform transform, Vector3 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var core = Rent(kind, duration);
        core.Transform = transform;
        core.TargetObject = transform.Object;
        core.ToVector = end;
        return new Tween(core);
    }

    private Tween Rotation(TweenKind kind, Transform transform, Quaternion end, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var core = Rent(kind, duration);
        core.Transform = transform;
        core.TargetObject = transform.Object;
        core.ToRotation = Quaternion.Normalize(end);
        return new Tween(core);
    }

    private Tween PathCore(TweenKind kind, Transform transform, ReadOnlySpan<Vector3> waypoints, float duration, PathType type, int resolution)
    {
        ArgumentNullException.ThrowIfNull(transform);
        if (resolution < 1)
        {
            throw new ArgumentOutOfRangeException(nameof(resolution), resolution, "A path needs at least one sample per segment.");
        }

        var core = Rent(kind, duration);
        core.Transform = transform;
        core.TargetObject = transform.Object;
        core.Path.SetWaypoints(waypoints, type, resolution);
        return new Tween(core);
    }
}
