/*
 * Drives the `TestMotion` component through a headless host with scripted pointer input and checks
 * what it does to its two possible targets, a physics ball and a plain cube. Each test builds its
 * own `Rig`, moves and presses the pointer, and runs frames, since scripted input has no effect on
 * the scene until a frame runs. The press gets a frame of its own before the drag, so that the
 * press point is recorded first. Results are read from the press point, the ball's velocity and
 * the cube's position.
 */
using System.Numerics;
using Mergefall.Engine.Hosting;
using Mergefall.Engine.Input;
using Mergefall.Engine.Physics;
using Mergefall.Engine.Scene;
using static Mergefall.Kits.Motion.PlayerControlTypes;

namespace Mergefall.Kits.Motion.Tests;

public class TestMotionTests
{
    /// <summary>
    /// Half of the 500 × 1000 screen in both directions, which leaves room for the drags of 30 to
    /// 150 pixels around it.
    /// </summary>
    private static readonly Vector2 PressAt = new(250f, 500f);

    /// <summary>
    /// The press point must change on a press alone: it survives a drag of (90, 120) and the
    /// release, and only the second press at (40, 60) replaces it. The zero checks at the end can
    /// be exact because neither gravity nor damping acts on the ball.
    /// </summary>
    [Fact]
    public void By_default_it_records_each_press_and_moves_neither_target()
    {
        var rig = new Rig(MotionRigScheme.None, MotionRigTarget.Body);
        rig.Input.MovePointer(PressAt).Press();
        rig.Host.RunFrame();
        Assert.Equal(PressAt, rig.Motion.PressPoint);

        rig.Input.MovePointer(PressAt + new Vector2(90f, 120f));
        rig.Host.RunFrames(3);
        rig.Input.Release();
        rig.Host.RunFrame();
        Assert.Equal(PressAt, rig.Motion.PressPoint);

        rig.Input.MovePointer(40f, 60f).Press();
        rig.Host.RunFrame();

        Assert.Equal(new Vector2(40f, 60f), rig.Motion.PressPoint);
        Assert.Equal(Vector3.Zero, rig.Body.Velocity);
        Assert.Equal(Rig.PlainStart, rig.Plain.Transform.Position);
    }

    // Forces far beyond the limits: each steered component lands exactly on its limit (body 1 and 2 units per
    // second, plain 0.1 and 0.2 units per frame), which also shows which limit the rig hands to which scheme.
    [Theory]
    [InlineData(MotionRigScheme.SwipeVertical, 0f, 1f)]
    [InlineData(MotionRigScheme.SwipeHorizontal, 1f, 0f)]
    [InlineData(MotionRigScheme.SwipeFree, 1f, 1f)]
    [InlineData(MotionRigScheme.MoveHorizontal, 1f, 0f)]
    [InlineData(MotionRigScheme.MoveVertical, 0f, 1f)]
    [InlineData(MotionRigScheme.Joystick, 1f, 1f)]
    public void A_chosen_scheme_steers_the_chosen_target_while_held(MotionRigScheme scheme, float sideways, float forward)
    {
        foreach (var target in new[] { MotionRigTarget.Body, MotionRigTarget.Plain })
        {
            // A fresh rig for each target, so that velocity or movement from the first pass cannot
            // leak into the second.
            var rig = new Rig(scheme, target);
            rig.Input.MovePointer(PressAt);
            // The pointer arrives one frame before the press, so the jump to `PressAt` is over by
            // then and cannot count as a swipe in the press frame.
            rig.Host.RunFrame();
            rig.Input.Press();
            rig.Host.RunFrame();
            var before = rig.Plain.Transform.Position;

            // Equal offsets in both directions: a scheme for one axis must ignore the other half
            // of the drag, which is what the zeros in the data check.
            rig.Input.MovePointer(PressAt + new Vector2(50f, 50f));
            rig.Host.RunFrame();

            var moved = rig.Plain.Transform.Position - before;
            if (target == MotionRigTarget.Body)
            {
                // Screen up becomes world Z, not Y. For `SwipeVertical` the data (0, 1) gives the
                // velocity (0, 0, 2), the ball's Z limit. The target that was not chosen must stay
                // exactly still.
                ControlScene.AssertNear(new Vector3(sideways * 1f, 0f, forward * 2f), rig.Body.Velocity, 1e-3f);
                Assert.Equal(Vector3.Zero, moved);
            }
            else
            {
                ControlScene.AssertNear(new Vector3(sideways * 0.1f, 0f, forward * 0.2f), moved, 1e-5f);
                Assert.Equal(Vector3.Zero, rig.Body.Velocity);
            }

            // Released, it steers no more.
            rig.Body.Velocity = Vector3.Zero;
            // The velocity was cleared first because an undamped ball would coast on; whatever
            // shows up later is new steering. The cube's reference position is taken only after
            // the release frame, so for the cube just the frame after it is tested.
            rig.Input.Release();
            rig.Host.RunFrame();
            var released = rig.Plain.Transform.Position;
            rig.Input.MovePointer(PressAt + new Vector2(150f, 150f));
            rig.Host.RunFrame();
            Assert.Equal(released, rig.Plain.Transform.Position);
            Assert.Equal(Vector3.Zero, rig.Body.Velocity);
        }
    }

