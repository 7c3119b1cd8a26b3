/*
 * Pins down the arithmetic of the six control methods for both kinds of target, using ControlScene
 * to place the pointer and make the calls. Drag schemes measure from a press point that the caller
 * owns and passes by ref; swipe schemes measure the pointer's movement in the frame. Both are
 * scaled to thousandths of the screen, multiplied by a force and a time step, and cut to a limit
 * per axis. A body receives a velocity and a plain object is moved directly, so the expected
 * values differ between the two even for the same pointer.
 */
using System.Numerics;
using static Mergefall.Kits.Motion.PlayerControlTypes;
using static Mergefall.Kits.Motion.Tests.ControlScene;

namespace Mergefall.Kits.Motion.Tests;

public class PlayerControlTypesTests
{
    private static readonly Vector2 Press = new(100f, 200f);

    // The pointer goes from the press point 50 px right and 100 px down on 500 × 1000: h = 100, v = -100; the
    // axes read 5 and -10, so aX = 10 and aY = -10. Body starts at (1, 2, 3) with gravityForceCoef 0.5.
    [Theory]
    [InlineData(MotionRigScheme.Joystick, 7f, 3f, -1f)]
    [InlineData(MotionRigScheme.MoveHorizontal, 2f, 1f, 3f)]
    [InlineData(MotionRigScheme.MoveVertical, 1f, 1f, -2f)]
    [InlineData(MotionRigScheme.SwipeHorizontal, 0.2f, 1f, 3f)]
    [InlineData(MotionRigScheme.SwipeVertical, 1f, 1f, -0.2f)]
    [InlineData(MotionRigScheme.SwipeFree, 0.2f, 1f, -0.2f)]
    public void Body_targets_get_the_velocity_of_their_row(MotionRigScheme op, float x, float y, float z)
    {
        // Steering is measure × force × 0.02. MoveHorizontal gives 100 × 1 × 0.02 = 2 for x, keeps
        // z at 3 and scales y to 2 × 0.5 = 1. Joystick adds to the present velocity where the
        // others replace it: x = 1 + 100 × 3 × 0.02 = 7, y = 2 + 2 × 0.5 = 3 and z = 3 - 100 × 2 ×
        // 0.02 = -1.
        var scene = new ControlScene();
        scene.Body.Velocity = new Vector3(1f, 2f, 3f);
        scene.PointerFromTo(Press, Press + new Vector2(50f, -100f));
        var press = Press;

        var moved = scene.Call(op, body: true, ref press, ForceApplyType.DependsOnSwipe, MotionType.Infinitely,
            new Tuning(Force: 1f, ForceVertical: 2f, ForceHorizontal: 3f, Gravity: 0.5f));

        AssertNear(new Vector3(x, y, z), scene.Body.Velocity);
        Assert.Equal(Vector3.Zero, moved);
        // With Infinitely the press point passed by ref must come back unchanged.
        Assert.Equal(Press, press);
    }

    // Same pointer; gravityForce 2 drifts y by 2 × 0.05 every call. MoveVertical goes forward by the fixed step.
    [Theory]
    [InlineData(MotionRigScheme.Joystick, 15f, -10f)]
    [InlineData(MotionRigScheme.MoveHorizontal, 5f, 0f)]
    [InlineData(MotionRigScheme.MoveVertical, 0f, -2f)]
    [InlineData(MotionRigScheme.SwipeHorizontal, 0.5f, 0f)]
    [InlineData(MotionRigScheme.SwipeVertical, 0f, -0.5f)]
    [InlineData(MotionRigScheme.SwipeFree, 0.5f, -0.5f)]
    public void Plain_targets_move_by_the_displacement_of_their_row(MotionRigScheme op, float dx, float dz)
    {
        var scene = new ControlScene();
        // Given a velocity only to show at the end that a call on the plain object leaves the body
        // alone.
        scene.Body.Velocity = new Vector3(1f, 2f, 3f);
        scene.PointerFromTo(Press, Press + new Vector2(50f, -100f));
        var press = Press;

        var moved = scene.Call(op, body: false, ref press, ForceApplyType.DependsOnSwipe, MotionType.Infinitely,
            new Tuning(Force: 1f, ForceVertical: 2f, ForceHorizontal: 3f, Gravity: 2f));

        // Steering is measure × force × 0.05 here: Joystick moves x by 100 × 3 × 0.05 = 15 and
        // SwipeFree by 10 × 0.05 = 0.5. MoveVertical uses 0.02 and so moves z by -2, not -5.
        AssertNear(new Vector3(dx, 0.1f, dz), moved);
        Assert.Equal(new Vector3(1f, 2f, 3f), scene.Body.Velocity);
    }

