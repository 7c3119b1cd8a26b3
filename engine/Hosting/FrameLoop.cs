using Mergefall.Engine.Audio;
using Mergefall.Engine.Core;
using Mergefall.Engine.Input;
using Mergefall.Engine.Physics;
using Mergefall.Engine.Scene;
using Mergefall.Engine.Tweening;

namespace Mergefall.Engine.Hosting;

/// <summary>
/// The one place where the order of a frame is written down:
/// <list type="number">
/// <item>input is sampled (a frame begun while the stage's time is held passes no stage time: see
/// <see cref="FrameTime.Hold"/>);</item>
/// <item>components created since the last frame get <c>Start</c>;</item>
/// <item>fixed steps of <see cref="FrameTime.FixedDeltaTime"/>, as many as the accumulated frame time owes
/// (each: <c>FixedUpdate</c> of components, then the physics world);</item>
/// <item>pointer events (interface first, then shapes in the 3D world);</item>
/// <item>per-frame updates;</item>
/// <item>routines resume;</item>
/// <item>tweens advance (those made unscaled by the frame's own length, the rest by the stage's time);</item>
/// <item>late updates;</item>
/// <item>destroyed objects are removed;</item>
/// <item>sources pass their gains to the audio device, which refills its streams;</item>
/// <item>the frame is drawn;</item>
/// <item>after the first frame only: <see cref="FirstFrameDrawn"/>.</item>
/// </list>
/// </summary>
public sealed class FrameLoop
{
    private readonly Stage _stage;
    private readonly IInputSource _input;
    private double _accumulator;
    private bool _drewFirstFrame;

    public FrameLoop(Stage stage, IInputSource input)
    {
        _stage = stage;
        _input = input;
    }

    public Stage Stage => _stage;

    public IPhysicsStep? Physics { get; init; }

    public IPointerDispatch? Pointer { get; init; }

    public IRenderer? Renderer { get; init; }

    /// <summary>Upper bound of fixed steps in one frame, so a long stall does not snowball.</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 8;

    /// <summary>Called after every phase with its name; tests use it to check the order.</summary>
    public Action<string>? PhaseObserver { get; set; }

    /// <summary>
    /// Raised once, when the first frame has been drawn (in a window: once its picture was handed to the screen). Work
    /// that the game wants soon but that would only delay the first picture waits for it.
    /// </summary>
    public event Action? FirstFrameDrawn;

    public void RunFrame(float deltaTime)
    {
        var time = _stage.Time;
        time.BeginFrame(deltaTime);

        _stage.Input.BeginFrame();
        _input.Sample(_stage.Input);
        PhaseObserver?.Invoke("input");

        _stage.RunStartPass();
        PhaseObserver?.Invoke("start");

        // While the stage's time stands still no fixed step comes due, and none is owed for later.
        _accumulator += time.DeltaTime;
        var fixedStep = time.FixedDeltaTime;
        var steps = 0;
        while (_accumulator + 1e-7 >= fixedStep && steps < MaxFixedStepsPerFrame)
        {
            _accumulator -= fixedStep;
            steps++;
            _stage.RunFixedUpdate();
            Physics?.Step(fixedStep);
            PhaseObserver?.Invoke("fixed");
        }

        if (steps == MaxFixedStepsPerFrame && _accumulator > fixedStep)
        {
            _accumulator = 0;
        }

        time.FixedStepsThisFrame = steps;

        Pointer?.Dispatch();
        PhaseObserver?.Invoke("pointer");

        _stage.RunUpdate();
        PhaseObserver?.Invoke("update");

        _stage.Routines.Advance();
        PhaseObserver?.Invoke("routines");

        _stage.Tweens.Advance(time.DeltaTime, time.UnscaledDeltaTime);
        PhaseObserver?.Invoke("tweens");

        _stage.RunLateUpdate();
        PhaseObserver?.Invoke("late");

        _stage.FlushDestroyed();
        PhaseObserver?.Invoke("destroy");

        _stage.Audio.Update(deltaTime);
        PhaseObserver?.Invoke("audio");

        Renderer?.Draw();
        PhaseObserver?.Invoke("draw");

        if (!_drewFirstFrame)
        {
            _drewFirstFrame = true;
            FirstFrameDrawn?.Invoke();
        }
    }
}
