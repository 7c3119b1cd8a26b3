/*
 * Drops bodies into a headless stage and measures how far each one sinks into what it lands on,
 * with continuous detection on and off. A test builds its floor and bodies, runs one frame at a
 * time, and keeps the worst overlap seen, since a body pushed back out by the end would hide it.
 * The last test reads IsSwept instead, to tie sweeping to speed and to the body's own flag. The
 * Add helpers shape a collider and return its scaled half height, which turns a centre position
 * into the height of the lowest point.
 */
using System.Numerics;
using Mergefall.Engine.Hosting;
using Mergefall.Engine.Physics;

namespace Mergefall.Engine.Tests.Physics;

/// <summary>
/// Things dropped from the height a level spawns them at reach ~10 units per second, 0.2 units a step: without
/// continuous detection the step that meets the floor ends well inside it.
/// </summary>
public class ContinuousCollisionTests
{
    /// <summary>
    /// Multiplies both the collider sizes and the expected half heights, so the two have to change
    /// together.
    /// </summary>
    private const float Scale = 1.3f;

    /// <summary>
    /// The text in ccd picks the setup by its start, its end or the whole string, so rewording a
    /// row can silently change what it tests. A minSink of 0 also demands that the thing reaches
    /// the floor: one left hovering gives a negative sink and fails.
    /// </summary>
    [Theory]
    [InlineData("sphere", "off", 0.04f, 1f)]
    [InlineData("box", "off", 0.04f, 1f)]
    [InlineData("octahedron", "off", 0.04f, 1f)]
    [InlineData("sphere", "on before start", 0f, 0.01f)]
    [InlineData("box", "on before start", 0f, 0.01f)]
    [InlineData("octahedron", "on before start", 0f, 0.01f)]
    [InlineData("octahedron", "on once in the world", 0f, 0.01f)]
    [InlineData("box", "on, but the world sweeps only faster bodies", 0.04f, 1f)]
    public void A_thing_dropped_onto_the_arena_floor_sinks_into_it_only_without_continuous_detection(string shape, string ccd, float minSink, float maxSink)
    {
        var host = new HeadlessHost(frameTime: 1f / 60f);
        var stage = host.Stage;
        if (ccd.EndsWith("faster bodies", StringComparison.Ordinal))
        {
            // A fall at about 10 units per second stays under 20, so this row must sink as deep as
            // the "off" rows although the body's flag is set.
            stage.Physics.ContinuousCollisionMinSpeed = 20f;
        }

        var floor = stage.CreateObject("floor");
        // Half of the 0.4 thickness puts the top face at y = 0, so a negative bottom height is the
        // sink itself.
        floor.Transform.Position = new Vector3(0, -0.2f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(11.6f, 0.4f, 18.1f);

        var thing = stage.CreateObject(shape);
        thing.Transform.Position = new Vector3(0.3f, 5f, 0.2f);
        thing.Transform.LocalScale = new Vector3(Scale);
        var halfHeight = shape switch
        {
            "sphere" => AddSphere(thing.AddComponent<SphereCollider>()),
            "box" => AddBox(thing.AddComponent<BoxCollider>()),
            _ => AddOctahedron(thing.AddComponent<ConvexHullCollider>()),
        };
        var body = thing.AddComponent<RigidBody>();
        body.Restitution = 0.12f;
        body.Friction = 0.6f;
        body.ContinuousCollision = ccd.StartsWith("on,", StringComparison.Ordinal) || ccd == "on before start";
        host.RunFrame();
        if (ccd == "on once in the world")
        {
            // Set after the first frame, so the flag has to take effect on a body that already
            // exists in the world.
            body.ContinuousCollision = true;
        }

        var lowest = float.MaxValue;
        for (var i = 0; i < 180; i++)
        {
            host.RunFrame();
            lowest = MathF.Min(lowest, body.Position.Y - halfHeight);
        }

        Assert.InRange(-lowest, minSink, maxSink);
        // Also requires the thing to stay upright: an octahedron tipped from its point onto a face
        // would have its centre far below 0.507 and fail here.
        Assert.InRange(body.Position.Y - halfHeight, -0.012f, 0.01f);
        Assert.Equal(ccd != "off", body.ContinuousCollision);
    }

    /// <summary>
    /// A thing lands from any height without sinking into what it lands on: the floor, or a thing at rest on it. A
    /// low drop is too slow to be swept; a higher one is swept through its landing and the bounce after it.
    /// </summary>
    [Theory]
    [InlineData(0.1f)]
    [InlineData(0.6f)]
    [InlineData(1f)]
    [InlineData(2f)]
    [InlineData(4f)]
    public void A_landing_from_any_height_sinks_less_than_a_hundredth_into_the_floor_or_a_thing_at_rest(float height)
    {
        foreach (var ontoThing in (bool[])[false, true])
        {
            var host = new HeadlessHost(frameTime: 1f / 60f);
            var stage = host.Stage;
            var floor = stage.CreateObject("floor");
            floor.Transform.Position = new Vector3(0, -0.2f, 0);
            floor.AddComponent<BoxCollider>().Size = new Vector3(11.6f, 0.4f, 18.1f);
            // Scale is multiplied in here because these balls keep their transform's scale; the
            // radius is 0.338.
            const float Radius = 0.26f * Scale;
            RigidBody Ball(float y)
            {
                var ball = stage.CreateObject("ball");
                ball.Transform.Position = new Vector3(0.02f, y, 0.01f);
                ball.AddComponent<SphereCollider>().Radius = Radius;
                var body = ball.AddComponent<RigidBody>();
                body.Restitution = 0.12f;
                body.Friction = 0.6f;
                body.ContinuousCollision = true;
                return body;
            }

            var under = ontoThing ? Ball(Radius) : null;
            // Two seconds let the lower ball settle, so the drop meets a thing at rest.
            host.RunFrames(under is null ? 0 : 120);
            // Touching balls have centres two radii apart and the lower centre is at one radius,
            // hence three. For height 1 the drop starts at 1.014 + 1 = 2.014, a gap of exactly 1.
            var dropped = Ball((ontoThing ? 3 * Radius : Radius) + height);
            var deepest = 0f;
            for (var i = 0; i < 240; i++)
            {
                host.RunFrame();
                // Overlap is the sum of the radii minus the distance between centres. It is
                // negative while they are apart, which the maximum with 0 discards.
                var sink = under is null ? Radius - dropped.Position.Y : (2 * Radius) - Vector3.Distance(dropped.Position, under.Position);
                deepest = MathF.Max(deepest, sink);
            }

            Assert.True(deepest < 0.01f, $"dropped from {height} onto the {(ontoThing ? "thing" : "floor")}, it sank {deepest}");
        }
    }

    [Fact]
    public void Only_a_moving_body_is_swept_so_a_resting_board_costs_no_sweeps()
    {
        var host = new HeadlessHost(frameTime: 1f / 60f);
        var stage = host.Stage;
        // With sleeping off, a resting box that is no longer swept shows that its lack of motion
        // is enough.
        stage.Physics.AllowSleeping = false;
        PhysicsScene.Floor(stage);
        var body = PhysicsScene.Box(stage, "box", new Vector3(0f, 4f, 0f));
        body.ContinuousCollision = true;
        var swept = new List<bool>();
        for (var i = 0; i < 150; i++)
        {
            host.RunFrame();
            swept.Add(body.IsSwept);
        }

        // Swept from the first fast steps of the fall, still for a moment after landing, then no more at rest.
        Assert.False(swept[0]);
        Assert.True(swept[20] && swept[45], "not swept while falling");
        Assert.All(swept.Skip(120), s => Assert.False(s));

        body.Velocity = new Vector3(6f, 0f, 0f);
        host.RunFrames(2);
        Assert.True(body.IsSwept);

        body.ContinuousCollision = false;
        // Faster than the push that was swept above (about 6.7 against 6), so only the cleared
        // flag can explain the missing sweep.
        body.Velocity = new Vector3(-6f, 3f, 0f);
        host.RunFrames(2);
        Assert.False(body.IsSwept);
    }

    private static float AddSphere(SphereCollider sphere)
    {
        sphere.Radius = 0.31f;
        return 0.31f * Scale;
    }

    private static float AddBox(BoxCollider box)
    {
        box.Size = new Vector3(0.68f);
        return 0.34f * Scale;
    }

    /// <summary>
    /// The points reach 0.39 along y but 0.34 along x and z, so the half height holds only while
    /// the hull stands on its point.
    /// </summary>
    private static float AddOctahedron(ConvexHullCollider hull)
    {
        hull.SetPoints([new(0.34f, 0, 0), new(-0.34f, 0, 0), new(0, 0.39f, 0), new(0, -0.39f, 0), new(0, 0, 0.34f), new(0, 0, -0.34f)]);
        return 0.39f * Scale;
    }
}
