using System.Numerics;
using System.Runtime.CompilerServices;
using Mergefall.Engine.Scene;

namespace Mergefall.Engine.Tweening;

/// <summary>Reading and writing the driven property, and the timing of a single tween.</summary>
internal sealed partial class TweenCore
{
    /// <summary>
    /// Brings the tween to <paramref name="local"/> seconds after its zero (creation, or its place in a sequence):
    /// checks the target, waits out the delay, captures the start value on the first step past it, writes the
    /// value and runs the update callback. The completion callback is left to the caller.
    /// </summary>
    internal StepResult Step(double local)
    {
        if (!TargetAlive())
        {
            return StepResult.Dead;
        }

        if (local + Epsilon < Delay)
        {
            return StepResult.Waiting;
        }

        if (!Begun)
        {
            Begun = true;
            Capture();
            JoinLane = TweenLane.Accepts(this);
        }

        var done = Progress(local - Delay, out var t);
        if (done)
        {
            ApplyFinal();
        }
        else
        {
            Apply(Easing.Evaluate(Ease, t));
        }

        if (UpdateCallback is not null)
        {
            var generation = Generation;
            UpdateCallback();
            if (Generation != generation)
            {
                return StepResult.Ended;
            }
        }

        return done ? StepResult.Completed : StepResult.Running;
    }

    /// <summary>Writes the value at <paramref name="local"/> without callbacks; a yoyo sequence running backwards uses it.</summary>
    internal void Evaluate(double local)
    {
        if (!Begun)
        {
            return;
        }

        if (local <= Delay)
        {
            ApplyExact(atEnd: false);
        }
        else if (Progress(local - Delay, out var t))
        {
            ApplyFinal();
        }
        else
        {
            Apply(Easing.Evaluate(Ease, t));
        }
    }

    /// <summary>Writes the final value and runs the update callback; the caller ends the tween.</summary>
    private StepResult JumpToEnd()
    {
        if (!Begun)
        {
            Begun = true;
            Capture();
        }

        ApplyFinal();
        UpdateCallback?.Invoke();
        return StepResult.Completed;
    }

    /// <summary>
    /// The normalised time within the current loop for <paramref name="active"/> seconds past the delay (already
    /// mirrored on the backward half of a yoyo); true once every loop is over. A tween of no duration plays once.
    /// </summary>
    private bool Progress(double active, out float t)
    {
        if (Duration <= 0f || (Loops > 0 && active + Epsilon >= (double)Duration * Loops))
        {
            t = 1f;
            return true;
        }

        if (Loops == 1)
        {
            // Within the slack of the start the time may be a hair below zero.
            t = (float)Math.Max(0, active / Duration);
            return false;
        }

        var loop = Math.Floor((active + Epsilon) / Duration);
        var within = (float)((active - (loop * Duration)) / Duration);
        within = Math.Clamp(within, 0f, 1f);
        t = LoopType == LoopType.Yoyo && ((long)loop & 1) == 1 ? 1f - within : within;
        return false;
    }

    /// <summary>The value a finished tween rests on: the start after an even number of yoyo loops, else the end.</summary>
    private void ApplyFinal() => ApplyExact(atEnd: !(LoopType == LoopType.Yoyo && Loops > 0 && (Loops & 1) == 0));

    private void Capture()
    {
        switch (Kind)
        {
            case TweenKind.Move:
                FromVector = Transform!.Position;
                break;
            case TweenKind.LocalMove:
                FromVector = Transform!.LocalPosition;
                break;
            case TweenKind.Rotate:
                FromRotation = Transform!.Rotation;
                break;
            case TweenKind.LocalRotate:
                FromRotation = Transform!.LocalRotation;
                break;
            case TweenKind.Scale:
                FromVector = Transform!.LocalScale;
                break;
            case TweenKind.Alpha:
                FromFloat = AlphaTarget!.Alpha;
                break;
            case TweenKind.Int:
                FromInt = IntGetter!();
                break;
            case TweenKind.Float:
                FromFloat = FloatGetter!();
                break;
            case TweenKind.Path:
                Path.Build(Transform!.Position);
                break;
            case TweenKind.LocalPath:
                Path.Build(Transform!.LocalPosition);
                break;
        }
    }

    // The transform writes are kept in a small method and the rest apart: the world-position setter of a child
    // transform inverts a matrix, and inlining that here would give every write a large stack frame to clear.
    private void Apply(float e)
    {
        switch (Kind)
        {
            case TweenKind.Move:
                SetPosition(Transform!, FromVector + ((ToVector - FromVector) * e));
                break;
            case TweenKind.LocalMove:
                Transform!.LocalPosition = FromVector + ((ToVector - FromVector) * e);
                break;
            case TweenKind.Scale:
                Transform!.LocalScale = FromVector + ((ToVector - FromVector) * e);
                break;
            default:
                ApplyOther(e);
                break;
        }
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void ApplyOther(float e)
    {
        switch (Kind)
        {
            case TweenKind.Rotate:
                Transform!.Rotation = Quaternion.Slerp(FromRotation, ToRotation, e);
                break;
            case TweenKind.LocalRotate:
                Transform!.LocalRotation = Quaternion.Slerp(FromRotation, ToRotation, e);
                break;
            case TweenKind.Alpha:
                AlphaTarget!.Alpha = FromFloat + ((ToFloat - FromFloat) * e);
                break;
            case TweenKind.Int:
                IntSetter!((int)Math.Round(FromInt + (((double)ToInt - FromInt) * e)));
                break;
            case TweenKind.Float:
                FloatSetter!(FromFloat + ((ToFloat - FromFloat) * e));
                break;
            case TweenKind.Path:
                SetPosition(Transform!, Path.Evaluate(e));
                break;
            case TweenKind.LocalPath:
                Transform!.LocalPosition = Path.Evaluate(e);
                break;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void SetPosition(Transform transform, Vector3 position)
    {
        if (transform.Parent is null)
        {
            transform.LocalPosition = position;
        }
        else
        {
            SetChildPosition(transform, position);
        }
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void SetChildPosition(Transform transform, Vector3 position) => transform.Position = position;

    private void ApplyExact(bool atEnd)
    {
        switch (Kind)
        {
            case TweenKind.Move:
                Transform!.Position = atEnd ? ToVector : FromVector;
                break;
            case TweenKind.LocalMove:
                Transform!.LocalPosition = atEnd ? ToVector : FromVector;
                break;
            case TweenKind.Rotate:
                Transform!.Rotation = atEnd ? ToRotation : FromRotation;
                break;
            case TweenKind.LocalRotate:
                Transform!.LocalRotation = atEnd ? ToRotation : FromRotation;
                break;
            case TweenKind.Scale:
                Transform!.LocalScale = atEnd ? ToVector : FromVector;
                break;
            case TweenKind.Alpha:
                AlphaTarget!.Alpha = atEnd ? ToFloat : FromFloat;
                break;
            case TweenKind.Int:
                IntSetter!(atEnd ? ToInt : FromInt);
                break;
            case TweenKind.Float:
                FloatSetter!(atEnd ? ToFloat : FromFloat);
                break;
            case TweenKind.Path:
                Transform!.Position = atEnd ? Path.End : Path.Start;
                break;
            case TweenKind.LocalPath:
                Transform!.LocalPosition = atEnd ? Path.End : Path.Start;
                break;
        }
    }
}
