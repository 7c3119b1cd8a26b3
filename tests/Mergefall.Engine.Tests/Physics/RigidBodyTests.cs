/*
 * Runs rigid bodies in a headless stage and checks how they fall, stack, sleep, follow written
 * positions, leave the world and follow moved transforms. Each test builds its own host, fills the
 * stage with the floor and box helpers imported from PhysicsScene, advances simulated time with
 * RunFrame or RunSeconds, and then compares body and transform state. The order of calls matters
 * where sleep is involved: the scene first runs two seconds so that the removal or move meets a
 * body already at rest. Settled positions are compared with a tolerance, while a kinematic body
 * must hold its written position exactly.
 */
using System.Numerics;
using Mergefall.Engine.Hosting;
using Mergefall.Engine.Physics;
using Mergefall.Engine.Scene;
using static Mergefall.Engine.Tests.Physics.PhysicsScene;

namespace Mergefall.Engine.Tests.Physics;

public class RigidBodyTests
{
    /// <summary>
    /// The last value is the height of the body's centre at rest, which is the shape's half extent
    /// along Y. An ellipsoid 0.6 tall rests at 0.3, and a box scaled by 2 rests at 1 instead of
    /// 0.5.
    /// </summary>
    [Theory]
    [InlineData("box", true, 0.5f)]
    [InlineData("box", false, 0.5f)]
    [InlineData("sphere", true, 0.4f)]
    [InlineData("capsule lying", false, 0.3f)]
    [InlineData("capsule along x", true, 0.3f)]
    [InlineData("ellipsoid", true, 0.3f)]
    [InlineData("hull of a cube", true, 0.5f)]
    [InlineData("scaled box", true, 1f)]
    public void Bodies_fall_and_come_to_rest_on_a_static_floor(string shape, bool floorHasBody, float restHeight)
    {
        var host = new HeadlessHost(frameTime: 1f / 60f);
        var stage = host.Stage;
        Floor(stage, floorHasBody);
        var obj = stage.CreateObject(shape);
        obj.Transform.Position = new Vector3(1, 3, -2);
        switch (shape)
        {
            case "box":
                obj.AddComponent<BoxCollider>();
                break;
            case "sphere":
                obj.AddComponent<SphereCollider>().Radius = 0.4f;
                break;
            case "capsule lying":
                // A quarter turn about Z lays the capsule's long axis flat, so it rests on its
                // side with its centre one radius, 0.3, above the floor; upright it would rest
                // higher.
                obj.Transform.EulerAngles = new Vector3(0, 0, 90);
                var capsule = obj.AddComponent<CapsuleCollider>();
                capsule.Radius = 0.3f;
                capsule.Height = 1.6f;
                break;
            case "ellipsoid":
                obj.AddComponent<EllipsoidCollider>().Size = new Vector3(1.2f, 0.6f, 0.9f);
                break;
            case "capsule along x":
                var lying = obj.AddComponent<CapsuleCollider>();
                lying.Radius = 0.3f;
                lying.Height = 1.6f;
                // The collider itself is laid along X here, so the object needs no rotation to
                // reach the same 0.3 rest height.
                lying.Direction = 0;
                break;
            case "hull of a cube":
                // The list starts with the cube's centre, a point inside the hull, which must not
                // change the shape that the eight corners span.
                var corners = new List<Vector3> { Vector3.Zero };
                for (var i = 0; i < 8; i++)
                {
                    // The three low bits of i pick the sign on X, Y and Z. For i = 5, binary 101,
                    // the corner is (0.5, -0.5, 0.5).
                    corners.Add(new Vector3((i & 1) - 0.5f, ((i >> 1) & 1) - 0.5f, ((i >> 2) & 1) - 0.5f));
                }

                obj.AddComponent<ConvexHullCollider>().SetPoints(corners.ToArray());
                break;
            case "scaled box":
                obj.Transform.LocalScale = new Vector3(2, 2, 2);
                obj.AddComponent<BoxCollider>();
                break;
        }

        var body = obj.AddComponent<RigidBody>();
        host.RunSeconds(4f);

        Assert.InRange(body.Position.Y, restHeight - 0.03f, restHeight + 0.03f);
        Assert.True(body.Velocity.Length() < 0.05f, $"still moving at {body.Velocity}");
        AssertNear(body.Position, obj.Transform.Position, 1e-5f);
        // A quaternion and its negation describe the same rotation, so a dot product near -1 is as
        // good a match as one near 1.
        Assert.True(Quaternion.Dot(body.Rotation, obj.Transform.Rotation) is > 0.99999f or < -0.99999f);
        Assert.Equal(0, stage.Errors.ErrorCount);
    }