    [Theory]
    [InlineData(MotionRigScheme.Joystick, ForceApplyType.PermanentLength, MotionType.Infinitely)]
    [InlineData(MotionRigScheme.Joystick, ForceApplyType.DependsOnSwipe, MotionType.DependsOnFingerMotion)]
    [InlineData(MotionRigScheme.MoveHorizontal, ForceApplyType.PermanentLength, MotionType.DependsOnFingerMotion)]
    [InlineData(MotionRigScheme.MoveHorizontal, ForceApplyType.DependsOnSwipe, MotionType.Infinitely)]
    [InlineData(MotionRigScheme.MoveVertical, ForceApplyType.PermanentLength, MotionType.Infinitely)]
    [InlineData(MotionRigScheme.MoveVertical, ForceApplyType.DependsOnSwipe, MotionType.DependsOnFingerMotion)]
    public void A_pointer_exactly_on_the_press_position_steers_nothing(MotionRigScheme op, ForceApplyType apply, MotionType motion)
    {
        var scene = new ControlScene();
        var at = new Vector2(123f, 456f);
        scene.PointerFromTo(at, at);
        // The large forces would magnify any leftover steering, and zero gravity removes the y
        // drift, so the result has to be exactly zero.
        var tuning = new Tuning(Force: 10f, ForceVertical: 10f, ForceHorizontal: 10f, Gravity: 0f);

        foreach (var body in new[] { true, false })
        {
            var press = at;
            var moved = scene.Call(op, body, ref press, apply, motion, tuning);
            // With PermanentLength a drag of no length has no direction; it must give zero and not
            // the NaN of a division by zero.
            Assert.Equal(Vector3.Zero, moved);
            Assert.Equal(at, press);
        }

        Assert.Equal(Vector3.Zero, scene.Body.Velocity);
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(500f, 1f)]
    [InlineData(-1f, -1f)]
    [InlineData(-300f, -1f)]
    [InlineData(0.0001f, 1f)]
    public void MoveHorizontal_by_direction_only_goes_at_one_speed_whatever_the_drag_length(float dragX, float sign)
    {
        var scene = new ControlScene();
        var press = new Vector2(250f, 500f);
        // The 40 px of vertical drag must stay out of the direction. If it were normalised
        // together with a 1 px horizontal drag, the horizontal speed would nearly vanish.
        scene.PointerFromTo(press, press + new Vector2(dragX, 40f));
        var tuning = new Tuning(Force: 3f, Gravity: 0f);

        scene.Call(MotionRigScheme.MoveHorizontal, body: true, ref press, ForceApplyType.PermanentLength, MotionType.Infinitely, tuning);
        var moved = scene.Call(MotionRigScheme.MoveHorizontal, body: false, ref press, ForceApplyType.PermanentLength, MotionType.Infinitely, tuning);

        // Force 3 gives 3 × 0.02 = 0.06 for the body and 3 × 0.05 = 0.15 for the plain object, for
        // a drag of 1 px as for one of 500 px.
        AssertNear(new Vector3(sign * 3f * FixedStep, 0f, 0f), scene.Body.Velocity, 1e-6f);
        AssertNear(new Vector3(sign * 3f * FrameTime, 0f, 0f), moved, 1e-6f);
    }

    [Theory]
    [InlineData(MotionRigScheme.MoveHorizontal, ForceApplyType.PermanentLength)]
    [InlineData(MotionRigScheme.MoveVertical, ForceApplyType.DependsOnSwipe)]
    [InlineData(MotionRigScheme.Joystick, ForceApplyType.PermanentLength)]
    [InlineData(MotionRigScheme.Joystick, ForceApplyType.DependsOnSwipe)]
    public void Following_the_finger_stops_steering_once_it_is_still_and_a_fixed_press_keeps_steering(MotionRigScheme op, ForceApplyType apply)
    {
        foreach (var motion in new[] { MotionType.Infinitely, MotionType.DependsOnFingerMotion })
        {
            // A new scene and press point for each motion type, so nothing moved by the first pass
            // affects the second.
            var scene = new ControlScene();
            var start = new Vector2(200f, 300f);
            var press = start;
            var pointer = start + new Vector2(30f, 40f);
            scene.PointerFromTo(start, pointer);
            var tuning = new Tuning(Force: 2f, ForceVertical: 2f, ForceHorizontal: 2f, Gravity: 0f);

            var first = scene.Call(op, body: false, ref press, apply, motion, tuning);
            // Starts a frame in which the pointer rests, while its distance from the original
            // press point remains.
            scene.PointerFromTo(pointer, pointer);
            var second = scene.Call(op, body: false, ref press, apply, motion, tuning);

            Assert.NotEqual(Vector3.Zero, first);
            if (motion == MotionType.DependsOnFingerMotion)
            {
                // The first call moved the press point onto the pointer, so the second finds no
                // drag. A fixed press point still sees (30, 40) and gives the same step again.
                Assert.Equal(pointer, press);
                Assert.Equal(Vector3.Zero, second);
            }
            else
            {
                Assert.Equal(start, press);
                Assert.Equal(first, second);
            }
        }
    }

