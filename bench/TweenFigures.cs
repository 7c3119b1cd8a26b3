using System.Diagnostics;
using System.Numerics;
using Mergefall.Engine.Scene;
using Mergefall.Engine.Tweening;

namespace Mergefall.Bench;

/// <summary>
/// The cost of the tween engine. <c>tween_over_plain_ratio</c>: the time to advance 10,000 running move tweens by one
/// frame, divided by the time of a plain loop that eases 10,000 positions held in a float array (three floats each,
/// same ease function, same progress arithmetic), both measured here as the best of several batches.
/// <c>tween_start_alloc_bytes</c>: bytes allocated to start one move tween with an ease and a cached completion
/// callback, once the pool is warm. <c>tween_frame_alloc_bytes</c>: bytes allocated per frame while the 10,000 run.
/// <c>tween_with_update_callback_over_plain_ratio</c>: the same 10,000 moves, each with an update callback, which
/// takes them off the short path for plain moves.
/// </summary>
internal sealed class TweenFigures : IFigureSet
{
    private const int TweenCount = 10_000;
    private const int FramesPerBatch = 100;
    private const int Batches = 40;
    private const float FrameTime = 1f / 60f;

    public string Name => "tweens";

    public IEnumerable<(string Name, double Value)> Measure()
    {
        var stage = new Stage();
        var transforms = new Transform[TweenCount];
        for (var i = 0; i < TweenCount; i++)
        {
            transforms[i] = stage.CreateObject($"t{i}").Transform;
        }

        var startBytes = StartAllocation(stage, transforms[0]);

        // Long enough that every tween is still running at the end of the measurement.
        for (var i = 0; i < TweenCount; i++)
        {
            stage.Tweens.Move(transforms[i], new Vector3(i, 1, 2), 10_000f + i);
        }

        var plain = new PlainEasing(TweenCount);
        for (var warm = 0; warm < 5; warm++)
        {
            TimeBatch(() => stage.Tweens.Advance(FrameTime));
            TimeBatch(plain.Advance);
        }

        var bestTween = double.MaxValue;
        var bestPlain = double.MaxValue;
        for (var batch = 0; batch < Batches; batch++)
        {
            bestTween = Math.Min(bestTween, TimeBatch(() => stage.Tweens.Advance(FrameTime)));
            bestPlain = Math.Min(bestPlain, TimeBatch(plain.Advance));
        }

        var before = GC.GetTotalAllocatedBytes(true);
        for (var frame = 0; frame < 1000; frame++)
        {
            stage.Tweens.Advance(FrameTime);
        }

        var frameBytes = (GC.GetTotalAllocatedBytes(true) - before) / 1000.0;
        if (stage.Tweens.Count != TweenCount)
        {
            throw new InvalidOperationException($"expected {TweenCount} running tweens, found {stage.Tweens.Count}");
        }

        // The same moves with an update callback each take the general rules instead of the short path.
        var updates = 0;
        Action onUpdate = () => updates++;
        foreach (var transform in transforms)
        {
            stage.Tweens.KillTweensOf(transform, complete: false);
        }

        for (var i = 0; i < TweenCount; i++)
        {
            stage.Tweens.Move(transforms[i], new Vector3(i, 1, 2), 10_000f + i).OnUpdate(onUpdate);
        }

        var bestCallback = double.MaxValue;
        for (var batch = 0; batch < Batches + 5; batch++)
        {
            var time = TimeBatch(() => stage.Tweens.Advance(FrameTime));
            bestCallback = batch < 5 ? bestCallback : Math.Min(bestCallback, time);
        }

        GC.KeepAlive(updates);
        GC.KeepAlive(plain.Checksum());
        yield return ("tween_over_plain_ratio", bestTween / bestPlain);
        yield return ("tween_start_alloc_bytes", startBytes);
        yield return ("tween_frame_alloc_bytes", frameBytes);
        yield return ("tween_advance_ns_per_tween", bestTween / FramesPerBatch / TweenCount * 1e9);
        yield return ("plain_ease_ns_per_value", bestPlain / FramesPerBatch / TweenCount * 1e9);
        yield return ("tween_with_update_callback_over_plain_ratio", bestCallback / bestPlain);
    }

    private static double StartAllocation(Stage stage, Transform transform)
    {
        var tweens = stage.Tweens;
        var arrived = 0;
        Action onArrived = () => arrived++;

        // Warm for a while in many short calls: the pool fills at once, but the runtime recompiles hot code in the
        // background for the first few hundred milliseconds, and compiling allocates.
        var warm = Stopwatch.StartNew();
        while (warm.ElapsedMilliseconds < 1500)
        {
            StartMany(tweens, transform, onArrived, 1000);
        }

        const int starts = 100_000;
        var before = GC.GetTotalAllocatedBytes(true);
        StartMany(tweens, transform, onArrived, starts);
        var bytes = (GC.GetTotalAllocatedBytes(true) - before) / (double)starts;
        tweens.Advance(2f);
        GC.KeepAlive(arrived);
        return bytes;
    }

    /// <summary>Starts <paramref name="count"/> eased moves with a completion callback, letting each 64 finish so their cores are reused.</summary>
    private static void StartMany(TweenRunner tweens, Transform transform, Action onArrived, int count)
    {
        for (var i = 0; i < count; i++)
        {
            tweens.Move(transform, new Vector3(i, 0, 0), 1f).SetEase(Ease.InQuad).OnComplete(onArrived);
            if (i % 64 == 63)
            {
                tweens.Advance(2f);
            }
        }
    }

    private static double TimeBatch(Action frame)
    {
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < FramesPerBatch; i++)
        {
            frame();
        }

        return watch.Elapsed.TotalSeconds;
    }

    /// <summary>The baseline: eased positions in flat float arrays, no objects, no bookkeeping.</summary>
    private sealed class PlainEasing
    {
        private readonly float[] _from;
        private readonly float[] _to;
        private readonly float[] _values;
        private readonly float[] _durations;
        private double _time;

        public PlainEasing(int count)
        {
            _from = new float[count * 3];
            _to = new float[count * 3];
            _values = new float[count * 3];
            _durations = new float[count];
            for (var i = 0; i < count; i++)
            {
                _to[(i * 3) + 0] = i;
                _to[(i * 3) + 1] = 1;
                _to[(i * 3) + 2] = 2;
                _durations[i] = 10_000f + i;
            }
        }

        public void Advance()
        {
            _time += FrameTime;
            var from = _from;
            var to = _to;
            var values = _values;
            var durations = _durations;
            for (var i = 0; i < durations.Length; i++)
            {
                var t = (float)Math.Min(1.0, _time / durations[i]);
                var e = Easing.Evaluate(Ease.OutQuad, t);
                var k = i * 3;
                values[k] = from[k] + ((to[k] - from[k]) * e);
                values[k + 1] = from[k + 1] + ((to[k + 1] - from[k + 1]) * e);
                values[k + 2] = from[k + 2] + ((to[k + 2] - from[k + 2]) * e);
            }
        }

        public float Checksum()
        {
            var sum = 0f;
            foreach (var value in _values)
            {
                sum += value;
            }

            return sum;
        }
    }
}
