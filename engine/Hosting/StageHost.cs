using Mergefall.Engine.Input;
using Mergefall.Engine.Physics;
using Mergefall.Engine.Scene;
using Mergefall.Engine.UI;

namespace Mergefall.Engine.Hosting;

/// <summary>
/// What every host of a stage runs, built once: the frame loop with the stage's physics world, and the pointer chain
/// (the interface's widgets first, then the collision shapes of the 3D world, which the interface blocks where it owns
/// the pointer). The headless host and the window host each hold one and differ only in where their input comes
/// from, how long a frame is and what draws it.
/// </summary>
public sealed class StageHost
{
    public StageHost(Stage stage, IInputSource input, IRenderer? renderer = null)
    {
        ArgumentNullException.ThrowIfNull(stage);
        ArgumentNullException.ThrowIfNull(input);
        Stage = stage;
        Interface = new UiEventSystem(stage);
        ShapePointer = new ShapePointerDispatcher(stage) { Blocker = Interface };
        Pointer = new PointerDispatchChain().Add(Interface).Add(ShapePointer);
        Loop = new FrameLoop(stage, input) { Physics = stage.Physics, Pointer = Pointer, Renderer = renderer };
    }

    public Stage Stage { get; }

    public FrameLoop Loop { get; }

    /// <summary>The pointer dispatchers in order; the interface's goes in front of <see cref="ShapePointer"/>.</summary>
    public PointerDispatchChain Pointer { get; }

    /// <summary>Pointer events on the interface's widgets; it sees the pointer first and blocks the shapes under widgets.</summary>
    public UiEventSystem Interface { get; }

    /// <summary>Pointer events on collision shapes.</summary>
    public ShapePointerDispatcher ShapePointer { get; }
}
