using Mergefall.Engine.Input;
using Mergefall.Engine.Physics;
using Mergefall.Engine.Scene;
using Mergefall.Engine.UI;

namespace Mergefall.Engine.Hosting;

/// <summary>
/// Runs a stage without a window: a fixed frame time and scripted input. Tests, autoplay and the benchmarks
/// drive the very frame loop and pointer chain the window uses (<see cref="StageHost"/>).
/// </summary>
public sealed class HeadlessHost
{
    private readonly StageHost _host;

    public HeadlessHost(Stage? stage = null, float frameTime = 1f / 60f, ScriptedInput? input = null)
    {
        Stage = stage ?? new Stage();
        FrameTime = frameTime;
        Input = input ?? new ScriptedInput();
        _host = new StageHost(Stage, Input);
    }

    public Stage Stage { get; }

    public ScriptedInput Input { get; }

    public FrameLoop Loop => _host.Loop;

    /// <inheritdoc cref="StageHost.Pointer"/>
    public PointerDispatchChain Pointer => _host.Pointer;

    /// <inheritdoc cref="StageHost.Interface"/>
    public UiEventSystem Interface => _host.Interface;

    /// <inheritdoc cref="StageHost.ShapePointer"/>
    public ShapePointerDispatcher ShapePointer => _host.ShapePointer;

    public float FrameTime { get; set; }

    public void RunFrame() => Loop.RunFrame(FrameTime);

    public void RunFrames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            Loop.RunFrame(FrameTime);
        }
    }

    /// <summary>Runs frames until at least <paramref name="seconds"/> of simulated time have passed.</summary>
    public void RunSeconds(float seconds)
    {
        var frames = (int)Math.Ceiling((seconds / FrameTime) - 1e-6);
        RunFrames(Math.Max(frames, 0));
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds; false when it did not within <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }

            Loop.RunFrame(FrameTime);
        }

        return condition();
    }
}
