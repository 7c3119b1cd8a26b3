/*
 * Runs the complete demo scene, with its ball, cube, switcher and finger ring, on a headless host,
 * and checks what a player would see. Open builds the scene with a starting scheme and runs one
 * frame; the tests then feed keys and pointer moves through host.Input and run more frames.
 * Positions are compared in world units or, through OnScreen, in pixels, which ties the direction
 * of a drag to the direction seen on the screen. FallFor repeats one drop under different schemes
 * so that two runs can be compared.
 */
using System.Numerics;
using Mergefall.Engine.Hosting;
using Mergefall.Engine.Input;
using static Mergefall.Kits.Motion.PlayerControlTypes;

namespace Mergefall.Kits.Motion.Tests;

public class MotionRigSceneTests
{
    /// <summary>
    /// The centre of a 1080 × 1920 screen, which leaves room for the 300 pixel drags below in both
    /// directions.
    /// </summary>
    private static readonly Vector2 Middle = new(540f, 960f);

    [Fact]
    public void Keys_choose_the_scheme_for_both_rigs_and_the_header_names_it_in_words()
    {
        var (host, scene) = Open();
        Assert.Equal(("6  Joystick", "F: direction only    M: press point stays"), (scene.Label.Value, scene.Switcher.detail!.Value));

        // Three keys in one frame: the scheme and both switches must be taken in the same update,
        // for the two rigs and for the header text.
        host.Input.Tap(Key.Digit2).Tap(Key.F).Tap(Key.M);
        host.RunFrame();

        Assert.Equal(("2  Swipe left and right", "F: drag length counts    M: press point follows the finger"), (scene.Label.Value, scene.Switcher.detail.Value));
        Assert.Equal("Swipe left and right; drag length counts; press point follows the finger", scene.Switcher.Describe());
        foreach (var rig in new[] { scene.BallRig, scene.CubeRig })
        {
            Assert.Equal(MotionRigScheme.SwipeHorizontal, rig.Scheme);
            Assert.Equal(ForceApplyType.DependsOnSwipe, rig.ApplyType);
            Assert.Equal(MotionType.DependsOnFingerMotion, rig.Motion);
        }

        // F and M are not tapped again; only the scheme should change, down to None.
        host.Input.Tap(Key.Digit0);
        host.RunFrame();
        Assert.Equal(MotionRigScheme.None, scene.CubeRig.Scheme);
        Assert.Equal("0  No control: press only", scene.Label.Value);
    }

    [Fact]
    public void A_drag_moves_ball_and_cube_the_way_the_screen_shows_shows_the_ring_and_R_puts_them_back()
    {
        var (host, scene) = Open();
        var ballBefore = OnScreen(scene, scene.Ball.Position);
        var cubeBefore = OnScreen(scene, scene.Cube.Transform.Position);
        host.Input.MovePointer(Middle).Press();
        // The press needs its own frame, so that the press point is Middle and the later move
        // counts as a drag.
        host.RunFrame();
        host.Input.MovePointer(Middle + new Vector2(200f, 200f));
        host.RunSeconds(0.5f);

        Assert.True(scene.Finger.externalCircle!.Object.ActiveSelf);
        var ball = OnScreen(scene, scene.Ball.Position) - ballBefore;
        var cube = OnScreen(scene, scene.Cube.Transform.Position) - cubeBefore;
        // A drag up and to the right must raise both screen coordinates. The 20 pixel minimum asks
        // for clear movement and leaves the exact speed open.
        Assert.True(ball.X > 20f && ball.Y > 20f, $"the ball went by {ball} pixels");
        Assert.True(cube.X > 20f && cube.Y > 20f, $"the cube went by {cube} pixels");
        Assert.Equal(MotionRigScene.CubeStart.Y, scene.Cube.Transform.Position.Y);

        host.Input.Release().Tap(Key.R);
        host.RunFrame();
        Assert.False(scene.Finger.externalCircle.Object.ActiveSelf);
        // The ball is under physics and may shift a little in the frame that resets it, so it gets
        // a tolerance; the cube must be back exactly.
        ControlScene.AssertNear(MotionRigScene.BallStart, scene.Ball.Position, 0.05f);
        Assert.Equal(MotionRigScene.CubeStart, scene.Cube.Transform.Position);
    }