    [Fact]
    public void Boxes_dropped_together_stack_up_and_fall_asleep()
    {
        var host = new HeadlessHost(frameTime: 1f / 60f);
        Floor(host.Stage);
        // The centres start 1.2 apart with the lowest at 0.6, so the unit boxes begin with gaps
        // and have to land on each other before they can settle.
        var boxes = new[]
        {
            Box(host.Stage, "low", new Vector3(0, 0.6f, 0)),
            Box(host.Stage, "mid", new Vector3(0, 1.8f, 0)),
            Box(host.Stage, "top", new Vector3(0, 3.0f, 0)),
        };

        host.RunSeconds(5f);

        for (var i = 0; i < boxes.Length; i++)
        {
            // Unit boxes resting on each other have their centres at 0.5, 1.5 and 2.5.
            AssertNear(new Vector3(0, 0.5f + i, 0), boxes[i].Position, 0.05f);
            AssertNear(boxes[i].Position, boxes[i].Transform.Position, 1e-5f);
            Assert.True(boxes[i].IsSleeping, $"{boxes[i].Object.Name} is still awake");
        }
    }

    /// <summary>
    /// Writes a new position to a body on each update and, before doing so, checks that the
    /// previous one survived the time in between. The test reads the collected mismatches once the
    /// run is over.
    /// </summary>
    private sealed class Mover : Component, IUpdatable
    {
        public RigidBody Body = null!;
        /// <summary>
        /// Zero means that nothing has been written yet, which is why the first update skips the
        /// comparison.
        /// </summary>
        public int Frame;
        public Vector3 LastWritten;
        public List<string> Mismatches { get; } = [];

        public void Update()
        {
            // Whatever ran since the last write (physics steps or none), the body must be exactly where it was put.
            if (Frame > 0 && (Body.Position != LastWritten || Body.Transform.Position != LastWritten))
            {
                Mismatches.Add($"frame {Frame}: wrote {LastWritten}, body {Body.Position}, transform {Body.Transform.Position}");
            }

            Frame++;
            // The path swings to x = 3 while y climbs slowly from 1. At frame 16 it is near (3.0,
            // 1.16, 0.87), less than one unit on each axis from the box at (3, 0.5, 0), so the two
            // overlap.
            LastWritten = new Vector3(MathF.Sin(Frame * 0.1f) * 3f, 1f + (0.01f * Frame), MathF.Cos(Frame * 0.07f) * 2f);
            Body.Position = LastWritten;
        }
    }

    /// <summary>
    /// The different frame times vary how many physics steps fall between two writes.
    /// </summary>
    [Theory]
    [InlineData(0.01f)]
    [InlineData(1f / 60f)]
    [InlineData(0.05f)]
    public void Kinematic_body_ignores_gravity_and_follows_written_positions_exactly(float frameTime)
    {
        var host = new HeadlessHost(frameTime: frameTime);
        Floor(host.Stage);
        var box = Box(host.Stage, "held", new Vector3(0, 2, 0));
        var lying = Box(host.Stage, "in the way", new Vector3(3, 0.5f, 0));
        host.RunFrame();
        box.IsKinematic = true;
        // Read after the switch instead of assumed to be y = 2, because the body was dynamic for
        // one frame and may have begun to fall. The zero velocity asserted below shows that no
        // falling speed is left over.
        var heldAt = box.Position;

        host.RunSeconds(1f);
        Assert.Equal(heldAt, box.Position);
        Assert.Equal(Vector3.Zero, box.Velocity);

        // The path sweeps through the other box: contacts must not budge the kinematic one.
        var mover = box.Object.AddComponent<Mover>();
        mover.Body = box;
        host.RunSeconds(2f);
        Assert.Empty(mover.Mismatches);
        // Guards against an empty mismatch list that only means the mover hardly ran. The longest
        // frame time, 0.05, still gives about 40 updates in two seconds.
        Assert.True(mover.Frame > 30);
        Assert.NotEqual(new Vector3(3, 0.5f, 0), lying.Position);

        // The mover has to go first, or its next update would overwrite the position written on
        // the following line.
        host.Stage.DestroyImmediate(mover);
        box.Position = new Vector3(-2, 2, -5);
        box.IsKinematic = false;
        host.RunSeconds(3f);
        AssertNear(new Vector3(-2, 0.5f, -5), box.Position, 0.05f);
    }

