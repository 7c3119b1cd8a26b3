using System.Numerics;
using Jitter2.Dynamics;
using Mergefall.Engine.Scene;

namespace Mergefall.Engine.Physics;

/// <summary>
/// A body simulated by the stage's <see cref="PhysicsWorld"/>, shaped by every <see cref="Collider"/> on its own
/// object. It joins the world when it starts; destroying it takes it out at once, and colliders left on the object
/// then stand as static shapes where the object is.
/// </summary>
/// <remarks>
/// A dynamic body falls and is pushed; a kinematic one (<see cref="IsKinematic"/>) ignores gravity and contacts and
/// stays exactly where <see cref="Position"/> puts it; a static one (<see cref="IsStatic"/>, for floors and walls)
/// never moves by itself. Position and rotation writes go to the body and the transform together; moving the
/// transform by code moves the body at the next step.
/// </remarks>
public sealed class RigidBody : Component
{
    private static readonly List<Collider> NoColliders = [];

    [Setting]
    [SettingRange(0.001, 10000)]
    private float _mass = 1f;

    [Setting]
    private bool _useGravity = true;

    [Setting]
    private bool _isKinematic;

    [Setting]
    private bool _isStatic;

    [Setting]
    [SettingRange(0, 10)]
    private float _friction = 0.5f;

    [Setting]
    [SettingRange(0, 1)]
    private float _restitution;

    [Setting]
    [SettingRange(0, 1)]
    private float _linearDamping = 0.002f;

    [Setting]
    [SettingRange(0, 1)]
    private float _angularDamping = 0.005f;

    [Setting]
    private bool _continuousCollision;

    private readonly List<Collider> _found = [];
    private BodyLink? _link;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;

    /// <summary>Whether the body is in the world (it has started and has not been destroyed).</summary>
    public bool IsInWorld => _link is not null;

    /// <summary>The colliders that shape the body now.</summary>
    public IReadOnlyList<Collider> Colliders => _link?.Colliders ?? NoColliders;

