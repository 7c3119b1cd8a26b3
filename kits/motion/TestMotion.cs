using System.Numerics;
using Mergefall.Engine.Input;
using Mergefall.Engine.Physics;
using Mergefall.Engine.Rendering;
using Mergefall.Engine.Scene;

namespace Mergefall.Kits.Motion;

/// <summary>
/// A rig for trying the motion controls: a full set of tuning values for a body and for a plain object, and the
/// pointer position of the last press, which the drag schemes take as their press position.
/// </summary>
/// <remarks>
/// <para>With <see cref="Scheme"/> left at <see cref="MotionRigScheme.None"/> the rig records the press point, asks
/// each frame and each physics step whether the pointer is held, and moves nothing. Another scheme is tried on
/// the <see cref="Target"/> while the pointer is held: a body from the physics step, a plain object from the frame
/// update. A body is not steered in the steps of the press frame itself, which run before that frame's update has
/// recorded the new press point.</para>
/// <para>The kit steers world +x for the screen's right and world +z for its up. In a right-handed world no view
/// from above shows both that way round, so with a <see cref="view"/> the rig reads each screen axis with the sign
/// that makes a drag move its target the way the screen shows it (the press point is kept in that signed frame).
/// A plain object, which nothing stops, is kept inside <see cref="PlainAreaMin"/>..<see cref="PlainAreaMax"/>
/// when <see cref="KeepsPlainInArea"/> is set.</para>
/// </remarks>
public sealed class TestMotion : PlayerControlTypes, IUpdatable, IFixedUpdatable
{
    [Setting]
    public RigidBody? rb;

    [Setting]
    public float forceRb;

    [Setting]
    public float sens;

    [Setting]
    public float grv;

    [Setting]
    public float forceVerticalRb;

    [Setting]
    public float forceHorizontalRb;

    [Setting]
    public float velocityLimitXRb;

    [Setting]
    public float velocityLimitYRb;

    [Setting]
    public float velocityLimitZRb;

    [Setting]
    public SceneObject? objectToMove;

    [Setting]
    public float forceTr;

    [Setting]
    public float forceVerticalTr;

    [Setting]
    public float forceHorizontalTr;

    [Setting]
    public float velocityLimitXTr;

    [Setting]
    public float velocityLimitYTr;

    [Setting]
    public float velocityLimitZTr;

    /// <summary>The camera the targets are seen through; none reads the screen as the kit does.</summary>
    [Setting]
    public Camera? view;

    private Vector2 pressPoint;

    /// <summary>The control tried while the pointer is held; none by default.</summary>
    [field: Setting]
    public MotionRigScheme Scheme { get; set; }

    [field: Setting]
    public MotionRigTarget Target { get; set; }

    /// <summary>How the drag schemes count the drag's length.</summary>
    [field: Setting]
    public ForceApplyType ApplyType { get; set; }

    /// <summary>Whether the drag schemes' press point stays or follows the pointer.</summary>
    [field: Setting]
    public MotionType Motion { get; set; }

    /// <summary>Whether the plain target is kept inside its area.</summary>
    [field: Setting]
    public bool KeepsPlainInArea { get; set; }

    /// <summary>The lowest corner of the box, in world units, that the plain target's position is kept in.</summary>
    [field: Setting]
    public Vector3 PlainAreaMin { get; set; }

    /// <summary>The highest corner of that box.</summary>
    [field: Setting]
    public Vector3 PlainAreaMax { get; set; }

    /// <summary>The pointer position at the last press, in screen pixels (moved along by the drag schemes when they follow the pointer).</summary>
    public Vector2 PressPoint => pressPoint * ScreenAxisSigns;

    /// <inheritdoc/>
    protected override Vector2 ScreenAxisSigns => view is null ? Vector2.One : SignsFor(view);

