/*
 * Checks that a camera's conversions between world and screen agree with each other, for
 * perspective and orthographic projection. MakeCamera supplies a tilted camera aimed at the origin
 * for the first two tests; the last sets up its own, where one pixel equals one world unit.
 */
using System.Numerics;
using Mergefall.Engine.Rendering;
using Mergefall.Engine.Scene;

namespace Mergefall.Engine.Tests.Rendering;

public class CameraTests
{
    private static Camera MakeCamera(bool orthographic)
    {
        var stage = new Stage();
        stage.Input.SetScreenSize(540, 960);
        var obj = stage.CreateObject("cam");
        obj.Transform.Position = new Vector3(0, 12, -8);
        var camera = obj.AddComponent<Camera>();
        camera.Orthographic = orthographic;
        camera.LookAt(Vector3.Zero);
        return camera;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void World_to_screen_and_back_through_a_ray_meet_the_same_point(bool orthographic)
    {
        var camera = MakeCamera(orthographic);
        var world = new Vector3(1.5f, 0, 2f);
        var screen = camera.WorldToScreenPoint(world);
        var ray = camera.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        // Solves Origin.Y + t * Direction.Y = 0, since the point started on the plane y = 0.
        var t = -ray.Origin.Y / ray.Direction.Y;
        var hit = ray.GetPoint(t);
        Assert.Equal(world.X, hit.X, 3);
        Assert.Equal(world.Z, hit.Z, 3);
        // The whole screen point goes back in, because its Z carries the depth needed to recover
        // one world point rather than a ray.
        var back = camera.ScreenToWorldPoint(screen);
        Assert.Equal(world.X, back.X, 3);
        Assert.Equal(world.Y, back.Y, 3);
        Assert.Equal(world.Z, back.Z, 3);
    }

    [Fact]
    public void Looked_at_point_is_the_screen_centre_and_right_is_screen_right()
    {
        var camera = MakeCamera(orthographic: false);
        var centre = camera.WorldToScreenPoint(Vector3.Zero);
        Assert.Equal(270, centre.X, 2);
        Assert.Equal(480, centre.Y, 2);
        // The camera looks at the origin, so its right direction used as a position is a point one
        // unit to the right of the screen centre.
        var right = camera.WorldToScreenPoint(camera.Transform.Right);
        Assert.True(right.X > centre.X);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(300f, 1400f)]
    [InlineData(1079f, 1f)]
    [InlineData(123.5f, 987.25f)]
    public void An_orthographic_camera_of_one_unit_per_pixel_maps_screen_points_to_the_same_world_x_and_y(float x, float y)
    {
        var stage = new Stage();
        stage.Input.SetScreenSize(1080, 1920);
        var obj = stage.CreateObject("cam");
        obj.Transform.Position = new Vector3(540f, 960f, 100f);
        var camera = obj.AddComponent<Camera>();
        camera.Orthographic = true;
        // This is half the visible height: 2 * 960 units over 1920 pixels is one unit per pixel.
        // With the camera at (540, 960), screen (0, 0) falls on world (0, 0).
        camera.OrthographicSize = 960f;

        // Compared without tolerance. The unrotated camera looks along -z, so depth 0 stays at z =
        // 100 and depth 100 lands on z = 0.
        Assert.Equal(new Vector3(x, y, 100f), camera.ScreenToWorldPoint(new Vector3(x, y, 0f)));
        Assert.Equal(new Vector3(x, y, 0f), camera.ScreenToWorldPoint(new Vector3(x, y, 100f)));
    }
}
