using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Mergefall.Engine.Hosting;
using Mergefall.Engine.Rendering;
using Mergefall.Engine.Scene;
using JitterBody = Jitter2.Dynamics.RigidBody;

namespace Mergefall.Engine.Physics;

/// <summary>
/// The physics of one stage, over a Jitter world made on first use. Each fixed step: transforms moved by code since
/// the last step are pushed to their bodies, the world steps, and the moving bodies' poses are written back to their
/// transforms. Bodies and shapes come from <see cref="RigidBody"/> and <see cref="Collider"/> components.
/// </summary>
/// <remarks>
/// The step runs on Jitter's worker threads once enough bodies are awake to pay for them
/// (<see cref="MultiThreadThreshold"/>); below that a single-threaded step is cheaper. Nothing here allocates per step.
/// </remarks>
public sealed class PhysicsWorld : IPhysicsStep, IDisposable
{
    /// <summary>Awake bodies from which a step is spread over worker threads; measured by the physics bench.</summary>
    public const int DefaultMultiThreadThreshold = 64;

    private readonly List<BodyLink> _links = [];
    private World? _world;
    private Vector3 _gravity = new(0f, -9.81f, 0f);
    private int _substeps = 1;
    private (int Solver, int Relaxation) _iterations = (6, 4);
    private bool _allowSleeping = true;

    public PhysicsWorld(Stage stage) => Stage = stage;

    public Stage Stage { get; }

    public Vector3 Gravity
    {
        get => _gravity;
        set
        {
            _gravity = value;
            if (_world is not null)
            {
                _world.Gravity = value.ToJitter();
            }
        }
    }

    /// <summary>Solver passes per step; more give stiffer stacks at a higher cost.</summary>
    public (int Solver, int Relaxation) SolverIterations
    {
        get => _iterations;
        set
        {
            _iterations = value;
            if (_world is not null)
            {
                _world.SolverIterations = value;
            }
        }
    }

    /// <summary>Sub-steps per fixed step.</summary>
    public int SubstepCount
    {
        get => _substeps;
        set
        {
            _substeps = value;
            if (_world is not null)
            {
                _world.SubstepCount = value;
            }
        }
    }

    /// <summary>Whether bodies that have come to rest stop being simulated until something touches them.</summary>
    public bool AllowSleeping
    {
        get => _allowSleeping;
        set
        {
            _allowSleeping = value;
            if (_world is not null)
            {
                _world.AllowDeactivation = value;
            }
        }
    }

    /// <summary>Awake bodies from which the step uses worker threads; <see cref="int.MaxValue"/> keeps it on one thread.</summary>
    public int MultiThreadThreshold { get; set; } = DefaultMultiThreadThreshold;

    /// <summary>Whether the last step ran on worker threads.</summary>
    public bool LastStepMultiThreaded { get; private set; }

    /// <summary>Bodies in the world, static ones included.</summary>
    public int BodyCount => _links.Count;

    /// <summary>Bodies currently simulated (not asleep, not static).</summary>
    public int AwakeBodyCount => _world?.RigidBodies.ActiveCount ?? 0;

    /// <summary>The Jitter world, made on first use with this world's settings.</summary>
    internal World World
    {
        get
        {
            if (_world is null)
            {
                _world = new World
                {
                    Gravity = _gravity.ToJitter(),
                    SubstepCount = _substeps,
                    SolverIterations = _iterations,
                    AllowDeactivation = _allowSleeping,
                };
            }

            return _world;
        }
    }

    public void Step(float fixedDeltaTime)
    {
        if (_world is null || _links.Count == 0)
        {
            return;
        }

        SyncTransforms();
        LastStepMultiThreaded = _world.RigidBodies.ActiveCount >= MultiThreadThreshold;
        _world.Step(fixedDeltaTime, LastStepMultiThreaded);
        WriteBackPoses();
    }

    /// <summary>Pushes every transform moved since the last step (by code, a tween, a parent) to its body.</summary>
    public void SyncTransforms()
    {
        var links = _links;
        for (var i = 0; i < links.Count; i++)
        {
            var link = links[i];
            if (link.Transform.Version != link.SyncedVersion)
            {
                PushPose(link);
            }
        }
    }

    /// <summary>The nearest collider along a ray within <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Ray ray, float maxDistance, out RaycastHit hit) => Raycast(ray.Origin, ray.Direction, maxDistance, out hit);

    /// <summary>The nearest collider along a ray from <paramref name="origin"/>; <paramref name="direction"/> need not be of length 1.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        var length = direction.Length();
        if (_world is null || !(length > 0f) || !float.IsFinite(length) || !(maxDistance > 0f) || !IsFinite(origin))
        {
            return false;
        }

        SyncTransforms();
        var unit = direction / length;
        var found = float.IsPositiveInfinity(maxDistance)
            ? _world.DynamicTree.RayCast(origin.ToJitter(), unit.ToJitter(), null, null, out var proxy, out var normal, out var lambda)
            : _world.DynamicTree.RayCast(origin.ToJitter(), unit.ToJitter(), maxDistance, null, null, out proxy, out normal, out lambda);
        if (!found || proxy is not RigidBodyShape shape || shape.RigidBody?.Tag is not BodyLink link)
        {
            return false;
        }

        var collider = link.FindCollider(shape);
        if (collider is null)
        {
            return false;
        }

        hit = new RaycastHit(collider, link.Owner, origin + (unit * lambda), normal.ToNumerics(), lambda);
        return true;
    }

    public void Dispose()
    {
        _world?.Dispose();
        _world = null;
        _links.Clear();
    }

    internal BodyLink CreateBody(Transform transform, RigidBody? owner, MotionType motion)
    {
        var body = World.CreateRigidBody();
        body.MotionType = motion;
        var link = new BodyLink(body, transform, owner) { Index = _links.Count };
        _links.Add(link);
        PushPose(link);
        return link;
    }

    internal void RemoveBody(BodyLink link)
    {
        if (link.Index < 0 || _world is null)
        {
            return;
        }

        // Swap with the last entry so removal is O(1) and the list never shifts.
        var last = _links[^1];
        _links[link.Index] = last;
        last.Index = link.Index;
        _links.RemoveAt(_links.Count - 1);
        link.Index = -1;
        link.Body.Tag = null;
        _world.Remove(link.Body);
    }

    internal static void PushPose(BodyLink link)
    {
        var transform = link.Transform;
        var body = link.Body;
        body.Position = transform.Position.ToJitter();
        body.Orientation = transform.Rotation.ToJitter();
        link.SyncedVersion = transform.Version;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private void WriteBackPoses()
    {
        var active = _world!.RigidBodies.Active;
        for (var i = 0; i < active.Length; i++)
        {
            var body = active[i];
            if (body.Tag is not BodyLink link || body.MotionType == MotionType.Static)
            {
                continue;
            }

            WritePose(link, body);
        }
    }

    private static void WritePose(BodyLink link, JitterBody body)
    {
        var transform = link.Transform;
        transform.SetPositionAndRotation(body.Position.ToNumerics(), body.Orientation.ToNumerics());
        link.SyncedVersion = transform.Version;
    }
}
