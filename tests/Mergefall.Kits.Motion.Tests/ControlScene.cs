/*
 * Gives the motion tests a stage with one body and one plain object, and a single entry point,
 * Call, that turns a scheme value into the matching PlayerControlTypes method. A test sets the
 * pointer with PointerFromTo, makes the call, and then reads the body's velocity from Body or the
 * plain object's displacement from the return value. CallBody and CallPlain hold the same table
 * twice because the compiler picks the overload by the static type of the target. AssertNear is
 * also used by the tests that build other scenes.
 */
using System.Numerics;
using Mergefall.Engine.Hosting;
using Mergefall.Engine.Input;
using Mergefall.Engine.Physics;
using Mergefall.Engine.Scene;
using static Mergefall.Kits.Motion.PlayerControlTypes;

namespace Mergefall.Kits.Motion.Tests;

/// <summary>Tuning for one call; a null gravity leaves both gravity and sensitivity at their defaults.</summary>
internal sealed record Tuning(
    float Force = 1f,
    float ForceVertical = 1f,
    float ForceHorizontal = 1f,
    float LimitX = 1000f,
    float LimitY = 1000f,
    float LimitZ = 1000f,
    float? Gravity = null,
    float Sens = 1f);

/// <summary>
/// A started stage on a 500 × 1000 screen whose frame time (0.05 s) differs from the fixed step (0.02 s), with the
/// controls, a weightless body and a plain object. The pointer is moved on the input state directly, so calls
/// between frames see exactly the position and movement a test sets.
/// </summary>
internal sealed class ControlScene
{
    /// <summary>
    /// The two times differ so that a result tells which one a method multiplied by: a measure of
    /// 100 at force 1 gives 5 with the frame time and 2 with the fixed step.
    /// </summary>
    public const float FrameTime = 0.05f;
    public const float FixedStep = 0.02f;

    public ControlScene(int width = 500, int height = 1000)
    {
        Host = new HeadlessHost(frameTime: FrameTime, input: new ScriptedInput(width, height));
        var stage = Host.Stage;
        Controls = stage.CreateObject("controls").AddComponent<PlayerControlTypes>();
        var ball = stage.CreateObject("ball");
        ball.AddComponent<SphereCollider>().Radius = 0.5f;
        Body = ball.AddComponent<RigidBody>();
        // Without gravity and damping, the velocity a test sets or reads is changed by the
        // controls alone and not by the physics step.
        Body.UseGravity = false;
        Body.LinearDamping = 0f;
        Plain = stage.CreateObject("plain");
        Plain.Transform.Position = new Vector3(1f, 2f, 3f);
        // One frame has to run before the tests call the controls, since this is what starts the
        // stage.
        Host.RunFrame();
        // Opens a new input frame, so the pointer movement counted for the first call starts at
        // zero.
        Input.BeginFrame();
    }

    public HeadlessHost Host { get; }

    public InputState Input => Host.Stage.Input;

    public PlayerControlTypes Controls { get; }

    public RigidBody Body { get; }

    public SceneObject Plain { get; }

    /// <summary>Starts a fresh frame whose only pointer movement is from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public void PointerFromTo(Vector2 from, Vector2 to)
    {
        // The start point is set before BeginFrame so that the jump to it belongs to the previous
        // frame. In the other order the movement would also include the way from wherever the
        // pointer was last.
        Input.SetPointerPosition(from);
        Input.BeginFrame();
        Input.SetPointerPosition(to);
    }

    /// <summary>Runs one operation on the body or on the plain object; returns the plain object's displacement.</summary>
    public Vector3 Call(MotionRigScheme op, bool body, ref Vector2 pressPos, ForceApplyType apply, MotionType motion, Tuning t)
    {
        // Only the plain object is measured, so a call on the body returns zero unless it wrongly
        // moves the other target. Such a test reads Body.Velocity for its result.
        var before = Plain.Transform.Position;
        if (body)
        {
            CallBody(op, ref pressPos, apply, motion, t);
        }
        else
        {
            CallPlain(op, ref pressPos, apply, motion, t);
        }

        return Plain.Transform.Position - before;
    }

    public Vector3 Call(MotionRigScheme op, bool body, Tuning t)
    {
        // The swipe methods take no press position, so this overload suits them. With a joystick
        // or move scheme the press point would be the screen origin and its update would be lost.
        var unused = Vector2.Zero;
        return Call(op, body, ref unused, ForceApplyType.DependsOnSwipe, MotionType.Infinitely, t);
    }

