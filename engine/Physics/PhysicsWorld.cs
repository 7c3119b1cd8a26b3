using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Mergefall.Engine.Core;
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
/// (<see cref="MultiThreadThreshold"/>) and no other world is using them; below that a single-threaded step is
/// cheaper. Nothing here allocates per step.
/// </remarks>
public sealed class PhysicsWorld : IPhysicsStep, IDisposable
{
    /// <summary>
    /// Speed in units per second from which a body is swept: slower, it moves less than a few hundredths in a step, and
    /// a board of jostling things would otherwise pay for sweeping every one of them (measured by the settle bench).
    /// </summary>
    public const float DefaultContinuousCollisionMinSpeed = 2f;

    /// <summary>Sweeps per step for bodies with continuous detection; a second finds the contact a tumbling body's first one turns it into.</summary>
    public const int DefaultContinuousCollisionPasses = 2;

    /// <summary>
    /// Steps a body stays swept once it has slowed down, for the bounce after a landing: the fewest that keep every
    /// landing from sinking (fewer let a ball bounced off the floor sink into it) and every shipped thing settling
    /// onto the floor as deep as before (at 4 and 5 one of them rests a few thousandths deeper). Each swept step of a
    /// body costs about as much as the rest of its step, and a heap of things landing one after another sweeps many.
    /// </summary>
    public const int ContinuousCollisionLingerSteps = 6;

    /// <summary>Awake bodies from which a step is spread over worker threads; measured by the physics bench.</summary>
    public const int DefaultMultiThreadThreshold = 32;

    // Jitter keeps one worker pool for the whole process, and it must not serve two worlds at once: a world that
    // finds it busy (another stage stepping on another thread) takes its step on its own thread instead.
    private static readonly Lock SharedWorkerPool = new();

    // Dense arrays, one entry per body, so the per-step check of every transform walks memory in order.
    private BodyLink[] _links = new BodyLink[16];
    private Transform[] _transforms = new Transform[16];
    private int[] _synced = new int[16];
    private int _count;
    private World? _world;

    // The filter of the raycast under way, and the one delegate that hands it each candidate, so a filtered raycast
    // allocates nothing.
    private Predicate<Collider>? _rayAccept;
    private DynamicTree.RayCastFilterPre? _rayPre;
    private Vector3 _gravity = new(0f, -9.81f, 0f);
    private int _substeps = 1;
    private (int Solver, int Relaxation) _iterations = (6, 4);
    private bool _allowSleeping = true;
    private bool _deterministic;
    private float _ccdMinSpeed = DefaultContinuousCollisionMinSpeed;
    private int _ccdPasses = DefaultContinuousCollisionPasses;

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

    /// <summary>
    /// Whether contacts are solved in a repeatable order, so that a run with seeded draws plays out the same every
    /// time; slower than the default order, whose results can vary from run to run.
    /// </summary>
    public bool Deterministic
    {
        get => _deterministic;
        set
        {
            _deterministic = value;
            if (_world is not null)
            {
                _world.SolveMode = value ? SolveMode.Deterministic : SolveMode.Regular;
            }
        }
    }

    /// <summary>A body with <see cref="RigidBody.ContinuousCollision"/> is swept only in steps it starts faster than this.</summary>
    public float ContinuousCollisionMinSpeed
    {
        get => _ccdMinSpeed;
        set => _ccdMinSpeed = MathF.Max(value, 0f);
    }

    /// <summary>Sweep passes per step for bodies with continuous detection, 1 or more; more catch contacts that earlier ones cause.</summary>
    public int ContinuousCollisionPasses
    {
        get => _ccdPasses;
        set
        {
            _ccdPasses = Math.Max(value, 1);
            if (_world is not null)
            {
                _world.CcdIterations = _ccdPasses;
            }
        }
    }

    /// <summary>Awake bodies from which the step uses worker threads; <see cref="int.MaxValue"/> keeps it on one thread.</summary>
    public int MultiThreadThreshold { get; set; } = DefaultMultiThreadThreshold;

    /// <summary>Whether the last step ran on worker threads.</summary>
    public bool LastStepMultiThreaded { get; private set; }

    /// <summary>Bodies in the world, static ones included.</summary>
    public int BodyCount => _count;

