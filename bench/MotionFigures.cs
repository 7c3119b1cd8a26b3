using System.Diagnostics;
using System.Numerics;
using Mergefall.Engine.Hosting;
using Mergefall.Engine.Physics;
using Mergefall.Kits.Motion;
using static Mergefall.Kits.Motion.PlayerControlTypes;

namespace Mergefall.Bench;

/// <summary>
/// The cost of the motion controls. <c>motion_call_alloc_bytes</c> and <c>motion_call_ns</c>: bytes and time per
/// operation, the twelve called in turn 20,000 times each on a body and a plain object. <c>motion_rig_frame_alloc_bytes</c>:
/// bytes per frame of the rig scene over 1,200 frames of a held joystick drag after as many to warm up, the finger
/// ring, both rigs and the physics step included (the physics engine allocates a few bytes now and then on its own).
/// </summary>
internal sealed class MotionFigures : IFigureSet
{
    private const int Rounds = 20_000;
    private const int Frames = 1200;

    public string Name => "motion";

    public IEnumerable<(string Name, double Value)> Measure()
    {
        var (bytes, nanoseconds) = CallCost();
        yield return ("motion_call_alloc_bytes", bytes);
        yield return ("motion_call_ns", nanoseconds);
        yield return ("motion_rig_frame_alloc_bytes", RigFrameAllocation());
    }

    private static (double Bytes, double Nanoseconds) CallCost()
    {
        var host = new HeadlessHost(frameTime: 1f / 60f);
        var stage = host.Stage;
        var controls = stage.CreateObject("controls").AddComponent<PlayerControlTypes>();
        var ball = stage.CreateObject("ball");
        ball.AddComponent<SphereCollider>();
        var body = ball.AddComponent<RigidBody>();
        var plain = stage.CreateObject("plain");
        host.Input.MovePointer(300f, 700f);
        host.RunFrame();
        var input = stage.Input;
        var press = new Vector2(250f, 600f);

        void Round(int i)
        {
            input.SetPointerPosition(new Vector2(300f + (i % 7), 700f - (i % 5)));
            var apply = (ForceApplyType)(i & 1);
            var motion = (MotionType)((i >> 1) & 1);
            controls.SwipeVertical(body, 5f, 10f, 10f);
            controls.SwipeHorizontal(body, 5f, 10f, 10f);
            controls.SwipeFree(body, 5f, 10f, 10f, 10f);
            controls.MoveHorizontal(body, 5f, ref press, apply, motion, 10f, 10f);
            controls.MoveVertical(body, 5f, ref press, apply, motion, 10f, 10f);
            controls.Joystick(body, 5f, 5f, ref press, apply, motion, 10f, 10f, 10f, 0f);
            controls.SwipeVertical(plain, 5f, 0.2f, 0.2f);
            controls.SwipeHorizontal(plain, 5f, 0.2f, 0.2f);
            controls.SwipeFree(plain, 5f, 0.2f, 0.2f, 0.2f);
            controls.MoveHorizontal(plain, 5f, ref press, apply, motion, 0.2f, 0.2f);
            controls.MoveVertical(plain, 5f, ref press, apply, motion, 0.2f, 0.2f);
            controls.Joystick(plain, 5f, 5f, ref press, apply, motion, 0.2f, 0.2f, 0.2f);
            if (motion == MotionType.DependsOnFingerMotion)
            {
                press = new Vector2(250f, 600f);
            }
        }

        for (var i = 0; i < 1000; i++)
        {
            Round(i);
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < Rounds; i++)
        {
            Round(i);
        }

        var elapsed = watch.Elapsed;
        var calls = Rounds * 12.0;
        return ((GC.GetAllocatedBytesForCurrentThread() - before) / calls, elapsed.TotalNanoseconds / calls);
    }

    private static double RigFrameAllocation()
    {
        var host = new HeadlessHost();
        MotionRigScene.Build(host.Stage);
        host.Input.MovePointer(540f, 960f).Press();
        host.RunFrame();

        // A first run lets the physics engine grow its contact buffers as the ball meets the walls.
        Circle(host, Frames);
        var before = GC.GetAllocatedBytesForCurrentThread();
        Circle(host, Frames);
        return (GC.GetAllocatedBytesForCurrentThread() - before) / (double)Frames;
    }

    /// <summary>
    /// Circles the finger around the press point so both the knob's clamp and the steering change. The position is
    /// written to the input state directly: the scripted source would allocate a queued action per move.
    /// </summary>
    private static void Circle(HeadlessHost host, int frames)
    {
        for (var frame = 0; frame < frames; frame++)
        {
            var angle = frame * 0.05f;
            host.Stage.Input.SetPointerPosition(new Vector2(540f + (200f * MathF.Cos(angle)), 960f + (200f * MathF.Sin(angle))));
            host.RunFrame();
        }
    }
}