    /// <summary>
    /// The signs that make screen-right steer toward what <paramref name="camera"/> shows on the right, and screen-up
    /// toward what it shows further up: the way its up and view directions lean along the floor.
    /// </summary>
    public static Vector2 SignsFor(Camera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        var right = camera.Transform.Right;
        var up = camera.Transform.Up + camera.ViewDirection;
        return new Vector2(right.X < 0f ? -1f : 1f, up.Z < 0f ? -1f : 1f);
    }

    public void Update()
    {
        var input = Stage.Input;
        if (input.GetButtonDown(PointerButton.Primary))
        {
            pressPoint = input.PointerPosition * ScreenAxisSigns;
        }

        if (input.GetButton(PointerButton.Primary) && Target == MotionRigTarget.Plain && objectToMove is not null)
        {
            SteerPlain(objectToMove);
            if (KeepsPlainInArea)
            {
                var at = objectToMove.Transform.Position;
                var inside = Vector3.Clamp(at, PlainAreaMin, Vector3.Max(PlainAreaMin, PlainAreaMax));
                if (inside != at)
                {
                    objectToMove.Transform.Position = inside;
                }
            }
        }
    }

    public void FixedUpdate()
    {
        var input = Stage.Input;
        if (input.GetButton(PointerButton.Primary) && !input.GetButtonDown(PointerButton.Primary) && Target == MotionRigTarget.Body && rb is not null)
        {
            SteerBody(rb);
        }
    }

    private void SteerBody(RigidBody body)
    {
        switch (Scheme)
        {
            case MotionRigScheme.SwipeVertical:
                SwipeVertical(body, forceRb, velocityLimitYRb, velocityLimitZRb, grv, sens);
                break;
            case MotionRigScheme.SwipeHorizontal:
                SwipeHorizontal(body, forceRb, velocityLimitXRb, velocityLimitYRb, grv, sens);
                break;
            case MotionRigScheme.SwipeFree:
                SwipeFree(body, forceRb, velocityLimitXRb, velocityLimitYRb, velocityLimitZRb, grv, sens);
                break;
            case MotionRigScheme.MoveHorizontal:
                MoveHorizontal(body, forceRb, ref pressPoint, ApplyType, Motion, velocityLimitXRb, velocityLimitYRb, grv, sens);
                break;
            case MotionRigScheme.MoveVertical:
                MoveVertical(body, forceRb, ref pressPoint, ApplyType, Motion, velocityLimitYRb, velocityLimitZRb, grv, sens);
                break;
            case MotionRigScheme.Joystick:
                Joystick(body, forceVerticalRb, forceHorizontalRb, ref pressPoint, ApplyType, Motion, velocityLimitXRb, velocityLimitYRb, velocityLimitZRb, grv, sens);
                break;
            default:
                break;
        }
    }

    private void SteerPlain(SceneObject target)
    {
        switch (Scheme)
        {
            case MotionRigScheme.SwipeVertical:
                SwipeVertical(target, forceTr, velocityLimitYTr, velocityLimitZTr, grv, sens);
                break;
            case MotionRigScheme.SwipeHorizontal:
                SwipeHorizontal(target, forceTr, velocityLimitXTr, velocityLimitYTr, grv, sens);
                break;
            case MotionRigScheme.SwipeFree:
                SwipeFree(target, forceTr, velocityLimitXTr, velocityLimitYTr, velocityLimitZTr, grv, sens);
                break;
            case MotionRigScheme.MoveHorizontal:
                MoveHorizontal(target, forceTr, ref pressPoint, ApplyType, Motion, velocityLimitXTr, velocityLimitYTr, grv, sens);
                break;
            case MotionRigScheme.MoveVertical:
                MoveVertical(target, forceTr, ref pressPoint, ApplyType, Motion, velocityLimitYTr, velocityLimitZTr, grv, sens);
                break;
            case MotionRigScheme.Joystick:
                Joystick(target, forceVerticalTr, forceHorizontalTr, ref pressPoint, ApplyType, Motion, velocityLimitXTr, velocityLimitYTr, velocityLimitZTr, grv, sens);
                break;
            default:
                break;
        }
    }
}