    /// <summary>
    /// The pointer travels from (250, 500) to (450, 900) while it is up. If the new press were
    /// measured from the old press point, that offset of (200, 400) would push the ball up to its
    /// limits. Without damping, such a push from the first frame would still be visible after the
    /// second.
    /// </summary>
    [Fact]
    public void A_body_is_not_steered_from_the_previous_press_point_in_the_frame_of_a_new_press()
    {
        var rig = new Rig(MotionRigScheme.Joystick, MotionRigTarget.Body);
        rig.Input.MovePointer(PressAt).Press();
        rig.Host.RunFrame();
        rig.Input.Release();
        rig.Host.RunFrame();
        rig.Input.MovePointer(450f, 900f);
        rig.Host.RunFrame();

        rig.Input.Press();
        rig.Host.RunFrame();
        rig.Host.RunFrame();

        Assert.Equal(new Vector2(450f, 900f), rig.Motion.PressPoint);
        Assert.Equal(Vector3.Zero, rig.Body.Velocity);
    }

    [Fact]
    public void Following_the_finger_moves_the_press_point_along()
    {
        var rig = new Rig(MotionRigScheme.MoveHorizontal, MotionRigTarget.Plain, MotionType.DependsOnFingerMotion);
        rig.Input.MovePointer(PressAt).Press();
        rig.Host.RunFrame();
        rig.Input.MovePointer(PressAt + new Vector2(30f, 5f));
        rig.Host.RunFrame();
        // Taken after the drag frame. The finger then rests, and because the press point has
        // caught up with it, the offset is zero and the next frame must not move the cube.
        var after = rig.Plain.Transform.Position;
        rig.Host.RunFrame();

        Assert.Equal(PressAt + new Vector2(30f, 5f), rig.Motion.PressPoint);
        Assert.Equal(after, rig.Plain.Transform.Position);
    }

    // The area is 0.5 wide and 2 deep around the cube's start; plain limits 0.1 sideways, 0.2 forward per frame.
    [Theory]
    [InlineData(MotionRigScheme.MoveHorizontal, 1f, 0f, true, 0.25f, 0f)]
    [InlineData(MotionRigScheme.MoveHorizontal, -1f, 0f, true, -0.25f, 0f)]
    [InlineData(MotionRigScheme.Joystick, 0f, 1f, true, 0f, 1f)]
    [InlineData(MotionRigScheme.Joystick, -1f, -1f, true, -0.25f, -1f)]
    [InlineData(MotionRigScheme.SwipeFree, 1f, -1f, true, 0.25f, -1f)]
    [InlineData(MotionRigScheme.MoveHorizontal, 1f, 0f, false, 2f, 0f)]
    public void The_plain_target_is_kept_inside_its_area_when_asked(MotionRigScheme scheme, float right, float up, bool keep, float x, float z)
    {
        var rig = new Rig(scheme, MotionRigTarget.Plain);
        rig.Motion.KeepsPlainInArea = keep;
        // Minimum and maximum share the cube's height, so the area is flat and Y has to stay at 1.
        rig.Motion.PlainAreaMin = Rig.PlainStart - new Vector3(0.25f, 0f, 1f);
        rig.Motion.PlainAreaMax = Rig.PlainStart + new Vector3(0.25f, 0f, 1f);
        rig.Input.MovePointer(PressAt).Press();
        rig.Host.RunFrame();

        // Twenty frames are more than enough to reach an edge: 0.25 sideways takes three steps of
        // 0.1, and 1 forward takes five steps of 0.2. With the area off, the same run ends at 20 ×
        // 0.1 = 2.
        for (var frame = 1; frame <= 20; frame++)
        {
            // A swipe needs a pointer that keeps moving, so `SwipeFree` gets another 50 pixels per
            // axis in each frame. The other schemes keep steering from a constant offset to the
            // press point.
            rig.Input.MovePointer(PressAt + (new Vector2(right, up) * 50f * (scheme == MotionRigScheme.SwipeFree ? frame : 1)));
            rig.Host.RunFrame();
        }

        ControlScene.AssertNear(new Vector3(x, Rig.PlainStart.Y, z), rig.Plain.Transform.Position, 1e-4f);
    }

