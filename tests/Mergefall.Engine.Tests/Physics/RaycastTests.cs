/*
 * Checks ray casts against colliders in a stage, and the plane intersection helpers that dragging
 * relies on. Row lays three shapes along z and runs only the start pass, so they are in the world
 * but no simulation step has moved them. The ray tests compare collider, distance, point, normal
 * and body with values worked out from that layout. The plane tests need no shapes; they separate
 * TryLine, which also accepts points behind the origin, from TryRay, which accepts only those
 * ahead.
 */
using System.Numerics;
using Mergefall.Engine.Physics;
using Mergefall.Engine.Rendering;
using Mergefall.Engine.Scene;

namespace Mergefall.Engine.Tests.Physics;

public class RaycastTests
{
    /// <summary>Along +z: a box at z 2, a sphere (radius 0.5) at z 5 standing alone, a box turned 45° about y at z 8.</summary>
    private static Stage Row()
    {
        var stage = new Stage();
        var near = stage.CreateObject("near box");
        near.Transform.Position = new Vector3(0, 0, 2);
        near.AddComponent<BoxCollider>();
        near.AddComponent<RigidBody>().UseGravity = false;

        var sphere = stage.CreateObject("sphere");
        sphere.Transform.Position = new Vector3(0, 0, 4);
        // The collider's offset puts its middle at z = 5 while the object stays at 4, so a cast
        // that ignored Center would report the wrong distance. With no body added, it also covers
        // a bare collider.
        sphere.AddComponent<SphereCollider>().Center = new Vector3(0, 0, 1);

        var turned = stage.CreateObject("turned box");
        turned.Transform.Position = new Vector3(0, 0, 8);
        turned.Transform.EulerAngles = new Vector3(0, 45, 0);
        turned.AddComponent<BoxCollider>();
        turned.AddComponent<RigidBody>().IsKinematic = true;

        stage.RunStartPass();
        return stage;
    }

    /// <summary>
    /// The turned box shows its edge to the ray: at x = 0.2 its surface lies 0.7071 - 0.2 = 0.5071
    /// in front of z = 8, so from z = 20 the distance is 11.4929. The last row points down through
    /// the gap between the sphere, which ends at 5.5, and the turned box, which begins near 7.29.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f, 1f, 100f, "near box", 1.5f, 0f, 0f, -1f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 1f, 1.4f, null, 0f, 0f, 0f, 0f)]
    [InlineData(0f, 0f, 3f, 0f, 0f, 1f, 100f, "sphere", 1.5f, 0f, 0f, -1f)]
    [InlineData(0.2f, 0f, 20f, 0f, 0f, -5f, 100f, "turned box", 11.4929f, 0.7071f, 0f, 0.7071f)]
    [InlineData(0f, 3f, 0f, 0f, 0f, 1f, 100f, null, 0f, 0f, 0f, 0f)]
    [InlineData(0f, 0.45f, 6.5f, 0f, -1f, 0f, 100f, null, 0f, 0f, 0f, 0f)]
    public void Ray_meets_the_nearest_shape_within_reach(
        float ox, float oy, float oz, float dx, float dy, float dz, float reach, string? expected, float distance, float nx, float ny, float nz)
    {
        var stage = Row();
        var ray = new Ray(new Vector3(ox, oy, oz), Vector3.Normalize(new Vector3(dx, dy, dz)));
        // The direction goes in at its given length, so the row with -5 shows that distance and
        // reach are in world units, not multiples of the direction.
        var found = stage.Physics.Raycast(ray.Origin, new Vector3(dx, dy, dz), reach, out var hit);

        Assert.Equal(expected is not null, found);
        if (expected is null)
        {
            return;
        }

        Assert.Equal(expected, hit.Collider.Object.Name);
        Assert.Equal(distance, hit.Distance, 3);
        PhysicsScene.AssertNear(ray.GetPoint(distance), hit.Point, 1e-3f);
        if (nx != 0 || ny != 0 || nz != 0)
        {
            PhysicsScene.AssertNear(new Vector3(nx, ny, nz), hit.Normal, 1e-3f);
        }

        // For the sphere both sides are null, as a collider without a body must report none.
        Assert.Equal(hit.Collider.Object.GetComponent<RigidBody>(), hit.RigidBody);
    }

