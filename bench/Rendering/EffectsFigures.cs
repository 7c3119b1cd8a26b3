using Mergefall.Engine.Hosting;

namespace Mergefall.Bench.Rendering;

/// <summary>
/// Headless, so nothing is drawn: the simulation side of the effects, the bytes allocated per frame while 20
/// looping particle systems and 20 moving trails run (their arrays are made once), and the gen-0 collections over
/// the same frames. Their drawing is measured in a window, by <see cref="WindowFigures"/>.
/// </summary>
internal sealed class EffectsFigures : IFigureSet
{
    public string Name => "effects";

    public IEnumerable<(string Name, double Value)> Measure()
    {
        var host = new HeadlessHost(EffectsScene.Build(bodies: 0, effects: 20, 1080, 1920), frameTime: 1f / 60f);
        host.RunFrames(120);
        var gen0 = GC.CollectionCount(0);
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.RunFrames(1800);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        yield return ("effects_alloc_bytes_per_frame", bytes / 1800.0);
        yield return ("effects_gen0_collections_1800_frames", GC.CollectionCount(0) - gen0);
    }
}