    [Fact]
    public void A_body_dragged_with_a_following_press_stops_in_the_next_step()
    {
        var scene = new ControlScene();
        var press = new Vector2(200f, 300f);
        var pointer = press + new Vector2(-60f, 0f);
        scene.PointerFromTo(press, pointer);
        var tuning = new Tuning(Force: 5f, Gravity: 1f);

        scene.Call(MotionRigScheme.MoveHorizontal, body: true, ref press, ForceApplyType.DependsOnSwipe, MotionType.DependsOnFingerMotion, tuning);
        // The first call gives -60 / 500 × 1000 × 5 × 0.02 = -12.
        Assert.True(scene.Body.Velocity.X < 0f);
        // The pointer has not moved, but the press point now lies on it. The horizontal velocity
        // is replaced and not added to, so it falls from -12 to 0 at once.
        scene.Call(MotionRigScheme.MoveHorizontal, body: true, ref press, ForceApplyType.DependsOnSwipe, MotionType.DependsOnFingerMotion, tuning);
        Assert.Equal(0f, scene.Body.Velocity.X);
    }

    [Theory]
    [InlineData(MotionRigScheme.SwipeVertical, 3f, 2f, 0f)]
    [InlineData(MotionRigScheme.SwipeHorizontal, 0f, 2f, 4f)]
    [InlineData(MotionRigScheme.SwipeFree, 0f, 2f, 0f)]
    public void A_body_swipe_without_pointer_movement_zeroes_what_it_steers_and_keeps_vy_by_default(MotionRigScheme op, float x, float y, float z)
    {
        var scene = new ControlScene();
        scene.Body.Velocity = new Vector3(3f, 2f, 4f);
        scene.PointerFromTo(new Vector2(250f, 500f), new Vector2(250f, 500f));

        // No gravity is passed, so the default coefficient applies and keeps vy at 2, which is
        // below the limit of 5. SwipeVertical leaves x alone and SwipeHorizontal leaves z alone.
        scene.Call(op, body: true, new Tuning(Force: 50f, LimitY: 5f));

        Assert.Equal(new Vector3(x, y, z), scene.Body.Velocity);
    }

    [Fact]
    public void Joystick_doubles_vy_by_default_up_to_its_limit()
    {
        var scene = new ControlScene();
        scene.Body.Velocity = new Vector3(0f, 2f, 0f);
        scene.PointerFromTo(new Vector2(10f, 10f), new Vector2(10f, 10f));
        // The press point equals the pointer, so there is no steering and only the vertical rule
        // acts.
        var press = new Vector2(10f, 10f);
        var seen = new List<float>();

        for (var i = 0; i < 3; i++)
        {
            scene.Call(MotionRigScheme.Joystick, body: true, ref press, ForceApplyType.PermanentLength, MotionType.Infinitely, new Tuning(LimitY: 5f));
            seen.Add(scene.Body.Velocity.Y);
        }

        // Joystick adds coefficient × vy to vy, with a default of 1: 2 becomes 4, then 8 is cut to
        // 5, and 10 is cut to 5 again.
        Assert.Equal([4f, 5f, 5f], seen);
    }

    [Theory]
    [InlineData(MotionRigScheme.MoveHorizontal, 0f, 0f)]
    [InlineData(MotionRigScheme.MoveVertical, 1f, 2f)]
    [InlineData(MotionRigScheme.Joystick, 0f, 2f)]
    [InlineData(MotionRigScheme.Joystick, -1f, 0f)]
    [InlineData(MotionRigScheme.Joystick, 0.5f, 3f)]
    [InlineData(MotionRigScheme.SwipeFree, -1f, -2f)]
    public void The_gravity_coefficient_scales_vy(MotionRigScheme op, float coef, float vy)
    {
        var scene = new ControlScene();
        scene.Body.Velocity = new Vector3(0f, 2f, 0f);
        scene.PointerFromTo(new Vector2(10f, 10f), new Vector2(10f, 10f));
        var press = new Vector2(10f, 10f);

        scene.Call(op, body: true, ref press, ForceApplyType.DependsOnSwipe, MotionType.Infinitely, new Tuning(Gravity: coef));

        // Joystick yields vy × (1 + coefficient), so 0 keeps 2, -1 stops it and 0.5 gives 3. The
        // other schemes yield vy × coefficient, so 0 stops it and -1 turns it round.
        Assert.Equal(vy, scene.Body.Velocity.Y);
    }

