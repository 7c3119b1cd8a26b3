/*
 * Checks the small visual components, Rotate, HandCursor and Cursor, each on a bare headless stage
 * with no game scene around it. A test builds the objects by hand, sets the component up, feeds a
 * scripted pointer where one is needed, and runs frames before it reads the transforms. Animated
 * values need extra time after the frame that sees the press or release, while positions are right
 * in that same frame.
 */
using System.Numerics;
using Mergefall.Engine.Hosting;
using Mergefall.Engine.Input;
using Mergefall.Engine.Rendering;
using Mergefall.Game.Tutorials;

namespace Mergefall.Game.Tests.Tutorials;

public class PointerVisualsTests
{
    /// <summary>
    /// The expected angle is rate times speed over one second: 45 at speed 2 gives 90 degrees, 60
    /// at speed 0.5 gives 30, and a zero in either factor gives no turn.
    /// </summary>
    [Theory]
    [InlineData(30f, 0f, 45f, 0f, 2f, 90f)]
    [InlineData(144f, 0f, 45f, 0f, 2f, 90f)]
    [InlineData(30f, 0f, 0f, 60f, 0.5f, 30f)]
    [InlineData(144f, 0f, 0f, 60f, 0.5f, 30f)]
    [InlineData(60f, 0f, 45f, 0f, 0f, 0f)]
    [InlineData(60f, 0f, 0f, 0f, 3f, 0f)]
    public void Rotate_turns_by_the_rate_times_the_time_at_any_frame_rate(float fps, float x, float y, float z, float speed, float degreesAfterOneSecond)
    {
        var host = new HeadlessHost(frameTime: 1f / fps);
        var spinner = host.Stage.CreateObject("Spinner");
        spinner.AddComponent<Rotate>().SetRate(new Vector3(x, y, z), speed);

        // As many frames as the rate per second, each 1/fps long, add up to one second.
        host.RunFrames((int)fps);

        // A row turns about y or z, not both. Where the rate is zero the axis does not matter,
        // because the expected angle is zero too.
        var axis = y != 0f ? Vector3.UnitY : Vector3.UnitZ;
        var turned = Quaternion.CreateFromAxisAngle(axis, degreesAfterOneSecond * MathF.PI / 180f);
        // The angle between two rotations is twice the arc cosine of their dot product. Abs is
        // needed because q and -q are the same rotation, and Clamp because rounding can push the
        // dot just above 1, where Acos returns NaN.
        var error = 2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(turned, spinner.Transform.LocalRotation)), 0f, 1f)) * 180f / MathF.PI;
        Assert.True(error < 0.05f, $"off by {error} degrees");
    }

    [Fact]
    public void Rotate_turns_about_the_objects_own_axes()
    {
        var host = new HeadlessHost(frameTime: 0.1f);
        var spinner = host.Stage.CreateObject("Spinner");
        spinner.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        spinner.AddComponent<Rotate>().SetRate(new Vector3(0f, 90f, 0f), 1f);

        // Ten frames of 0.1 seconds at 90 degrees a second make a quarter turn.
        host.RunFrames(10);

        // Tipped by 90° about x, the object's own up is world +z; a turn about its own y keeps that up in place and
        // swings its right from +x round to +y. A turn about the world's y would have carried its up to +x.
        Assert.Equal(0f, Vector3.Distance(Vector3.UnitZ, spinner.Transform.Up), 3);
        Assert.Equal(0f, Vector3.Distance(Vector3.UnitY, spinner.Transform.Right), 3);
    }

    [Fact]
    public void HandCursor_follows_the_pointer_on_the_camera_plane_and_tips_while_pressed()
    {
        var input = new ScriptedInput(1080, 1920);
        var host = new HeadlessHost(input: input);
        var cameraObject = host.Stage.CreateObject("Camera");
        cameraObject.Transform.Position = new Vector3(0f, 0f, 10f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 5f;

        var hand = host.Stage.CreateObject("Hand");
        hand.Transform.Position = new Vector3(3f, 3f, 2f);
        hand.Transform.EulerAngles = new Vector3(15f, 0f, 20f);
        hand.AddComponent<HandCursor>().SetCamera(camera);

        // The top right corner of the screen. An orthographic size of 5 is half the view's height,
        // so half its width is 5 * 1080 / 1920 = 2.8125. The hand keeps its own depth of 2.
        input.MovePointer(1080f, 1920f);
        host.RunFrame();
        AssertNear(new Vector3(5f * 1080f / 1920f, 5f, 2f), hand.Transform.Position);

        input.MovePointer(540f, 960f).Press();
        host.RunFrame();
        AssertNear(new Vector3(0f, 0f, 2f), hand.Transform.Position);
        host.RunSeconds(0.1f);
        // The press tips the hand to 30 degrees about z and the release brings it back to 20; the
        // 15 degrees about x that it started with are gone in both.
        AssertNear(new Vector3(0f, 0f, 30f), hand.Transform.EulerAngles);

        input.Release();
        host.RunFrame();
        host.RunSeconds(0.1f);
        AssertNear(new Vector3(0f, 0f, 20f), hand.Transform.EulerAngles);
    }

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(false, 1f)]
    [InlineData(true, 0f)]
    [InlineData(true, 1f)]
    public void Cursor_stays_hidden_and_still_while_off_and_follows_and_taps_when_switched_on(bool inUse, float animSpeed)
    {
        var input = new ScriptedInput(1080, 1920);
        var host = new HeadlessHost(input: input);
        var root = host.Stage.CreateObject("Cursor");
        var picture = host.Stage.CreateObject("Picture", root.Transform);
        var marker = host.Stage.CreateObject("Marker", picture.Transform);
        marker.Transform.LocalScale = Vector3.Zero;
        var cursor = root.AddComponent<Cursor>();
        cursor.cursor = picture;
        cursor.click = marker;
        cursor.fixPosOnFinger = new Vector3(20f, -30f, 0f);
        cursor.cursorInUse = inUse;
        cursor.animSpeed = animSpeed;

        input.MovePointer(300f, 400f).Press();
        host.RunFrame();
        // With animSpeed 0 this adds no time, so the single frame above must already have finished
        // the tap; with 1 the tap gets 0.2 seconds.
        host.RunSeconds(0.2f * animSpeed);

        Assert.Equal(inUse, picture.ActiveSelf);
        Assert.Equal(inUse, marker.ActiveSelf);
        if (!inUse)
        {
            Assert.Equal(Vector3.Zero, picture.Transform.Position);
            Assert.Equal(Vector3.Zero, marker.Transform.LocalScale);
            Assert.Equal(Quaternion.Identity, picture.Transform.Rotation);
            return;
        }

        // The pointer at (300, 400) plus the finger offset (20, -30).
        AssertNear(new Vector3(320f, 370f, 0f), picture.Transform.Position);
        AssertNear(new Vector3(1.5f), marker.Transform.LocalScale);
        AssertNear(new Vector3(0f, 0f, 20f), picture.Transform.EulerAngles);

        input.MovePointer(500f, 600f).Release();
        host.RunFrame();
        host.RunSeconds(0.5f * animSpeed);
        AssertNear(new Vector3(520f, 570f, 0f), picture.Transform.Position);
        AssertNear(Vector3.Zero, marker.Transform.LocalScale);
        AssertNear(Vector3.Zero, picture.Transform.EulerAngles);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 0.01f)
    {
        var difference = expected - actual;
        var wrapped = new Vector3(Wrap(difference.X), Wrap(difference.Y), Wrap(difference.Z));
        Assert.True(wrapped.Length() <= tolerance, $"expected {expected}, was {actual}");
    }

    // Euler angles read back in [0, 360): a difference of 359.99 is a difference of 0.01.
    private static float Wrap(float value) => MathF.Abs(value) > 180f ? 360f - MathF.Abs(value) : value;
}
