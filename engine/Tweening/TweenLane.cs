using System.Numerics;
using System.Runtime.CompilerServices;
using Mergefall.Engine.Scene;

namespace Mergefall.Engine.Tweening;

/// <summary>
/// The short path for the common case: plain standalone moves and scales (one loop, no update callback, no owner)
/// that have begun. Their timing and values are copied into one flat array, walked once per frame before the
/// general list, so thousands of them cost little more than the arithmetic. A tween leaves the lane when its run
/// is over or its target is gone (the general rules then finish it), or when a setting makes it less plain.
/// </summary>
/// <remarks>
/// Writing a transform runs no caller code, so nothing can change the lane while it is walked. Slots given up are
/// left empty and the array is packed, keeping its order (the order tweens began in), once enough are empty.
/// </remarks>
internal sealed class TweenLane
{
    private LaneEntry[] _entries = new LaneEntry[16];
    private int _used;
    private int _free;

    /// <summary>Tweens in the lane.</summary>
    public int Count => _used - _free;

    /// <summary>Slots in use, empty ones included; <see cref="CoreAt"/> reads them.</summary>
    public int Slots => _used;

    public static bool Accepts(TweenCore core) =>
        core.Parent is null && !core.Unscaled && core.Loops == 1 && core.Duration > 0f && core.UpdateCallback is null && core.Owner is null
        && core.Kind is TweenKind.Move or TweenKind.LocalMove or TweenKind.Scale;

    public TweenCore? CoreAt(int slot) => _entries[slot].Core;

    /// <summary>Takes in a tween that has just begun its run.</summary>
    public void Add(TweenCore core)
    {
        if (_used == _entries.Length)
        {
            Array.Resize(ref _entries, _entries.Length * 2);
        }

        var start = core.StartTime + core.Delay;
        _entries[_used] = new LaneEntry
        {
            Core = core,
            Transform = core.Transform,
            Object = core.TargetObject,
            From = core.FromVector,
            Delta = core.ToVector - core.FromVector,
            Start = start,
            End = start + core.Duration - TweenCore.Epsilon,
            InverseDuration = 1.0 / core.Duration,
            Ease = core.Ease,
            Kind = core.Kind,
        };
        core.LaneSlot = _used++;
    }

    public void Remove(TweenCore core)
    {
        _entries[core.LaneSlot] = new LaneEntry { End = double.NegativeInfinity };
        core.LaneSlot = -1;
        _free++;
    }

    public void SetEase(TweenCore core, Ease ease) => _entries[core.LaneSlot].Ease = ease;

    /// <summary>Writes every tween whose run goes on at <paramref name="now"/>; hands the others to <paramref name="leaving"/>.</summary>
    public void Advance(double now, List<TweenCore> leaving)
    {
        if (_free > 16 && _free * 4 > _used)
        {
            Pack();
        }

        var entries = _entries.AsSpan(0, _used);
        for (var i = 0; i < entries.Length; i++)
        {
            ref var entry = ref entries[i];
            if (now < entry.End && !entry.Object!.IsDestroyed)
            {
                Write(ref entry, now);
            }
            else if (entry.Core is { } core)
            {
                Remove(core);
                leaving.Add(core);
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Write(ref LaneEntry entry, double now)
    {
        var e = Easing.Evaluate(entry.Ease, (float)((now - entry.Start) * entry.InverseDuration));
        var value = entry.From + (entry.Delta * e);
        var transform = entry.Transform!;
        if (entry.Kind == TweenKind.Scale)
        {
            transform.LocalScale = value;
        }
        else if (entry.Kind == TweenKind.LocalMove || transform.Parent is null)
        {
            transform.LocalPosition = value;
        }
        else
        {
            SetWorldPosition(transform, value);
        }
    }

    // Apart, so that the matrix work of a child's world position does not weigh on the common write.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void SetWorldPosition(Transform transform, Vector3 position) => transform.Position = position;

    private void Pack()
    {
        var write = 0;
        for (var read = 0; read < _used; read++)
        {
            if (_entries[read].Core is not { } core)
            {
                continue;
            }

            if (write != read)
            {
                _entries[write] = _entries[read];
                core.LaneSlot = write;
            }

            write++;
        }

        Array.Clear(_entries, write, _used - write);
        _used = write;
        _free = 0;
    }
}
