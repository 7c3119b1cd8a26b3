using System.Numerics;
using Mergefall.Engine.Physics;
using Mergefall.Engine.Scene;

namespace Mergefall.Kits.Motion;

/// <summary>
/// Touch steering for a component that derives from this one: swipe schemes driven by the pointer's movement
/// this frame, drag schemes driven by the pointer's distance from a press position the caller keeps. The
/// screen's horizontal axis steers world x, its vertical axis world z; world y only follows a gravity term.
/// </summary>
/// <remarks>
/// <para>Body targets get a new velocity and are meant to be called once per physics step; plain targets are moved
/// by a displacement and are meant to be called once per frame. Every computed component is limited to a
/// symmetric range by <see cref="Clamp"/>. For bodies the limits are speeds; for plain objects they bound the
/// displacement of one call.</para>
/// <para>Input measures are per mille of the screen: 1000 units across the width for x and across the height for
/// y, times <c>sensetiveInput</c>, so the same gesture steers alike on any screen size. The component has no fields:
/// nothing is kept between calls, and nothing is allocated.</para>
/// </remarks>
public class PlayerControlTypes : Component
{
    /// <summary>How a drag's length counts.</summary>
    public enum ForceApplyType
    {
        /// <summary>Only the direction counts: the drag vector is normalised to length 1.</summary>
        PermanentLength = 0,

        /// <summary>The drag vector is used as measured.</summary>
        DependsOnSwipe = 1,
    }

    /// <summary>What the press position does between calls.</summary>
    public enum MotionType
    {
        /// <summary>It stays, so a pointer held away from it keeps steering.</summary>
        Infinitely = 0,

        /// <summary>It follows the pointer after each call, so only movement since the last call steers.</summary>
        DependsOnFingerMotion = 1,
    }

    /// <summary>
    /// The sign each screen axis is read with, +1 or −1 for x and y: pointer positions, press positions and pointer
    /// movement are all taken times these signs, so <c>pressPos</c> lives in the same signed frame. As the screen has
    /// them here; a deriving component whose view shows world x or z reversed turns an axis over.
    /// </summary>
    protected virtual Vector2 ScreenAxisSigns => Vector2.One;

    public void SwipeVertical(RigidBody objectRb, float motionForce, float velocityLimitY, float velocityLimitZ, float gravityForceCoef = 1f, float sensetiveInput = 1f)
    {
        var (_, aY) = SwipeMeasures(sensetiveInput);
        var fixedStep = Stage.Time.FixedDeltaTime;
        var v = objectRb.Velocity;
        objectRb.Velocity = new Vector3(
            v.X,
            Clamp(v.Y * gravityForceCoef, velocityLimitY),
            Clamp(aY * motionForce * fixedStep, velocityLimitZ));
    }

    public void SwipeVertical(SceneObject objectToMove, float motionForce, float velocityLimitY, float velocityLimitZ, float gravityForce = 0f, float sensetiveInput = 1f)
    {
        var (_, aY) = SwipeMeasures(sensetiveInput);
        var dt = Stage.Time.DeltaTime;
        Displace(objectToMove, 0f, Clamp(dt * gravityForce, velocityLimitY), Clamp(aY * motionForce * dt, velocityLimitZ));
    }

    public void SwipeHorizontal(RigidBody objectRb, float motionForce, float velocityLimitX, float velocityLimitY, float gravityForceCoef = 1f, float sensetiveInput = 1f)
    {
        var (aX, _) = SwipeMeasures(sensetiveInput);
        var fixedStep = Stage.Time.FixedDeltaTime;
        var v = objectRb.Velocity;
        objectRb.Velocity = new Vector3(
            Clamp(aX * motionForce * fixedStep, velocityLimitX),
            Clamp(v.Y * gravityForceCoef, velocityLimitY),
            v.Z);
    }

    public void SwipeHorizontal(SceneObject objectToMove, float motionForce, float velocityLimitX, float velocityLimitY, float gravityForce = 0f, float sensetiveInput = 1f)
    {
        var (aX, _) = SwipeMeasures(sensetiveInput);
        var dt = Stage.Time.DeltaTime;
        Displace(objectToMove, Clamp(aX * motionForce * dt, velocityLimitX), Clamp(dt * gravityForce, velocityLimitY), 0f);
    }

