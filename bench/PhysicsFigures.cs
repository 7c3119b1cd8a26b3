using System.Diagnostics;
using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Mergefall.Engine.Core;
using Mergefall.Engine.Hosting;
using Mergefall.Engine.Physics;
using Mergefall.Engine.Scene;

namespace Mergefall.Bench;

/// <summary>
/// The cost of physics in a frame: a bare Jitter world stepped by hand against the same bodies run through the
/// engine (components, fixed step, transform sync, every other frame phase), one fixed step per frame. The bodies
/// are unit boxes stacked two high on a floor, so every step solves resting contacts. "Awake" keeps them all
/// simulated (the load of a board in motion); "asleep" lets them come to rest, where the step itself is nearly free
/// and our per-body bookkeeping shows most. Each body also carries one per-frame component. The "outside step"
/// figures are the frame's time less the Jitter step it ran itself: the engine's share, untouched by the two
/// worlds drifting apart under multi-threaded steps. The frame-over-physics ratios divide the frame by the step it
/// ran itself, never by the bare world's: a frame holds its own step, so the ratio cannot read below 1.
/// </summary>
public sealed class PhysicsFigures : IFigureSet
{
    private const float Step = FrameTime.DefaultFixedDeltaTime;
    private const int WarmUpSteps = 150;
    private const int Frames = 1800;

    public string Name => "physics";

    public IEnumerable<(string Name, double Value)> Measure()
    {
        foreach (var figure in Threading())
        {
            yield return figure;
        }

        yield return ("multithread_threshold_awake_bodies", PhysicsWorld.DefaultMultiThreadThreshold);

        var small = Compare(200, awake: true);
        yield return ("physics_step_ms_200", small.BareMs);
        yield return ("frame_ms_200", small.FrameMs);
        yield return ("frame_over_physics_ratio_200", small.FrameMs / small.OwnStepMs);
        yield return ("frame_outside_step_ms_200", small.OutsideMs);

        var large = Compare(1000, awake: true);
        yield return ("physics_step_ms_1000", large.BareMs);
        yield return ("frame_ms_1000", large.FrameMs);
        yield return ("frame_over_physics_ratio_1000", large.FrameMs / large.OwnStepMs);
        yield return ("frame_outside_step_ms_1000", large.OutsideMs);
        yield return ("frame_alloc_over_physics_bytes", large.ExtraBytesPerFrame);
        yield return ("gen0_collections_1800_frames", large.Gen0Collections);

        var resting = Compare(1000, awake: false);
        yield return ("physics_step_ms_1000_asleep", resting.BareMs);
        yield return ("frame_ms_1000_asleep", resting.FrameMs);
        yield return ("frame_over_physics_ratio_1000_asleep", resting.FrameMs / resting.OwnStepMs);
        yield return ("frame_outside_step_ms_1000_asleep", resting.OutsideMs);
        yield return ("frame_alloc_over_physics_bytes_asleep", resting.ExtraBytesPerFrame);

        // The same resting pile without the per-frame component on each body: what physics bookkeeping alone adds.
        var bare = Compare(1000, awake: false, probes: false);
        yield return ("frame_over_physics_ratio_1000_asleep_no_updates", bare.FrameMs / bare.OwnStepMs);
        yield return ("frame_outside_step_ms_1000_asleep_no_updates", bare.OutsideMs);
    }

    /// <summary>Single- against multi-threaded bare steps for small awake piles: where the threshold comes from.</summary>
    private static IEnumerable<(string Name, double Value)> Threading()
    {
        foreach (var count in new[] { 8, 16, 32, 64, 128 })
        {
            using var world = BareWorld(count, awake: true);
            for (var i = 0; i < WarmUpSteps; i++)
            {
                world.Step(Step, true);
            }

            double single = double.MaxValue, multi = double.MaxValue;
            for (var round = 0; round < 5; round++)
            {
                single = Math.Min(single, TimeSteps(world, 200, false));
                multi = Math.Min(multi, TimeSteps(world, 200, true));
            }

            yield return ($"physics_step_ms_{count}_single_thread", single);
            yield return ($"physics_step_ms_{count}_multi_thread", multi);
        }
    }

    private static double TimeSteps(World world, int steps, bool multiThread)
    {
        var start = Stopwatch.GetTimestamp();
        for (var i = 0; i < steps; i++)
        {
            world.Step(Step, multiThread);
        }

        return Stopwatch.GetElapsedTime(start).TotalMilliseconds / steps;
    }