    /// <summary>
    /// A NaN origin, a zero direction and an infinite one must each return false rather than throw
    /// or report a hit.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 0f, 1f)]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0f, 0f, float.PositiveInfinity)]
    public void Degenerate_rays_meet_nothing(float ox, float dy, float dz)
    {
        var stage = Row();
        Assert.False(stage.Physics.Raycast(new Vector3(ox, 0, 0), new Vector3(0, dy, dz), 100f, out _));
    }

    [Fact]
    public void Destroyed_collider_leaves_its_body_in_the_world_but_rays_pass_through_at_once()
    {
        var stage = Row();
        var near = stage.FindObject("near box")!;
        // No step or frame runs between this and the cast, so the removal itself must take the
        // shape out of reach of rays.
        stage.DestroyImmediate(near.GetComponent<BoxCollider>());

        Assert.True(near.GetComponent<RigidBody>()!.IsInWorld);
        Assert.True(stage.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100f, out var hit));
        Assert.Equal("sphere", hit.Collider.Object.Name);
    }

    /// <summary>
    /// A slope of 1e-9 counts as parallel; solving it would put the point two billion units away.
    /// On failure hit is the origin, so a caller that ignores the result still gets a finite point.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f)]
    [InlineData(1f, 1e-9f, 0f)]
    [InlineData(0f, 0f, 0f)]
    public void Line_parallel_to_a_plane_has_no_intersection_and_no_NaN(float dx, float dy, float dz)
    {
        var origin = new Vector3(0, 2, 0);
        Assert.False(PlaneIntersection.TryLine(origin, new Vector3(dx, dy, dz), Vector3.UnitY, Vector3.Zero, out var hit));
        Assert.Equal(origin, hit);
        Assert.False(PlaneIntersection.TryRay(new Ray(origin, new Vector3(dx, dy, dz)), Vector3.UnitY, Vector3.Zero, out hit));
        Assert.Equal(origin, hit);
    }

    [Fact]
    public void Camera_looking_level_gives_a_screen_ray_parallel_to_the_board()
    {
        var stage = new Stage();
        var cam = stage.CreateObject("cam");
        cam.Transform.Position = new Vector3(0, 3, -10);
        var camera = cam.AddComponent<Camera>();
        camera.LookAt(new Vector3(0, 3, 0));

        // The middle of the screen looks along the camera's own axis, which is level here because
        // camera and target are both at y = 3.
        var ray = camera.ScreenPointToRay(camera.ScreenSize / 2);
        Assert.False(PlaneIntersection.TryLine(ray.Origin, ray.Direction, Vector3.UnitY, Vector3.Zero, out var hit));
        Assert.True(float.IsFinite(hit.X) && float.IsFinite(hit.Y) && float.IsFinite(hit.Z));
    }

    /// <summary>
    /// From (0, 5, 0) the direction (1, -1, 0) meets the plane after 5 steps at (5, 0, 0). The
    /// reversed direction meets the same point at -5, so only the line finds it. The third row
    /// comes from below and meets the plane halfway along its direction.
    /// </summary>
    [Theory]
    [InlineData(0f, 5f, 0f, 1f, -1f, 0f, true, 5f, 0f, 0f)]
    [InlineData(0f, 5f, 0f, -1f, 1f, 0f, false, 5f, 0f, 0f)]
    [InlineData(1f, -2f, 3f, 0f, 4f, 0f, true, 1f, 0f, 3f)]
    public void Line_meets_the_plane_ahead_or_behind_and_a_ray_only_ahead(
        float ox, float oy, float oz, float dx, float dy, float dz, bool rayMeetsIt, float x, float y, float z)
    {
        var origin = new Vector3(ox, oy, oz);
        var direction = new Vector3(dx, dy, dz);
        Assert.True(PlaneIntersection.TryLine(origin, direction, Vector3.UnitY, Vector3.Zero, out var hit));
        PhysicsScene.AssertNear(new Vector3(x, y, z), hit, 1e-5f);
        Assert.Equal(rayMeetsIt, PlaneIntersection.TryRay(new Ray(origin, Vector3.Normalize(direction)), Vector3.UnitY, Vector3.Zero, out _));
    }
}