    private void CallBody(MotionRigScheme op, ref Vector2 p, ForceApplyType apply, MotionType motion, Tuning t)
    {
        var c = Controls;
        var rb = Body;
        // Leaving the arguments out, instead of passing the expected defaults, is what puts the
        // methods' own default values under test. Sens is not passed on this path, so setting it
        // without Gravity has no effect.
        if (t.Gravity is not { } g)
        {
            switch (op)
            {
                // A method is given limits just for the axes it can change: vertical ones take Y
                // and Z, horizontal ones X and Y, free swipe and joystick all three. Here a LimitX
                // in the tuning goes unused.
                case MotionRigScheme.SwipeVertical: c.SwipeVertical(rb, t.Force, t.LimitY, t.LimitZ); break;
                case MotionRigScheme.SwipeHorizontal: c.SwipeHorizontal(rb, t.Force, t.LimitX, t.LimitY); break;
                case MotionRigScheme.SwipeFree: c.SwipeFree(rb, t.Force, t.LimitX, t.LimitY, t.LimitZ); break;
                case MotionRigScheme.MoveHorizontal: c.MoveHorizontal(rb, t.Force, ref p, apply, motion, t.LimitX, t.LimitY); break;
                case MotionRigScheme.MoveVertical: c.MoveVertical(rb, t.Force, ref p, apply, motion, t.LimitY, t.LimitZ); break;
                case MotionRigScheme.Joystick: c.Joystick(rb, t.ForceVertical, t.ForceHorizontal, ref p, apply, motion, t.LimitX, t.LimitY, t.LimitZ); break;
                // None has no method to call, so it ends here with an exception, and a test cannot
                // pass by running nothing.
                default: throw new ArgumentOutOfRangeException(nameof(op));
            }

            return;
        }

        // The pattern above has assigned g on this path, because the branch for a null gravity
        // returns.
        switch (op)
        {
            case MotionRigScheme.SwipeVertical: c.SwipeVertical(rb, t.Force, t.LimitY, t.LimitZ, g, t.Sens); break;
            case MotionRigScheme.SwipeHorizontal: c.SwipeHorizontal(rb, t.Force, t.LimitX, t.LimitY, g, t.Sens); break;
            case MotionRigScheme.SwipeFree: c.SwipeFree(rb, t.Force, t.LimitX, t.LimitY, t.LimitZ, g, t.Sens); break;
            case MotionRigScheme.MoveHorizontal: c.MoveHorizontal(rb, t.Force, ref p, apply, motion, t.LimitX, t.LimitY, g, t.Sens); break;
            case MotionRigScheme.MoveVertical: c.MoveVertical(rb, t.Force, ref p, apply, motion, t.LimitY, t.LimitZ, g, t.Sens); break;
            // Joystick alone reads ForceVertical and ForceHorizontal, vertical first; the other
            // schemes read Force.
            case MotionRigScheme.Joystick: c.Joystick(rb, t.ForceVertical, t.ForceHorizontal, ref p, apply, motion, t.LimitX, t.LimitY, t.LimitZ, g, t.Sens); break;
            default: throw new ArgumentOutOfRangeException(nameof(op));
        }
    }

    private void CallPlain(MotionRigScheme op, ref Vector2 p, ForceApplyType apply, MotionType motion, Tuning t)
    {
        var c = Controls;
        var o = Plain;
        // Same split as for the body, but here the value is a drift speed along y, where the body
        // overloads scale the present vertical velocity by it.
        if (t.Gravity is not { } g)
        {
            switch (op)
            {
                case MotionRigScheme.SwipeVertical: c.SwipeVertical(o, t.Force, t.LimitY, t.LimitZ); break;
                case MotionRigScheme.SwipeHorizontal: c.SwipeHorizontal(o, t.Force, t.LimitX, t.LimitY); break;
                case MotionRigScheme.SwipeFree: c.SwipeFree(o, t.Force, t.LimitX, t.LimitY, t.LimitZ); break;
                case MotionRigScheme.MoveHorizontal: c.MoveHorizontal(o, t.Force, ref p, apply, motion, t.LimitX, t.LimitY); break;
                case MotionRigScheme.MoveVertical: c.MoveVertical(o, t.Force, ref p, apply, motion, t.LimitY, t.LimitZ); break;
                case MotionRigScheme.Joystick: c.Joystick(o, t.ForceVertical, t.ForceHorizontal, ref p, apply, motion, t.LimitX, t.LimitY, t.LimitZ); break;
                default: throw new ArgumentOutOfRangeException(nameof(op));
            }

            return;
        }

        switch (op)
        {
            case MotionRigScheme.SwipeVertical: c.SwipeVertical(o, t.Force, t.LimitY, t.LimitZ, g, t.Sens); break;
            case MotionRigScheme.SwipeHorizontal: c.SwipeHorizontal(o, t.Force, t.LimitX, t.LimitY, g, t.Sens); break;
            case MotionRigScheme.SwipeFree: c.SwipeFree(o, t.Force, t.LimitX, t.LimitY, t.LimitZ, g, t.Sens); break;
            case MotionRigScheme.MoveHorizontal: c.MoveHorizontal(o, t.Force, ref p, apply, motion, t.LimitX, t.LimitY, g, t.Sens); break;
            case MotionRigScheme.MoveVertical: c.MoveVertical(o, t.Force, ref p, apply, motion, t.LimitY, t.LimitZ, g, t.Sens); break;
            case MotionRigScheme.Joystick: c.Joystick(o, t.ForceVertical, t.ForceHorizontal, ref p, apply, motion, t.LimitX, t.LimitY, t.LimitZ, g, t.Sens); break;
            default: throw new ArgumentOutOfRangeException(nameof(op));
        }
    }

    /// <summary>
    /// Compares the straight-line distance, so errors on several axes add up against one tolerance.
    /// A NaN component fails too, because a comparison with NaN is false.
    /// </summary>
    public static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, was {actual}");
}