    private static Result Compare(int count, bool awake, bool probes = true)
    {
        using var bare = BareWorld(count, awake);
        var host = EngineScene(count, awake, probes);
        for (var i = 0; i < WarmUpSteps; i++)
        {
            StepBare(bare);
            host.RunFrame();
        }

        // Steps alternate one by one so that both sides meet the same machine load (other processes, clock
        // changes); medians drop the odd stall.
        var bareMs = new double[Frames];
        var frameMs = new double[Frames];
        var outsideMs = new double[Frames];
        var ownStepMs = new double[Frames];
        var clock = new StepClock(host.Stage.Physics.World);
        for (var i = 0; i < Frames; i++)
        {
            var start = Stopwatch.GetTimestamp();
            StepBare(bare);
            bareMs[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;

            start = Stopwatch.GetTimestamp();
            host.RunFrame();
            frameMs[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            outsideMs[i] = frameMs[i] - clock.StepMs;
            ownStepMs[i] = clock.StepMs;
        }

        // Then 1,800 frames counted byte by byte: what the frame allocates beyond what its own step allocates.
        clock.CountBytes = true;
        long beyondStep = 0;
        var gen0 = GC.CollectionCount(0);
        for (var i = 0; i < Frames; i++)
        {
            var bytes = GC.GetTotalAllocatedBytes(precise: true);
            host.RunFrame();
            beyondStep += GC.GetTotalAllocatedBytes(precise: true) - bytes - clock.StepBytes;
        }

        gen0 = GC.CollectionCount(0) - gen0;

        if (host.Stage.Errors.ErrorCount > 0 || host.Stage.Physics.BodyCount != count + 1)
        {
            throw new InvalidOperationException("the engine scene did not run as built");
        }

        host.Stage.Physics.Dispose();
        // Every frame is at least its own step, so the median frame is at least the median step.
        return new Result(Median(bareMs), Median(frameMs), Median(ownStepMs), Median(outsideMs), (double)beyondStep / Frames, gen0);
    }

    /// <summary>The same threading rule as the engine's world, so both sides pay for the same kind of step.</summary>
    private static void StepBare(World world) =>
        world.Step(Step, world.RigidBodies.ActiveCount >= PhysicsWorld.DefaultMultiThreadThreshold);

    private static World BareWorld(int count, bool awake)
    {
        var world = new World { AllowDeactivation = !awake };
        var floor = world.CreateRigidBody();
        floor.AddShape(new BoxShape(FloorSize, 1, FloorSize));
        floor.Position = new JVector(0, -0.5f, 0);
        floor.MotionType = MotionType.Static;
        floor.Friction = 0.5f;
        for (var i = 0; i < count; i++)
        {
            var body = world.CreateRigidBody();
            body.AddShape(new BoxShape(1f), MassInertiaUpdateMode.Preserve);
            var p = Place(i, count);
            body.Position = new JVector(p.X, p.Y, p.Z);
            body.Friction = 0.5f;
            body.Damping = (0.002f, 0.005f);
            body.SetMassInertia(1f);
        }

        return world;
    }

    private static HeadlessHost EngineScene(int count, bool awake, bool probes)
    {
        var host = new HeadlessHost(frameTime: Step);
        var stage = host.Stage;
        stage.Physics.AllowSleeping = !awake;
        var floor = stage.CreateObject("floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(FloorSize, 1, FloorSize);
        floor.AddComponent<Mergefall.Engine.Physics.RigidBody>().IsStatic = true;
        var level = stage.CreateObject("level");
        for (var i = 0; i < count; i++)
        {
            var thing = stage.CreateObject("thing", level.Transform);
            thing.Transform.Position = Place(i, count);
            thing.AddComponent<BoxCollider>();
            thing.AddComponent<Mergefall.Engine.Physics.RigidBody>();
            if (probes)
            {
                thing.AddComponent<HeightProbe>();
            }
        }

        return host;
    }

    private const float FloorSize = 200f;

    /// <summary>Two layers of unit boxes, 1.2 apart, the upper resting on the lower.</summary>
    private static Vector3 Place(int index, int count)
    {
        var perLayer = (count + 1) / 2;
        var side = (int)Math.Ceiling(Math.Sqrt(perLayer));
        var layer = index / perLayer;
        var cell = index % perLayer;
        return new Vector3(((cell % side) - (side / 2f)) * 1.2f, 0.5f + (layer * 1.001f), ((cell / side) - (side / 2f)) * 1.2f);
    }

    private static double Median(double[] values)
    {
        Array.Sort(values);
        return values[values.Length / 2];
    }

    private readonly record struct Result(double BareMs, double FrameMs, double OwnStepMs, double OutsideMs, double ExtraBytesPerFrame, int Gen0Collections);

    /// <summary>Times (or counts the bytes of) the Jitter step inside the engine's own frame, so the engine's share can be told apart.</summary>
    private sealed class StepClock
    {
        private long _begin;

        public StepClock(World world)
        {
            world.PreStep += _ =>
            {
                _begin = CountBytes ? GC.GetTotalAllocatedBytes(precise: true) : Stopwatch.GetTimestamp();
            };
            world.PostStep += _ =>
            {
                if (CountBytes)
                {
                    StepBytes = GC.GetTotalAllocatedBytes(precise: true) - _begin;
                }
                else
                {
                    StepMs = Stopwatch.GetElapsedTime(_begin).TotalMilliseconds;
                }
            };
        }

        public bool CountBytes { get; set; }

        public double StepMs { get; private set; }

        public long StepBytes { get; private set; }
    }

    /// <summary>A per-frame component on every body, standing for the game's own per-frame work on its things.</summary>
    private sealed class HeightProbe : Component, IUpdatable
    {
        public float Highest;

        public void Update() => Highest = MathF.Max(Highest, Transform.Position.Y);
    }
}