    // Cameras above the floor from either side and from straight above: a drag right moves the target right on the
    // screen, a drag up moves it up, whichever world axis that is; the press point stays in screen pixels.
    [Theory]
    [InlineData(0f, 10f, 8f)]
    [InlineData(0f, 10f, -8f)]
    [InlineData(0f, 12f, 0f)]
    public void With_a_view_a_drag_moves_the_target_the_way_the_screen_shows(float x, float y, float z)
    {
        // The cameras at Z 8 and -8 face each other, so a fixed mapping from screen to world axes
        // would fail for one of them. The one straight above looks along the vertical, which
        // leaves no horizontal part of its view direction to take as forward.
        foreach (var target in new[] { MotionRigTarget.Plain, MotionRigTarget.Body })
        {
            foreach (var drag in new[] { new Vector2(50f, 0f), new Vector2(0f, 50f) })
            {
                var rig = new Rig(MotionRigScheme.Joystick, target);
                var camera = rig.Host.Stage.CreateObject("Camera").AddComponent<Mergefall.Engine.Rendering.Camera>();
                camera.Transform.Position = new Vector3(x, y, z);
                camera.LookAt(Vector3.Zero);
                rig.Motion.view = camera;
                var moved = target == MotionRigTarget.Plain ? rig.Plain.Transform : rig.Body.Transform;
                rig.Input.MovePointer(PressAt).Press();
                rig.Host.RunFrame();
                Assert.Equal(PressAt, rig.Motion.PressPoint);
                // Movement is measured in screen pixels through the same camera, so the check
                // needs no knowledge of which world axis was used.
                var before = camera.WorldToScreenPoint(moved.Position);

                rig.Input.MovePointer(PressAt + drag);
                rig.Host.RunFrames(3);

                var shift = camera.WorldToScreenPoint(moved.Position) - before;
                var along = drag.X > 0f ? shift.X : shift.Y;
                var across = drag.X > 0f ? shift.Y : shift.X;
                // The target must move more than one pixel in the direction of the drag and drift
                // less than half as far across it. The tolerance leaves room for perspective.
                Assert.True(along > 1f && MathF.Abs(across) < along * 0.5f, $"{target} seen from ({x}, {y}, {z}), dragged by {drag}, moved by {shift} on the screen");
            }
        }
    }

    /// <summary>A rig over a weightless, undamped ball and a plain cube on a 500 × 1000 screen, 0.05 s frames.</summary>
    private sealed class Rig
    {
        public static readonly Vector3 PlainStart = new(0f, 1f, 0f);

        public Rig(MotionRigScheme scheme, MotionRigTarget target, MotionType motion = MotionType.Infinitely)
        {
            // The scripted input is handed to the host, and the tests steer it through `Input`;
            // frames advance only when a test asks for them.
            Host = new HeadlessHost(frameTime: ControlScene.FrameTime, input: new ScriptedInput(500, 1000));
            var stage = Host.Stage;
            var ball = stage.CreateObject("Ball");
            ball.AddComponent<SphereCollider>().Radius = 0.5f;
            Body = ball.AddComponent<RigidBody>();
            // With gravity and damping off, steering is the only thing here that changes the
            // ball's velocity, which lets tests compare it with zero or with a limit.
            Body.UseGravity = false;
            Body.LinearDamping = 0f;
            Plain = stage.CreateObject("Cube");
            Plain.Transform.Position = PlainStart;

            Motion = stage.CreateObject("Rig").AddComponent<TestMotion>();
            Motion.rb = Body;
            Motion.objectToMove = Plain;
            Motion.sens = 1f;
            Motion.grv = 0f;
            // Large enough for every steered component to hit its limit within one frame, so
            // expected values are the limits themselves and do not depend on the force formula.
            Motion.forceRb = Motion.forceVerticalRb = Motion.forceHorizontalRb = 1e6f;
            Motion.forceTr = Motion.forceVerticalTr = Motion.forceHorizontalTr = 1e6f;
            // The limits differ between axes and between targets, so a mix-up gives a wrong number
            // instead of passing by chance.
            Motion.velocityLimitXRb = 1f;
            Motion.velocityLimitYRb = 10f;
            Motion.velocityLimitZRb = 2f;
            Motion.velocityLimitXTr = 0.1f;
            Motion.velocityLimitYTr = 10f;
            Motion.velocityLimitZTr = 0.2f;
            Motion.Scheme = scheme;
            Motion.Target = target;
            Motion.ApplyType = ForceApplyType.DependsOnSwipe;
            Motion.Motion = motion;
        }

        public HeadlessHost Host { get; }

        public ScriptedInput Input => Host.Input;

        public RigidBody Body { get; }

        public SceneObject Plain { get; }

        public TestMotion Motion { get; }
    }
}
