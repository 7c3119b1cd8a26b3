using System.Numerics;
using Mergefall.Engine.Hosting;
using Mergefall.Engine.Input;
using static Mergefall.Kits.Motion.PlayerControlTypes;

namespace Mergefall.Kits.Motion.Tests;

public class MotionRigSceneTests
{
    private static readonly Vector2 Middle = new(540f, 960f);

    [Fact]
    public void Keys_choose_the_scheme_for_both_rigs_and_the_label_names_it()
    {
        var (host, scene) = Open();
        Assert.Equal("Joystick  |  PermanentLength  |  Infinitely", scene.Label.Value);

        host.Input.Tap(Key.Digit2).Tap(Key.F).Tap(Key.M);
        host.RunFrame();

        Assert.Equal("SwipeHorizontal  |  DependsOnSwipe  |  DependsOnFingerMotion", scene.Label.Value);
        foreach (var rig in new[] { scene.BallRig, scene.CubeRig })
        {
            Assert.Equal(MotionRigScheme.SwipeHorizontal, rig.Scheme);
            Assert.Equal(ForceApplyType.DependsOnSwipe, rig.ApplyType);
            Assert.Equal(MotionType.DependsOnFingerMotion, rig.Motion);
        }

        host.Input.Tap(Key.Digit0);
        host.RunFrame();
        Assert.Equal(MotionRigScheme.None, scene.CubeRig.Scheme);
    }

    [Fact]
    public void A_drag_steers_ball_and_cube_shows_the_ring_and_R_puts_them_back()
    {
        var (host, scene) = Open();
        host.Input.MovePointer(Middle).Press();
        host.RunFrame();
        host.Input.MovePointer(Middle + new Vector2(200f, 200f));
        host.RunSeconds(0.5f);

        Assert.True(scene.Finger.externalCircle!.Object.ActiveSelf);
        var ball = scene.Ball.Position - MotionRigScene.BallStart;
        var cube = scene.Cube.Transform.Position - MotionRigScene.CubeStart;
        Assert.True(ball.X > 0.3f && ball.Z > 0.3f, $"the ball went by {ball}");
        Assert.True(cube.X > 0.3f && cube.Z > 0.3f, $"the cube went by {cube}");
        Assert.Equal(0f, cube.Y);

        host.Input.Release().Tap(Key.R);
        host.RunFrame();
        Assert.False(scene.Finger.externalCircle.Object.ActiveSelf);
        ControlScene.AssertNear(MotionRigScene.BallStart, scene.Ball.Position, 0.05f);
        Assert.Equal(MotionRigScene.CubeStart, scene.Cube.Transform.Position);
    }

    // The body rig's gravity value follows the scheme so that a held, still pointer leaves falling to the physics.
    [Theory]
    [InlineData(MotionRigScheme.Joystick)]
    [InlineData(MotionRigScheme.MoveVertical)]
    [InlineData(MotionRigScheme.SwipeFree)]
    public void With_the_pointer_held_still_a_lifted_ball_falls_as_it_would_untouched(MotionRigScheme scheme)
    {
        var untouched = FallFor(MotionRigScheme.None);
        var steered = FallFor(scheme);

        Assert.Equal(untouched.Y, steered.Y, 0.02f);
        Assert.True(untouched.Y > 1f, $"the untouched ball is already down at {untouched}");
        Assert.Equal(MotionRigScene.BallStart.X, steered.X, 1e-3f);
        Assert.Equal(MotionRigScene.BallStart.Z, steered.Z, 1e-3f);
    }

    private static Vector3 FallFor(MotionRigScheme scheme)
    {
        var (host, scene) = Open(scheme);
        scene.Ball.Position = MotionRigScene.BallStart + new Vector3(0f, 2.5f, 0f);
        host.Input.MovePointer(Middle).Press();
        host.RunSeconds(0.4f);
        return scene.Ball.Position;
    }

    private static (HeadlessHost Host, MotionRigScene Scene) Open(MotionRigScheme scheme = MotionRigScheme.Joystick)
    {
        var host = new HeadlessHost();
        var scene = MotionRigScene.Build(host.Stage, scheme);
        host.RunFrame();
        return (host, scene);
    }
}