    /// <summary>Mass in kilograms; the inertia follows the shapes.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            _mass = MathF.Max(value, 1e-4f);
            UpdateMass();
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (_link is not null)
            {
                _link.Body.AffectedByGravity = value;
            }
        }
    }

    /// <summary>A kinematic body is moved only by writes to its pose (and its velocity, if one is set).</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value)
            {
                return;
            }

            _isKinematic = value;
            ApplyMotionType();
        }
    }

    /// <summary>A static body never moves by itself; floors and walls.</summary>
    public bool IsStatic
    {
        get => _isStatic;
        set
        {
            if (_isStatic == value)
            {
                return;
            }

            _isStatic = value;
            ApplyMotionType();
        }
    }

    /// <summary>Friction coefficient, 0 or more.</summary>
    public float Friction
    {
        get => _friction;
        set
        {
            _friction = MathF.Max(value, 0f);
            if (_link is not null)
            {
                _link.Body.Friction = _friction;
            }
        }
    }

    /// <summary>Bounciness from 0 (none) to 1.</summary>
    public float Restitution
    {
        get => _restitution;
        set
        {
            _restitution = Math.Clamp(value, 0f, 1f);
            if (_link is not null)
            {
                _link.Body.Restitution = _restitution;
            }
        }
    }

    /// <summary>Fraction of the linear velocity lost per physics step, 0 to 1.</summary>
    public float LinearDamping
    {
        get => _linearDamping;
        set
        {
            _linearDamping = Math.Clamp(value, 0f, 1f);
            ApplyDamping();
        }
    }

    /// <summary>Fraction of the angular velocity lost per physics step, 0 to 1.</summary>
    public float AngularDamping
    {
        get => _angularDamping;
        set
        {
            _angularDamping = Math.Clamp(value, 0f, 1f);
            ApplyDamping();
        }
    }

    /// <summary>
    /// Whether contacts are found along the body's path within a step, not only where the step ends: a fast body
    /// then lands on a floor instead of sinking into it for a few steps first. The body is swept only while it
    /// moves fast and shortly after (<see cref="PhysicsWorld.ContinuousCollisionMinSpeed"/>), so resting costs nothing.
    /// </summary>
    public bool ContinuousCollision
    {
        get => _continuousCollision;
        set
        {
            _continuousCollision = value;
            if (_link is not null)
            {
                _link.ContinuousCollision = value;
                if (!value)
                {
                    // The world only turns sweeping on and off for bodies that want it.
                    _link.SweptSteps = 0;
                    _link.Body.EnableCcd = false;
                }
            }
        }
    }

    /// <summary>Whether the body's last step swept it for contacts along its way.</summary>
    internal bool IsSwept => _link is not null && _link.Body.EnableCcd;

    /// <summary>World position of the body; writing it moves body and transform at once, exactly.</summary>
    public Vector3 Position
    {
        get => _link is null ? Transform.Position : _link.Body.Position.ToNumerics();
        set
        {
            Transform.Position = value;
            if (_link is not null)
            {
                _link.Body.Position = value.ToJitter();
                _link.SyncedVersion = Transform.Version;
            }
        }
    }

    public Quaternion Rotation
    {
        get => _link is null ? Transform.Rotation : _link.Body.Orientation.ToNumerics();
        set
        {
            var rotation = Quaternion.Normalize(value);
            Transform.Rotation = rotation;
            if (_link is not null)
            {
                _link.Body.Orientation = rotation.ToJitter();
                _link.SyncedVersion = Transform.Version;
            }
        }
    }

    /// <summary>Linear velocity in units per second; always zero for a static body, which ignores writes.</summary>
    public Vector3 Velocity
    {
        get => _isStatic ? Vector3.Zero : _link is null ? _velocity : _link.Body.Velocity.ToNumerics();
        set
        {
            if (_isStatic)
            {
                return;
            }

            _velocity = value;
            if (_link is not null)
            {
                _link.Body.Velocity = value.ToJitter();
            }
        }
    }

    /// <summary>Angular velocity in radians per second about world axes; zero for a static body.</summary>
    public Vector3 AngularVelocity
    {
        get => _isStatic ? Vector3.Zero : _link is null ? _angularVelocity : _link.Body.AngularVelocity.ToNumerics();
        set
        {
            if (_isStatic)
            {
                return;
            }

            _angularVelocity = value;
            if (_link is not null)
            {
                _link.Body.AngularVelocity = value.ToJitter();
            }
        }
    }

    /// <summary>Whether the body has come to rest and is not being simulated until something wakes it.</summary>
    public bool IsSleeping => _link is not null && !_isStatic && !_link.Body.IsActive;

    public void WakeUp()
    {
        if (_link is not null && !_isStatic)
        {
            _link.Body.SetActivationState(true);
        }
    }

    protected internal override void Start()
    {
        if (_link is not null)
        {
            return;
        }

        var link = Stage.Physics.CreateBody(Transform, this, MotionType);
        _link = link;
        var body = link.Body;
        body.AffectedByGravity = _useGravity;
        body.Friction = _friction;
        body.Restitution = _restitution;
        link.ContinuousCollision = _continuousCollision;
        ApplyDamping();

        _found.Clear();
        Object.GetComponents(_found);
        foreach (var collider in _found)
        {
            if (collider.Link is not null)
            {
                // It stood as a static shape of its own until this body arrived.
                var own = collider.Link;
                collider.DetachFromBody();
                Stage.Physics.RemoveBody(own);
            }

            collider.AttachTo(link);
        }

        _found.Clear();
        UpdateMass();
        if (!_isStatic)
        {
            body.Velocity = _velocity.ToJitter();
            body.AngularVelocity = _angularVelocity.ToJitter();
        }
    }

    protected internal override void OnDestroyed()
    {
        var link = _link;
        if (link is null)
        {
            return;
        }

        _link = null;
        _found.Clear();
        _found.AddRange(link.Colliders);
        if (IsOnStage)
        {
            Stage.Physics.RemoveBody(link);
        }
        foreach (var collider in _found)
        {
            collider.Forget();
            if (!collider.IsDestroyed && !Object.IsDestroyed)
            {
                collider.BecomeStatic();
            }
        }

        _found.Clear();
    }

    internal void TakeCollider(Collider collider)
    {
        if (_link is not null && collider.AttachTo(_link))
        {
            UpdateMass();
        }
    }

    internal void ReleaseCollider(Collider collider)
    {
        collider.DetachFromBody();
        UpdateMass();
    }

    private MotionType MotionType => _isStatic ? MotionType.Static : _isKinematic ? MotionType.Kinematic : MotionType.Dynamic;

    private void ApplyMotionType()
    {
        if (_link is null)
        {
            return;
        }

        var body = _link.Body;
        body.MotionType = MotionType;
        _link.Moves = !_isStatic;
        if (_isStatic)
        {
            return;
        }

        if (_isKinematic)
        {
            // A kinematic body keeps its velocity in Jitter; here it should stay where it is put.
            body.Velocity = Jitter2.LinearMath.JVector.Zero;
            body.AngularVelocity = Jitter2.LinearMath.JVector.Zero;
        }

        body.SetActivationState(true);
    }

    private void ApplyDamping()
    {
        if (_link is not null)
        {
            _link.Body.Damping = (_linearDamping, _angularDamping);
        }
    }

    private void UpdateMass()
    {
        if (_link is not null && _link.Body.IsValid)
        {
            _link.Body.SetMassInertia(_mass);
        }
    }
}
