/*
 * Checks the camera's conversions between screen and world, and that the stage names the right
 * main camera while its scene changes. The conversion tests need only a bare stage with a screen
 * size, since no frame has to run before a camera can convert points. The main camera test drives
 * a headless host through random edits and compares Camera.FindMain with MainBySearch, a plain
 * lookup through the scene, after each edit.
 */
using System.Numerics;
using Mergefall.Engine.Hosting;
using Mergefall.Engine.Rendering;
using Mergefall.Engine.Scene;

namespace Mergefall.Engine.Tests.Rendering;

public class CameraTests
{
    /// <summary>
    /// Places a camera above and behind the origin, looking at it, on a 540 by 960 portrait screen.
    /// The screen size is set first because the conversions depend on it.
    /// </summary>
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
        // Solves Origin.Y + t * Direction.Y = 0, the point where the ray crosses the ground plane.
        // The chosen world point has y = 0, so the crossing must be that same point.
        var t = -ray.Origin.Y / ray.Direction.Y;
        var hit = ray.GetPoint(t);
        Assert.Equal(world.X, hit.X, 3);
        Assert.Equal(world.Z, hit.Z, 3);
        // Here the whole screen vector goes back in, because its Z holds the depth that a 2D
        // screen position lacks.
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
        // The point looked at projects to half the screen size, 540 / 2 and 960 / 2.
        Assert.Equal(270, centre.X, 2);
        Assert.Equal(480, centre.Y, 2);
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
        // The size is half the visible height, so 1920 units cover 1920 pixels. With the camera at
        // (540, 960), pixel x = 300 lies 240 left of centre, which is world x = 300 again.
        camera.OrthographicSize = 960f;

        // Depth is measured along the view direction from the camera at z = 100. Depth 0 stays on
        // that plane and depth 100 reaches z = 0, so the unrotated camera looks down negative Z.
        Assert.Equal(new Vector3(x, y, 100f), camera.ScreenToWorldPoint(new Vector3(x, y, 0f)));
        Assert.Equal(new Vector3(x, y, 0f), camera.ScreenToWorldPoint(new Vector3(x, y, 100f)));
    }

    /// <summary>The main camera as a walk of the whole scene finds it: the rule the stage's own list must keep.</summary>
    private static Camera? MainBySearch(Stage stage) =>
        stage.FindWithTag(Camera.MainCameraTag)?.GetComponent<Camera>() ?? stage.FindComponent<Camera>();

    // Scenes grow and shrink at random: objects under random parents, cameras (some two to an object), tags, inactive
    // objects, disabled cameras, template copies, destroys now and at the frame's end. After each change the stage
    // names the camera a walk of the scene would. Only objects with a camera are tagged: a tagged object without one
    // ahead of a tagged camera was, for the walk, no main camera at all.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void The_main_camera_is_the_one_a_walk_of_the_scene_finds(int seed)
    {
        // A fixed seed makes a failing sequence of edits repeatable.
        var random = new Random(seed);
        var host = new HeadlessHost();
        var stage = host.Stage;
        var objects = new List<SceneObject>();
        var contested = 0;
        // The template is built outside the stage with its tagged camera on a child, so each copy
        // brings in a main camera candidate one level below the copied root.
        var template = new SceneObject("template");
        new SceneObject("lens").Transform.SetParent(template.Transform);
        template.Transform.GetChild(0).Object.AddComponent<Camera>();
        template.Transform.GetChild(0).Object.Tag = Camera.MainCameraTag;
        for (var step = 0; step < 300; step++)
        {
            // Destroying a parent also destroys its children, and the list is never trimmed, so
            // dead entries are filtered out at each step.
            var live = objects.Where(o => !o.IsDestroyed).ToList();
            var any = live.Count > 0 ? live[random.Next(live.Count)] : null;
            // When a case's condition fails nothing is edited, but the comparison after the switch
            // still runs. Three of the ten values create objects, which keeps the scene growing
            // against the destroys.
            switch (random.Next(10))
            {
                case 0 or 1 or 9:
                    objects.Add(stage.CreateObject($"o{step}", random.Next(3) == 0 ? null : any?.Transform));
                    break;
                case 2 when any is not null:
                    any.AddComponent<Camera>().Enabled = random.Next(4) != 0;
                    break;
                case 3 when any?.GetComponent<Camera>() is not null:
                    any.Tag = random.Next(3) == 0 ? null : Camera.MainCameraTag;
                    break;
                case 4 when any is not null:
                    any.SetActive(!any.ActiveSelf);
                    break;
                case 5 when any is not null:
                    stage.DestroyImmediate(any);
                    break;
                case 6 when any?.GetComponent<Camera>() is { } camera:
                    stage.DestroyImmediate(camera);
                    // The object may carry a second camera, in which case the tag stays. Once the
                    // last one is gone the tag is cleared, to keep tagged objects limited to those
                    // with a camera.
                    if (any.GetComponent<Camera>() is null)
                    {
                        any.Tag = null;
                    }

                    break;
                case 7 when any is not null:
                    stage.Destroy(any);
                    // Compared before the frame as well, while the object is marked for
                    // destruction but still in the scene; the check after the switch covers the
                    // state once it is gone.
                    Assert.Same(MainBySearch(stage), Camera.FindMain(stage));
                    host.RunFrame();
                    break;
                case 8:
                    objects.Add(stage.Instantiate(template, any?.Transform));
                    break;
            }

            Assert.Same(MainBySearch(stage), Camera.FindMain(stage));
            var cameras = new List<Camera>();
            stage.FindComponents(cameras);
            contested += cameras.Count >= 2 ? 1 : 0;
        }

        // Many steps choose among several cameras, where the order is what decides.
        Assert.InRange(contested, 100, 300);
    }
}
