using Mergefall.Engine.Input;
using Mergefall.Engine.Physics;
using Mergefall.Engine.Scene;
using Mergefall.Engine.UI;

namespace Mergefall.Engine.Hosting;

/// <summary>
/// Runs a stage without a window: a fixed frame time and scripted input. Tests, autoplay and the benchmarks
/// drive the very frame loop the window uses.
/// </summary>
public sealed class HeadlessHost
{
    public HeadlessHost(Stage? stage = null, float frameTime = 1f / 60f, ScriptedInput? input = null)
    {
        Stage = stage ?? new Stage();
        FrameTime = frameTime;
        Input = input ?? new ScriptedInput();
        Interface = new UiEventSystem(Stage);
        ShapePointer = new ShapePointerDispatcher(Stage) { Blocker = Interface };
        Pointer = new PointerDispatchChain().Add(Interface).Add(ShapePointer);
        Loop = new FrameLoop(Stage, Input) { Physics = Stage.Physics, Pointer = Pointer };
    }

    public Stage Stage { get; }

    public ScriptedInput Input { get; }

    public FrameLoop Loop { get; }

    /// <summary>The pointer dispatchers in order; the interface's goes in front of <see cref="ShapePointer"/>.</summary>
    public PointerDispatchChain Pointer { get; }

    /// <summary>Pointer events on the interface's widgets; it sees the pointer first and blocks the shapes under widgets.</summary>
    public UiEventSystem Interface { get; }

    /// <summary>Pointer events on collision shapes.</summary>
    public ShapePointerDispatcher ShapePointer { get; }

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