    /// <summary>Bodies Jitter counts as awake; a static body touching awake ones may be among them.</summary>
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
                    SolveMode = _deterministic ? SolveMode.Deterministic : SolveMode.Regular,
                    CcdIterations = _ccdPasses,
                };
            }

            return _world;
        }
    }

    /// <summary>
    /// Starts Jitter's worker threads and has them take a few steps of a small heap of their own, so that the first
    /// multi-threaded step of a big board waits neither for threads to start nor for the step's code to compile.
    /// For a program to call once while it opens, on any thread; nothing when another world is stepping on them.
    /// </summary>
    public static void WarmUpWorkers()
    {
        if (!SharedWorkerPool.TryEnter())
        {
            return;
        }

        try
        {
            using var world = new World();
            var floor = world.CreateRigidBody();
            floor.AddShape(new BoxShape(20f, 1f, 20f));
            floor.Position = new Jitter2.LinearMath.JVector(0f, -0.5f, 0f);
            floor.MotionType = MotionType.Static;
            for (var i = 0; i < DefaultMultiThreadThreshold * 2; i++)
            {
                var body = world.CreateRigidBody();
                body.AddShape(i % 2 == 0 ? new SphereShape(0.4f) : new BoxShape(0.7f));
                body.Position = new Jitter2.LinearMath.JVector((i % 8) - 3.5f, 0.45f + (i / 8 * 0.8f), 0f);
                body.EnableCcd = i % 4 == 0;
            }

            for (var i = 0; i < 5; i++)
            {
                world.Step(FrameTime.DefaultFixedDeltaTime, multiThread: true);
            }
        }
        finally
        {
            SharedWorkerPool.Exit();
        }
    }

    public void Step(float fixedDeltaTime)
    {
        if (_world is null || _count == 0)
        {
            return;
        }

        SyncTransforms();
        ChooseSweptBodies();
        LastStepMultiThreaded = _world.RigidBodies.ActiveCount >= MultiThreadThreshold && SharedWorkerPool.TryEnter();
        try
        {
            _world.Step(fixedDeltaTime, LastStepMultiThreaded);
        }
        finally
        {
            if (LastStepMultiThreaded)
            {
                SharedWorkerPool.Exit();
            }
        }

        WriteBackPoses();
    }

    /// <summary>Pushes every transform moved since the last step (by code, a tween, a parent) to its body.</summary>
    public void SyncTransforms()
    {
        var transforms = _transforms;
        var synced = _synced;
        var count = Math.Min(_count, Math.Min(transforms.Length, synced.Length));
        for (var i = 0; i < count; i++)
        {
            if (transforms[i].Version != synced[i])
            {
                PushPose(_links[i]);
            }
        }
    }

    /// <summary>The nearest collider along a ray within <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Ray ray, float maxDistance, out RaycastHit hit) => Raycast(ray.Origin, ray.Direction, maxDistance, null, out hit);

    /// <summary>
    /// The nearest collider along a ray within <paramref name="maxDistance"/> that <paramref name="accept"/> takes;
    /// the others are passed through as if they were not there.
    /// </summary>
    public bool Raycast(Ray ray, float maxDistance, Predicate<Collider>? accept, out RaycastHit hit) =>
        Raycast(ray.Origin, ray.Direction, maxDistance, accept, out hit);

    /// <summary>The nearest collider along a ray from <paramref name="origin"/>; <paramref name="direction"/> need not be of length 1.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit) =>
        Raycast(origin, direction, maxDistance, null, out hit);

    private bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, Predicate<Collider>? accept, out RaycastHit hit)
    {
        hit = default;
        var length = direction.Length();
        if (_world is null || !(length > 0f) || !float.IsFinite(length) || !(maxDistance > 0f) || !IsFinite(origin))
        {
            return false;
        }

        SyncTransforms();
        var unit = direction / length;
        _rayAccept = accept;
        var pre = accept is null ? null : _rayPre ??= proxy => ColliderOf(proxy) is { } candidate && _rayAccept!(candidate);
        var found = float.IsPositiveInfinity(maxDistance)
            ? _world.DynamicTree.RayCast(origin.ToJitter(), unit.ToJitter(), pre, null, out var proxy, out var normal, out var lambda)
            : _world.DynamicTree.RayCast(origin.ToJitter(), unit.ToJitter(), maxDistance, pre, null, out proxy, out normal, out lambda);
        _rayAccept = null;
        if (!found || ColliderOf(proxy) is not { } collider)
        {
            return false;
        }

        hit = new RaycastHit(collider, collider.AttachedRigidBody, origin + (unit * lambda), normal.ToNumerics(), lambda);
        return true;
    }

    private static Collider? ColliderOf(IDynamicTreeProxy? proxy) =>
        proxy is RigidBodyShape shape && shape.RigidBody?.Tag is BodyLink link ? link.FindCollider(shape) : null;

    public void Dispose()
    {
        _world?.Dispose();
        _world = null;
        Array.Clear(_links);
        Array.Clear(_transforms);
        _count = 0;
    }

    internal BodyLink CreateBody(Transform transform, RigidBody? owner, MotionType motion)
    {
        var body = World.CreateRigidBody();
        body.MotionType = motion;
        if (_count == _links.Length)
        {
            Array.Resize(ref _links, _count * 2);
            Array.Resize(ref _transforms, _count * 2);
            Array.Resize(ref _synced, _count * 2);
        }

        var link = new BodyLink(this, body, transform, owner) { Index = _count, Moves = motion != MotionType.Static };
        _links[_count] = link;
        _transforms[_count] = transform;
        _count++;
        PushPose(link);
        return link;
    }

    internal void RemoveBody(BodyLink link)
    {
        if (link.Index < 0 || _world is null)
        {
            return;
        }

        // Move the last entry into the gap so removal is O(1) and nothing shifts.
        var index = link.Index;
        var last = _count - 1;
        _links[index] = _links[last];
        _transforms[index] = _transforms[last];
        _synced[index] = _synced[last];
        _links[index].Index = index;
        _links[last] = null!;
        _transforms[last] = null!;
        _count = last;
        link.Index = -1;
        link.Body.Tag = null;
        _world.Remove(link.Body);
    }

    internal int SyncedVersion(int index) => index >= 0 ? _synced[index] : 0;

    internal void SetSyncedVersion(int index, int version)
    {
        if (index >= 0)
        {
            _synced[index] = version;
        }
    }

    internal static void PushPose(BodyLink link)
    {
        var transform = link.Transform;
        var body = link.Body;
        body.Position = transform.Position.ToJitter();
        body.Orientation = transform.Rotation.ToJitter();
        link.SyncedVersion = transform.Version;
    }

    /// <summary>
    /// Continuous detection costs every step of every body that has it, moving or not, and only a fast body can pass
    /// into another within a step: so a body is swept from a step it starts faster than
    /// <see cref="ContinuousCollisionMinSpeed"/> until it has been slower for <see cref="ContinuousCollisionLingerSteps"/>
    /// steps, long enough to cover the slow bounces and creeping of a landing.
    /// </summary>
    private void ChooseSweptBodies()
    {
        var minSpeed = _ccdMinSpeed * _ccdMinSpeed;
        var linger = ContinuousCollisionLingerSteps;
        var active = _world!.RigidBodies.Active;
        for (var i = 0; i < active.Length; i++)
        {
            var body = active[i];
            if (body.Tag is not BodyLink { ContinuousCollision: true, Moves: true } link)
            {
                continue;
            }

            if (body.Velocity.LengthSquared() > minSpeed)
            {
                link.SweptSteps = linger;
            }
            else if (link.SweptSteps > 0)
            {
                link.SweptSteps--;
            }

            var swept = link.SweptSteps > 0;
            if (body.EnableCcd != swept)
            {
                body.EnableCcd = swept;
            }
        }
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private void WriteBackPoses()
    {
        var active = _world!.RigidBodies.Active;
        for (var i = 0; i < active.Length; i++)
        {
            var body = active[i];
            if (body.Tag is BodyLink { Moves: true } link)
            {
                WritePose(link, body);
            }
        }
    }

    private void WritePose(BodyLink link, JitterBody body)
    {
        var transform = link.Transform;
        ref var data = ref body.Data;
        var position = data.Position.ToNumerics();
        var rotation = data.Orientation.ToNumerics();
        var parent = transform.Parent;
        if (parent is null)
        {
            transform.SetLocalPositionAndRotation(position, rotation);
        }
        else
        {
            // The same sums as the transform's world setters, with the parent's inverse kept between steps: bodies
            // under one level object would otherwise invert the same matrix a thousand times a step.
            if (!ReferenceEquals(link.CachedParent, parent) || link.CachedParentVersion != parent.Version)
            {
                Matrix4x4.Invert(parent.LocalToWorld, out link.ParentInverse);
                link.ParentInverseRotation = Quaternion.Inverse(parent.Rotation);
                link.CachedParent = parent;
                link.CachedParentVersion = parent.Version;
            }

            transform.SetLocalPositionAndRotation(Vector3.Transform(position, link.ParentInverse), link.ParentInverseRotation * rotation);
        }

        _synced[link.Index] = transform.Version;
    }
}