    public void SwipeFree(RigidBody objectRb, float motionForce, float velocityLimitX, float velocityLimitY, float velocityLimitZ, float gravityForceCoef = 1f, float sensetiveInput = 1f)
    {
        var (aX, aY) = SwipeMeasures(sensetiveInput);
        var fixedStep = Stage.Time.FixedDeltaTime;
        var v = objectRb.Velocity;
        objectRb.Velocity = new Vector3(
            Clamp(aX * motionForce * fixedStep, velocityLimitX),
            Clamp(v.Y * gravityForceCoef, velocityLimitY),
            Clamp(aY * motionForce * fixedStep, velocityLimitZ));
    }

    public void SwipeFree(SceneObject objectToMove, float motionForce, float velocityLimitX, float velocityLimitY, float velocityLimitZ, float gravityForce = 0f, float sensetiveInput = 1f)
    {
        var (aX, aY) = SwipeMeasures(sensetiveInput);
        var dt = Stage.Time.DeltaTime;
        Displace(
            objectToMove,
            Clamp(aX * motionForce * dt, velocityLimitX),
            Clamp(dt * gravityForce, velocityLimitY),
            Clamp(aY * motionForce * dt, velocityLimitZ));
    }

    public void MoveHorizontal(RigidBody objectRb, float motionForce, ref Vector2 pressPos, ForceApplyType forceApplyType, MotionType motionType,
        float velocityLimitX, float velocityLimitY, float gravityForceCoef = 1f, float sensetiveInput = 1f)
    {
        var pointer = Stage.Input.PointerPosition * ScreenAxisSigns;
        var (h, _) = Applied(DragMeasures(pointer, pressPos, sensetiveInput) * Vector2.UnitX, forceApplyType);
        var fixedStep = Stage.Time.FixedDeltaTime;
        var v = objectRb.Velocity;
        objectRb.Velocity = new Vector3(
            Clamp(h * motionForce * fixedStep, velocityLimitX),
            Clamp(v.Y * gravityForceCoef, velocityLimitY),
            v.Z);
        Follow(ref pressPos, pointer, motionType);
    }

    public void MoveHorizontal(SceneObject objectToMove, float motionForce, ref Vector2 pressPos, ForceApplyType forceApplyType, MotionType motionType,
        float velocityLimitX, float velocityLimitY, float gravityForce = 0f, float sensetiveInput = 1f)
    {
        var pointer = Stage.Input.PointerPosition * ScreenAxisSigns;
        var (h, _) = Applied(DragMeasures(pointer, pressPos, sensetiveInput) * Vector2.UnitX, forceApplyType);
        var dt = Stage.Time.DeltaTime;
        Displace(objectToMove, Clamp(h * motionForce * dt, velocityLimitX), Clamp(dt * gravityForce, velocityLimitY), 0f);
        Follow(ref pressPos, pointer, motionType);
    }

    public void MoveVertical(RigidBody objectRb, float motionForce, ref Vector2 pressPos, ForceApplyType forceApplyType, MotionType motionType,
        float velocityLimitY, float velocityLimitZ, float gravityForceCoef = 1f, float sensetiveInput = 1f)
    {
        var pointer = Stage.Input.PointerPosition * ScreenAxisSigns;
        var (_, v) = Applied(DragMeasures(pointer, pressPos, sensetiveInput) * Vector2.UnitY, forceApplyType);
        var fixedStep = Stage.Time.FixedDeltaTime;
        var velocity = objectRb.Velocity;
        objectRb.Velocity = new Vector3(
            velocity.X,
            Clamp(velocity.Y * gravityForceCoef, velocityLimitY),
            Clamp(v * motionForce * fixedStep, velocityLimitZ));
        Follow(ref pressPos, pointer, motionType);
    }

    /// <summary>Forward displacement goes by the fixed step, the vertical drift by the frame time.</summary>
    public void MoveVertical(SceneObject objectToMove, float motionForce, ref Vector2 pressPos, ForceApplyType forceApplyType, MotionType motionType,
        float velocityLimitY, float velocityLimitZ, float gravityForce = 0f, float sensetiveInput = 1f)
    {
        var pointer = Stage.Input.PointerPosition * ScreenAxisSigns;
        var (_, v) = Applied(DragMeasures(pointer, pressPos, sensetiveInput) * Vector2.UnitY, forceApplyType);
        var time = Stage.Time;
        Displace(objectToMove, 0f, Clamp(time.DeltaTime * gravityForce, velocityLimitY), Clamp(v * motionForce * time.FixedDeltaTime, velocityLimitZ));
        Follow(ref pressPos, pointer, motionType);
    }

