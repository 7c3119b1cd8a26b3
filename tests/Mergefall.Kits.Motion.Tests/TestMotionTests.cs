using System.Numerics;
using Mergefall.Engine.Hosting;
using Mergefall.Engine.Input;
using Mergefall.Engine.Physics;
using Mergefall.Engine.Scene;
using static Mergefall.Kits.Motion.PlayerControlTypes;

namespace Mergefall.Kits.Motion.Tests;

public class TestMotionTests
{
    private static readonly Vector2 PressAt = new(250f, 500f);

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
            var rig = new Rig(scheme, target);
            rig.Input.MovePointer(PressAt);
            rig.Host.RunFrame();
            rig.Input.Press();
            rig.Host.RunFrame();
            var before = rig.Plain.Transform.Position;

            rig.Input.MovePointer(PressAt + new Vector2(50f, 50f));
            rig.Host.RunFrame();

            var moved = rig.Plain.Transform.Position - before;
            if (target == MotionRigTarget.Body)
            {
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
            rig.Input.Release();
            rig.Host.RunFrame();
            var released = rig.Plain.Transform.Position;
            rig.Input.MovePointer(PressAt + new Vector2(150f, 150f));
            rig.Host.RunFrame();
            Assert.Equal(released, rig.Plain.Transform.Position);
            Assert.Equal(Vector3.Zero, rig.Body.Velocity);
        }
    }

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
        var after = rig.Plain.Transform.Position;
        rig.Host.RunFrame();

        Assert.Equal(PressAt + new Vector2(30f, 5f), rig.Motion.PressPoint);
        Assert.Equal(after, rig.Plain.Transform.Position);
    }

    /// <summary>A rig over a weightless, undamped ball and a plain cube on a 500 × 1000 screen, 0.05 s frames.</summary>
    private sealed class Rig
    {
        public static readonly Vector3 PlainStart = new(0f, 1f, 0f);

        public Rig(MotionRigScheme scheme, MotionRigTarget target, MotionType motion = MotionType.Infinitely)
        {
            Host = new HeadlessHost(frameTime: ControlScene.FrameTime, input: new ScriptedInput(500, 1000));
            var stage = Host.Stage;
            var ball = stage.CreateObject("Ball");
            ball.AddComponent<SphereCollider>().Radius = 0.5f;
            Body = ball.AddComponent<RigidBody>();
            Body.UseGravity = false;
            Body.LinearDamping = 0f;
            Plain = stage.CreateObject("Cube");
            Plain.Transform.Position = PlainStart;

            Motion = stage.CreateObject("Rig").AddComponent<TestMotion>();
            Motion.rb = Body;
            Motion.objectToMove = Plain;
            Motion.sens = 1f;
            Motion.grv = 0f;
            Motion.forceRb = Motion.forceVerticalRb = Motion.forceHorizontalRb = 1e6f;
            Motion.forceTr = Motion.forceVerticalTr = Motion.forceHorizontalTr = 1e6f;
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
