using System.Numerics;
using Mergefall.Engine.Scene;

namespace Mergefall.Engine.Tweening;

/// <summary>
/// The pooled state behind a <see cref="Tween"/> or <see cref="Sequence"/> handle. Times are stored, not
/// accumulated: a tween knows when it was created and computes its value from the time since, so finishing,
/// looping and yoyo land exactly on their values.
/// </summary>
/// <remarks>
/// <see cref="Generation"/> grows every time the core ends; a handle remembers the generation it was made with,
/// so a handle to an ended tween is inert even after the core has been reused. Fields are plain fields because the
/// runner walks thousands of these per frame.
/// </remarks>
internal sealed partial class TweenCore
{
    /// <summary>Slack for comparing sums of float frame times with float durations.</summary>
    internal const double Epsilon = 1e-5;

    internal readonly TweenRunner Runner;

    internal int Generation;
    internal TweenState State;
    internal TweenKind Kind;

    internal Transform? Transform;

    /// <summary>The object of <see cref="Transform"/>, kept beside it so the liveness check is one load, not two.</summary>
    internal SceneObject? TargetObject;
    internal IAlphaTarget? AlphaTarget;
    internal object? Owner;
    internal Func<int>? IntGetter;
    internal Action<int>? IntSetter;
    internal Func<float>? FloatGetter;
    internal Action<float>? FloatSetter;

    internal Vector3 FromVector;
    internal Vector3 ToVector;
    internal Quaternion FromRotation;
    internal Quaternion ToRotation;
    internal float FromFloat;
    internal float ToFloat;
    internal int FromInt;
    internal int ToInt;

    internal double StartTime;
    internal float Duration;
    internal float Delay;
    internal int Loops;
    internal LoopType LoopType;
    internal Ease Ease;

    /// <summary>True once the start value has been captured (or, for a sequence, once its delay is over).</summary>
    internal bool Begun;

    /// <summary>The slot of this tween in the runner's <see cref="TweenLane"/>, or −1 while it is not there.</summary>
    internal int LaneSlot = -1;

    /// <summary>Set by the step in which a plain tween begins: the runner moves it to the lane after that step.</summary>
    internal bool JoinLane;

    /// <summary>Driven by the runner's unscaled clock, which goes on while the stage's time stands still.</summary>
    internal bool Unscaled;

    /// <summary>Inside a sequence: finished for the sequence's current loop.</summary>
    internal bool Done;

    /// <summary>The sequence this tween was placed in, if any; such a tween is driven by it, not by the runner.</summary>
    internal TweenCore? Parent;

    internal Action? UpdateCallback;
    internal Action? CompleteCallback;

    private TweenPath? _path;
    private List<SequenceItem>? _items;

    internal TweenCore(TweenRunner runner) => Runner = runner;

    internal TweenPath Path => _path ??= new TweenPath();

    internal List<SequenceItem> Items => _items ??= [];

    /// <summary>Seconds one run of this tween takes inside a sequence: its delay plus all its loops.</summary>
    internal double Footprint => Delay + ((double)Duration * Math.Max(Loops, 1));

    internal bool IsSequence => Kind == TweenKind.Sequence;

    internal void Init(TweenKind kind, float duration, double now)
    {
        State = TweenState.Live;
        Kind = kind;
        Duration = duration;
        StartTime = now;
        Loops = 1;
        LoopType = LoopType.Restart;
        Ease = Ease.OutQuad;
        Delay = 0f;
        Begun = false;
        JoinLane = false;
        Unscaled = false;
        Done = false;
        LastLoop = 0;
        LastInsertOffset = 0;
    }

    /// <summary>Returns the tween from the lane to the general rules, if it is there.</summary>
    internal void LeaveLane()
    {
        if (LaneSlot >= 0)
        {
            Runner.TakeBackFromLane(this);
        }
    }

    /// <summary>True when this tween may still write its target: the target and the owner, if any, are alive.</summary>
    internal bool TargetAlive()
    {
        if (TargetObject is not null && TargetObject.IsDestroyed)
        {
            return false;
        }

        if (AlphaTarget is not null && AlphaTarget.IsDestroyed)
        {
            return false;
        }

        return Owner is null || IsAlive(Owner);
    }

    internal bool Targets(object target) =>
        ReferenceEquals(Transform, target) || ReferenceEquals(AlphaTarget, target) || ReferenceEquals(Owner, target);

    /// <summary>Ends the tween (and a sequence's tweens) without touching anything or calling back.</summary>
    internal void End()
    {
        if (State != TweenState.Live)
        {
            return;
        }

        State = TweenState.Ended;
        Generation++;
        LeaveLane();
        if (_items is null)
        {
            return;
        }

        foreach (var item in _items)
        {
            item.Tween?.End();
        }
    }

    /// <summary>Kills the tween; with <paramref name="complete"/> it first jumps to its end and runs its callbacks.</summary>
    internal void Kill(bool complete)
    {
        if (State != TweenState.Live)
        {
            return;
        }

        if (!complete || !TargetAlive())
        {
            End();
            return;
        }

        var generation = Generation;
        var result = IsSequence ? PlayToEnd() : JumpToEnd();
        if (result == StepResult.Dead)
        {
            End();
            return;
        }

        if (Generation != generation)
        {
            return;
        }

        var callback = CompleteCallback;
        End();
        callback?.Invoke();
    }

    /// <summary>Ends a tween that reached its end and runs its completion callback.</summary>
    internal void Finish()
    {
        var callback = CompleteCallback;
        if (Parent is null)
        {
            End();
        }
        else
        {
            Done = true;
        }

        callback?.Invoke();
    }

    /// <summary>Returns the core to a blank, pooled state, dropping every reference it held.</summary>
    internal void Release()
    {
        if (_items is not null)
        {
            foreach (var item in _items)
            {
                if (item.Tween is { } child)
                {
                    child.Parent = null;
                    child.End();
                    child.Release();
                    Runner.ReturnToPool(child);
                }
            }

            _items.Clear();
        }

        State = TweenState.Pooled;
        Kind = TweenKind.None;
        Transform = null;
        TargetObject = null;
        AlphaTarget = null;
        Owner = null;
        IntGetter = null;
        IntSetter = null;
        FloatGetter = null;
        FloatSetter = null;
        UpdateCallback = null;
        CompleteCallback = null;
        Parent = null;
    }

    private static bool IsAlive(object owner) => owner switch
    {
        Component component => !component.IsDestroyed,
        SceneObject obj => !obj.IsDestroyed,
        Transform transform => !transform.Object.IsDestroyed,
        IAlphaTarget alpha => !alpha.IsDestroyed,
        _ => true,
    };
}