    /// <summary>
    /// The one scheme that accelerates: the steering change is added to the body's velocity, and the vertical
    /// velocity grows by <paramref name="gravityForceCoef"/> times itself each step.
    /// </summary>
    public void Joystick(RigidBody objectRb, float motionForceVertical, float motionForceHorizontal, ref Vector2 pressPos, ForceApplyType forceApplyType,
        MotionType motionType, float velocityLimitX, float velocityLimitY, float velocityLimitZ, float gravityForceCoef = 1f, float sensetiveInput = 1f)
    {
        var pointer = Stage.Input.PointerPosition * ScreenAxisSigns;
        var (h, v) = Applied(DragMeasures(pointer, pressPos, sensetiveInput), forceApplyType);
        var fixedStep = Stage.Time.FixedDeltaTime;
        var velocity = objectRb.Velocity;
        objectRb.Velocity = new Vector3(
            Clamp(velocity.X + (h * motionForceHorizontal * fixedStep), velocityLimitX),
            Clamp(velocity.Y + (velocity.Y * gravityForceCoef), velocityLimitY),
            Clamp(velocity.Z + (v * motionForceVertical * fixedStep), velocityLimitZ));
        Follow(ref pressPos, pointer, motionType);
    }

    public void Joystick(SceneObject objectToMove, float motionForceVertical, float motionForceHorizontal, ref Vector2 pressPos, ForceApplyType forceApplyType,
        MotionType motionType, float velocityLimitX, float velocityLimitY, float velocityLimitZ, float gravityForce = 0f, float sensetiveInput = 1f)
    {
        var pointer = Stage.Input.PointerPosition * ScreenAxisSigns;
        var (h, v) = Applied(DragMeasures(pointer, pressPos, sensetiveInput), forceApplyType);
        var dt = Stage.Time.DeltaTime;
        Displace(
            objectToMove,
            Clamp(h * motionForceHorizontal * dt, velocityLimitX),
            Clamp(dt * gravityForce, velocityLimitY),
            Clamp(v * motionForceVertical * dt, velocityLimitZ));
        Follow(ref pressPos, pointer, motionType);
    }

    /// <summary>
    /// Limits <paramref name="value"/> to [-<paramref name="limit"/>, +<paramref name="limit"/>]: the upper bound is
    /// applied first, then the lower, which decides the result for a negative limit.
    /// </summary>
    public static float Clamp(float value, float limit)
    {
        if (value > limit)
        {
            value = limit;
        }

        if (value < -limit)
        {
            value = -limit;
        }

        return value;
    }

    /// <summary>The unit vector along <paramref name="vector"/>, or zero when it is 0.00001 long or less.</summary>
    public static Vector2 Normalise(Vector2 vector)
    {
        var length = vector.Length();
        return length > 0.00001f ? vector / length : Vector2.Zero;
    }

    private (float X, float Y) SwipeMeasures(float sensetiveInput)
    {
        var input = Stage.Input;
        var signs = ScreenAxisSigns;
        return (
            signs.X * input.GetAxis("Mouse X") * 1000f / input.ScreenWidth * sensetiveInput,
            signs.Y * input.GetAxis("Mouse Y") * 1000f / input.ScreenHeight * sensetiveInput);
    }

    private Vector2 DragMeasures(Vector2 pointer, Vector2 pressPos, float sensetiveInput)
    {
        var input = Stage.Input;
        return new Vector2(
            (pointer.X - pressPos.X) * 1000f / input.ScreenWidth * sensetiveInput,
            (pointer.Y - pressPos.Y) * 1000f / input.ScreenHeight * sensetiveInput);
    }

    private static (float H, float V) Applied(Vector2 drag, ForceApplyType forceApplyType)
    {
        var applied = forceApplyType == ForceApplyType.PermanentLength ? Normalise(drag) : drag;
        return (applied.X, applied.Y);
    }

    private static void Follow(ref Vector2 pressPos, Vector2 pointer, MotionType motionType)
    {
        if (motionType == MotionType.DependsOnFingerMotion)
        {
            pressPos = pointer;
        }
    }

    private static void Displace(SceneObject target, float dx, float dy, float dz) =>
        target.Transform.Position += new Vector3(dx, dy, dz);
}