    /// <summary>
    /// The order matters only for a negative limit, where the bounds cross: with 0 and -1 the upper
    /// bound gives -1, then the lower bound, which is 1, raises it to 1.
    /// </summary>
    [Theory]
    [InlineData(7f, 5f, 5f)]
    [InlineData(-7f, 5f, -5f)]
    [InlineData(3f, 5f, 3f)]
    [InlineData(-5f, 5f, -5f)]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0f, -1f, 1f)]
    [InlineData(-3f, -1f, 1f)]
    public void Clamp_applies_the_upper_bound_then_the_lower(float value, float limit, float expected) =>
        Assert.Equal(expected, Clamp(value, limit));

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Steering_past_a_limit_is_cut_to_it_with_its_sign(bool body)
    {
        var scene = new ControlScene();
        // Moves 150 px right and 400 px down, which reads as 30 and -40 in swipe measures, far
        // past the limits once multiplied by 1000.
        scene.PointerFromTo(new Vector2(250f, 500f), new Vector2(400f, 100f));

        var moved = scene.Call(MotionRigScheme.SwipeFree, body, new Tuning(Force: 1000f, LimitX: 0.3f, LimitY: 0.5f, LimitZ: 0.7f, Gravity: -100f));

        // On y the body has no velocity to scale, so it stays at 0, while the plain object drifts
        // by -100 × 0.05 = -5 and is cut to -0.5.
        AssertNear(new Vector3(0.3f, body ? 0f : -0.5f, -0.7f), body ? scene.Body.Velocity : moved, 1e-6f);
    }

    [Theory]
    [InlineData(50f, 0f, 1f, 100f, 0f)]
    [InlineData(0f, 50f, 1f, 0f, 50f)]
    [InlineData(-50f, 50f, 2f, -200f, 100f)]
    public void Drag_measures_are_per_mille_of_the_screen_times_the_sensitivity(float dragX, float dragY, float sens, float h, float v)
    {
        var scene = new ControlScene(500, 1000);
        // The body starts at rest, so what Joystick adds to the velocity is the whole result.
        var press = new Vector2(250f, 500f);
        scene.PointerFromTo(press, press + new Vector2(dragX, dragY));

        // A force of 1 / fixed step turns the measure into the velocity itself.
        scene.Call(MotionRigScheme.Joystick, body: true, ref press, ForceApplyType.DependsOnSwipe, MotionType.Infinitely,
            new Tuning(ForceVertical: 1f / FixedStep, ForceHorizontal: 1f / FixedStep, Gravity: 0f, Sens: sens));

        // Width and height are scaled apart: 50 px is 100 thousandths of the 500 px width but 50
        // of the 1000 px height. In the last row sensitivity 2 doubles both.
        AssertNear(new Vector3(h, 0f, v), scene.Body.Velocity, 1e-3f);
    }

    [Theory]
    [InlineData(500, 1000, 1f, 10f, 5f)]
    [InlineData(1000, 500, 1f, 5f, 10f)]
    [InlineData(500, 1000, 0.5f, 5f, 2.5f)]
    public void Swipe_measures_are_the_axes_per_mille_of_the_screen_times_the_sensitivity(int width, int height, float sens, float aX, float aY)
    {
        // 50 px of movement each way reads 5 on the axes.
        var scene = new ControlScene(width, height);
        scene.PointerFromTo(new Vector2(100f, 100f), new Vector2(150f, 150f));

        // The force of 50 cancels the fixed step of 0.02, so the velocity reads as the measure
        // itself.
        scene.Call(MotionRigScheme.SwipeFree, body: true, new Tuning(Force: 1f / FixedStep, Gravity: 0f, Sens: sens));

        // An axis reading of 5 becomes 5 / 500 × 1000 = 10 across and 5 / 1000 × 1000 = 5 up.
        // Swapping width and height swaps the two, and half the sensitivity halves both.
        AssertNear(new Vector3(aX, 0f, aY), scene.Body.Velocity, 1e-3f);
    }

    /// <summary>
    /// The cut-off itself still counts as no direction: 0.00001 gives zero, while 0.00002 already
    /// gives a full unit vector. (-3, 4) has length 5 and becomes (-0.6, 0.8).
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(0.00001f, 0f, 0f, 0f)]
    [InlineData(0.00002f, 0f, 1f, 0f)]
    [InlineData(-3f, 4f, -0.6f, 0.8f)]
    public void Normalising_leaves_vectors_of_at_most_a_hundred_thousandth_without_direction(float x, float y, float ux, float uy)
    {
        var unit = Normalise(new Vector2(x, y));
        Assert.Equal(ux, unit.X, 1e-6f);
        Assert.Equal(uy, unit.Y, 1e-6f);
    }
}