    // Six seconds of steering toward one wall: each scheme that can reach it, in each direction it steers.
    [Theory]
    [InlineData(MotionRigScheme.Joystick, 1f, 0f)]
    [InlineData(MotionRigScheme.Joystick, -1f, 0f)]
    [InlineData(MotionRigScheme.Joystick, 0f, 1f)]
    [InlineData(MotionRigScheme.Joystick, 0f, -1f)]
    [InlineData(MotionRigScheme.Joystick, 1f, 1f)]
    [InlineData(MotionRigScheme.MoveHorizontal, 1f, 0f)]
    [InlineData(MotionRigScheme.MoveVertical, 0f, -1f)]
    [InlineData(MotionRigScheme.SwipeFree, -1f, 1f)]
    [InlineData(MotionRigScheme.SwipeVertical, 0f, 1f)]
    public void A_long_drag_into_a_wall_leaves_both_targets_inside_the_walls(MotionRigScheme scheme, float right, float up)
    {
        var (host, scene) = Open(scheme);
        var direction = new Vector2(right, up);
        host.Input.MovePointer(Middle).Press();
        host.RunFrame();
        // Swipes steer by the pointer's movement within a frame and stop when it rests, so they
        // need a pointer that keeps moving. The other schemes steer by the distance from the press
        // point.
        var swipe = scheme is MotionRigScheme.SwipeFree or MotionRigScheme.SwipeVertical or MotionRigScheme.SwipeHorizontal;
        for (var frame = 1; frame <= 360; frame++)
        {
            // Drags hold the pointer 300 pixels out; swipes keep it moving 40 pixels a frame.
            host.Input.MovePointer(Middle + (direction * (swipe ? 40f * frame : 300f)));
            host.RunFrame();
        }

        var halfWidth = MotionRigScene.FloorWidth * 0.5f;
        var halfDepth = MotionRigScene.FloorDepth * 0.5f;
        var ball = scene.Ball.Position;
        var cube = scene.Cube.Transform.Position;
        // The cube's centre can come no closer to a wall than half its own size. The Y component
        // holds the reach along world z.
        var cubeReach = new Vector2(halfWidth - (MotionRigScene.CubeSize * 0.5f), halfDepth - (MotionRigScene.CubeSize * 0.5f));
        // The ball's centre should rest about 0.5 from floor and walls. The margin of 0.45 lets
        // the physics press it in slightly, and the height range shows that it neither sank nor
        // climbed a wall.
        Assert.True(MathF.Abs(ball.X) < halfWidth - 0.45f && MathF.Abs(ball.Z) < halfDepth - 0.45f && ball.Y is > 0.4f and < 0.6f, $"the ball is at {ball}");
        Assert.True(MathF.Abs(cube.X) <= cubeReach.X && MathF.Abs(cube.Z) <= cubeReach.Y, $"the cube is at {cube}");
        Assert.Equal(MotionRigScene.CubeStart.Y, cube.Y);

        // Pressed against the wall it was steered at: right on the screen is +x, up is -z.
        var wall = new Vector2(right * cubeReach.X, -up * cubeReach.Y);
        if (right != 0f)
        {
            // The cube is compared exactly, as it should stop at the limit itself, while the ball
            // only has to be within 0.6 of the wall on the right side.
            Assert.Equal(wall.X, cube.X);
            Assert.True(MathF.Sign(ball.X) == MathF.Sign(right) && MathF.Abs(ball.X) > halfWidth - 0.6f, $"the ball stopped at {ball}");
        }

        if (up != 0f)
        {
            Assert.Equal(wall.Y, cube.Z);
        }
    }

    [Fact]
    public void The_whole_floor_and_its_walls_are_on_the_screen_below_the_header()
    {
        var (host, scene) = Open();
        // Measured to the outer faces of the walls, so their full thickness has to be visible.
        var outerX = (MotionRigScene.FloorWidth * 0.5f) + MotionRigScene.WallThickness;
        var outerZ = (MotionRigScene.FloorDepth * 0.5f) + MotionRigScene.WallThickness;
        var screen = new Vector2(host.Stage.Input.ScreenWidth, host.Stage.Input.ScreenHeight);
        // HeaderHeight is given for a screen 1920 high and is scaled to the real one. Screen y
        // grows upward, so the header's lower edge is the top minus its share.
        var headerBottom = screen.Y * (1f - (MotionRigScene.HeaderHeight / 1920f));

        foreach (var x in new[] { -outerX, outerX })
        {
            foreach (var z in new[] { -outerZ, outerZ })
            {
                foreach (var y in new[] { 0f, MotionRigScene.WallHeight })
                {
                    // Testing the eight corners is enough: the picture of a box in front of the
                    // camera lies within the outline that its corners span.
                    var at = OnScreen(scene, new Vector3(x, y, z));
                    Assert.True(at.X > 0f && at.X < screen.X && at.Y > 0f && at.Y < headerBottom, $"corner ({x}, {y}, {z}) is at {at} on a {screen} screen");
                }
            }
        }
    }

    // The body rig's gravity value follows the scheme so that a held, still pointer leaves falling to the physics.
    [Theory]
    [InlineData(MotionRigScheme.Joystick)]
    [InlineData(MotionRigScheme.MoveVertical)]
    [InlineData(MotionRigScheme.SwipeFree)]
    public void With_the_pointer_held_still_a_lifted_ball_falls_as_it_would_untouched(MotionRigScheme scheme)
    {
        // Both runs hold the pointer down in the same way, so the scheme is the only difference
        // between them.
        var untouched = FallFor(MotionRigScheme.None);
        var steered = FallFor(scheme);

        Assert.Equal(untouched.Y, steered.Y, 0.02f);
        // Guards the comparison above: two balls that had already landed would agree on y whatever
        // the steering did.
        Assert.True(untouched.Y > 1f, $"the untouched ball is already down at {untouched}");
        Assert.Equal(MotionRigScene.BallStart.X, steered.X, 1e-3f);
        Assert.Equal(MotionRigScene.BallStart.Z, steered.Z, 1e-3f);
    }

    private static Vector3 FallFor(MotionRigScheme scheme)
    {
        var (host, scene) = Open(scheme);
        // Lifted after the scene's first frame, so the fall starts from the same height in each
        // run.
        scene.Ball.Position = MotionRigScene.BallStart + new Vector3(0f, 2.5f, 0f);
        host.Input.MovePointer(Middle).Press();
        host.RunSeconds(0.4f);
        return scene.Ball.Position;
    }

    private static Vector2 OnScreen(MotionRigScene scene, Vector3 world)
    {
        // Only the pixel coordinates are kept; the third component is dropped.
        var at = scene.Camera.WorldToScreenPoint(world);
        return new Vector2(at.X, at.Y);
    }

    private static (HeadlessHost Host, MotionRigScene Scene) Open(MotionRigScheme scheme = MotionRigScheme.Joystick)
    {
        var host = new HeadlessHost();
        var scene = MotionRigScene.Build(host.Stage, scheme);
        // The first frame lets the scene start, so labels and positions can be read before any
        // input is given.
        host.RunFrame();
        return (host, scene);
    }
}