    /// <summary>
    /// The number is where the upper box ends up: 0.5 when it falls to the floor, 1.5 when the
    /// lower box's collider is still there to hold it.
    /// </summary>
    [Theory]
    [InlineData("object destroyed", 0.5f)]
    [InlineData("colliders then body destroyed", 0.5f)]
    [InlineData("body destroyed, colliders kept", 1.5f)]
    public void Removed_body_no_longer_collides(string removal, float upperRestHeight)
    {
        var host = new HeadlessHost(frameTime: 0.02f);
        var stage = host.Stage;
        var floor = Floor(stage).GetComponent<RigidBody>();
        var lower = Box(stage, "lower", new Vector3(0, 0.5f, 0));
        var upper = Box(stage, "upper", new Vector3(0, 1.5f, 0));
        host.RunSeconds(2f);
        Assert.True(upper.IsSleeping);
        // Taken just before the removal, so the later comparison measures that change alone.
        var bodies = stage.Physics.BodyCount;

        switch (removal)
        {
            case "object destroyed":
                stage.DestroyImmediate(lower.Object);
                break;
            case "colliders then body destroyed":
                stage.DestroyImmediate(lower.Object.GetComponent<BoxCollider>());
                stage.DestroyImmediate(lower);
                break;
            default:
                stage.DestroyImmediate(lower);
                break;
        }

        // At once, before any step: a ray down the middle meets what is left below the upper box.
        Assert.True(stage.Physics.Raycast(new Vector3(0, 0.9f, 0), -Vector3.UnitY, 10f, out var hit));
        // The ray starts at 0.9, within the lower box's span of 0 to 1, so a box that was kept has
        // to be reported even though the ray begins inside it.
        var kept = removal.Contains("kept", StringComparison.Ordinal);
        Assert.Equal(kept ? "lower" : "floor", hit.Collider.Object.Name);
        // A collider whose RigidBody component is gone still takes hits but reports no body, and
        // the count below stays the same in that case.
        Assert.Equal(kept ? null : floor, hit.RigidBody);
        Assert.Equal(kept ? bodies : bodies - 1, stage.Physics.BodyCount);

        host.RunSeconds(2f);
        Assert.InRange(upper.Position.Y, upperRestHeight - 0.05f, upperRestHeight + 0.05f);
        Assert.Equal(0, stage.Errors.ErrorCount);
    }

    [Theory]
    [InlineData("own transform")]
    [InlineData("parent transform")]
    public void Transform_moved_by_code_carries_its_sleeping_body_along(string moved)
    {
        var host = new HeadlessHost(frameTime: 0.02f);
        var stage = host.Stage;
        Floor(stage);
        var parent = stage.CreateObject("level");
        var box = Box(stage, "box", new Vector3(0, 0.5f, 0), parent.Transform);
        host.RunSeconds(2f);
        Assert.True(box.IsSleeping);

        if (moved == "own transform")
        {
            box.Transform.Position = new Vector3(3, 2, 1);
        }
        else
        {
            // The box sits 0.5 above its parent, so a parent at y = 1.5 puts it at y = 2, the same
            // world position as the other case.
            parent.Transform.Position = new Vector3(3, 1.5f, 1);
        }

        host.RunFrame();
        Assert.Equal(3f, box.Position.X, 3);
        Assert.Equal(1f, box.Position.Z, 3);
        // Only a lower bound, because the woken box may already have started to fall during this
        // frame.
        Assert.True(box.Position.Y > 1.5f);
        host.RunSeconds(2f);
        AssertNear(new Vector3(3, 0.5f, 1), box.Position, 0.05f);
    }

    [Fact]
    public void Moving_a_static_floor_moves_what_rays_and_bodies_meet()
    {
        var host = new HeadlessHost(frameTime: 0.02f);
        var stage = host.Stage;
        var floor = Floor(stage, withBody: false);
        host.RunFrame();
        floor.Transform.Position = new Vector3(0, -2.5f, 0);

        // No frame runs between moving the floor and casting the ray, so the query itself has to
        // pick up the new transform.
        Assert.True(stage.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, 100f, out var hit));
        // The floor's top face lies 0.5 above its centre, at -2, which is 7 below the ray's start
        // at 5. A unit box then rests with its centre at -1.5.
        Assert.Equal(7f, hit.Distance, 3);
        var box = Box(stage, "box", new Vector3(0, 0, 0));
        host.RunSeconds(2f);
        Assert.InRange(box.Position.Y, -1.55f, -1.45f);
    }
}
