using Mergefall.Engine.Raylib;

namespace Mergefall.Bench.Rendering;

/// <summary>
/// In a real window (skipped without a display): our own count of draw calls for 500 bodies sharing six meshes
/// on a floor, per body (1 or more if instancing broke down); the draw calls 20 effect objects (a looping particle
/// system and a trail each) add, per object (1 or more if each drew on its own); and the bytes a whole window frame
/// allocates, over 1,800 frames after warm-up, with those bodies and effects. Frame times are the game's window
/// frame's figures (<see cref="GameFrameFigures"/>).
/// </summary>
internal sealed class WindowFigures : IFigureSet
{
    private const int Bodies = 500;
    private const int Effects = 20;
    private const int WarmUpFrames = 60;
    private const int MeasuredFrames = 1800;

    public string Name => "window";

    public IEnumerable<(string Name, double Value)> Measure()
    {
        if (!WindowHost.HasDisplay(Environment.GetEnvironmentVariable))
        {
            Console.Error.WriteLine("window figures skipped: no display (run under xvfb-run for them)");
            yield break;
        }

        var (drawHost, _) = RunWindow(EffectsScene.Build(Bodies, effects: 0, 540, 960), frames: 3);
        var (host, probe) = RunWindow(EffectsScene.Build(Bodies, Effects, 540, 960), WarmUpFrames + MeasuredFrames + 1);
        if (drawHost is null || host is null)
        {
            yield break;
        }

        yield return ("draw_calls_per_object", drawHost.Stats.DrawCalls / (double)Bodies);
        yield return ("draw_calls_per_effect_object", (host.Stats.DrawCalls - drawHost.Stats.DrawCalls) / (double)Effects);
        yield return ("window_frame_alloc_bytes_per_frame", probe.Bytes / (double)MeasuredFrames);
        yield return ("window_gen0_collections_1800_frames", probe.Collections);
    }

    private static (WindowHost? Host, AllocationProbe Probe) RunWindow(Mergefall.Engine.Scene.Stage stage, int frames)
    {
        var probe = new AllocationProbe(WarmUpFrames, WarmUpFrames + MeasuredFrames);
        var host = new WindowHost(stage, new WindowHostOptions
        {
            ViewWidth = 540,
            ViewHeight = 960,
            Frames = frames,
            FixedFrameTime = 1f / 60f,
            TargetFps = 0,
        });
        host.Overlays.Add(probe);
        var status = host.Run();
        if (status != 0)
        {
            Console.Error.WriteLine($"window figures: the window host ended with status {status}");
            return (null, probe);
        }

        return (host, probe);
    }

    /// <summary>Reads the allocation counter at two overlay passes, which come once per frame.</summary>
    private sealed class AllocationProbe(int startFrame, int endFrame) : IOverlayDrawer
    {
        private int _frame;
        private long _startBytes;
        private int _startCollections;

        public long Bytes { get; private set; }

        public int Collections { get; private set; }

        public void DrawOverlay()
        {
            _frame++;
            if (_frame == startFrame)
            {
                _startBytes = GC.GetAllocatedBytesForCurrentThread();
                _startCollections = GC.CollectionCount(0);
            }
            else if (_frame == endFrame)
            {
                Bytes = GC.GetAllocatedBytesForCurrentThread() - _startBytes;
                Collections = GC.CollectionCount(0) - _startCollections;
            }
        }
    }
}
