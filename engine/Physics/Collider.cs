using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Mergefall.Engine.Scene;

namespace Mergefall.Engine.Physics;

/// <summary>
/// A collision shape on its object. The <see cref="RigidBody"/> on the same object takes it when it starts (or at
/// once, when the body is already in the world); a collider on an object without a body stands as a static shape
/// that follows its transform. Destroying the collider takes its shape out of the world at once.
/// </summary>
/// <remarks>
/// Sizes are measured in the object's local space: the shape is built with the object's scale at the time it joins
/// the world (or its size settings change), and later scale changes do not resize it.
/// </remarks>
public abstract class Collider : Component
{
    /// <summary>The smallest extent a shape is built with, so that a zero scale or size cannot break the world.</summary>
    protected const float MinExtent = 1e-3f;

    [Setting]
    [SettingRange(-1000, 1000)]
    private Vector3 _center;

    /// <summary>Offset of the shape from the object's origin, in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            RebuildShape();
        }
    }

    /// <summary>The body whose shape this collider is, or null (not in the world yet, or a static shape of its own).</summary>
    public RigidBody? AttachedRigidBody => Link?.Owner;

    /// <summary>Whether the shape currently takes part in collisions and raycasts.</summary>
    public bool IsInWorld => Shape is not null;

    /// <summary>
    /// The radius of a ball about the object's origin that holds the whole shape, at the object's present scale, in
    /// world units; spacing objects this far apart keeps their shapes from overlapping however they are turned.
    /// </summary>
    public float BoundingRadius
    {
        get
        {
            var scale = Transform.LossyScale;
            return (_center * scale).Length() + ShapeRadius(scale);
        }
    }

    /// <summary>
    /// The box along the world's axes that holds the whole shape at its object's present pose and scale: where a
    /// level's walls and floor stand, checked before any of it is in the world.
    /// </summary>
    public (Vector3 Min, Vector3 Max) WorldBounds
    {
        get
        {
            var scale = Transform.LossyScale;
            var rotation = Matrix4x4.CreateFromQuaternion(Transform.Rotation);
            var centre = Transform.Position + Vector3.Transform(_center * scale, rotation);
            var half = ShapeHalfExtents(scale);
            var reach = new Vector3(
                (MathF.Abs(rotation.M11) * half.X) + (MathF.Abs(rotation.M21) * half.Y) + (MathF.Abs(rotation.M31) * half.Z),
                (MathF.Abs(rotation.M12) * half.X) + (MathF.Abs(rotation.M22) * half.Y) + (MathF.Abs(rotation.M32) * half.Z),
                (MathF.Abs(rotation.M13) * half.X) + (MathF.Abs(rotation.M23) * half.Y) + (MathF.Abs(rotation.M33) * half.Z));
            return (centre - reach, centre + reach);
        }
    }

    internal RigidBodyShape? Shape { get; private set; }

    internal BodyLink? Link { get; private set; }

    /// <summary>Makes the Jitter shape centred on the origin of the object, scaled by <paramref name="scale"/>.</summary>
    private protected abstract RigidBodyShape CreateShape(Vector3 scale);

    /// <summary>The farthest any point of the shape made with <paramref name="scale"/> lies from its centre.</summary>
    private protected abstract float ShapeRadius(Vector3 scale);

    /// <summary>Half the size of a box along the object's axes that holds the shape made with <paramref name="scale"/>.</summary>
    private protected virtual Vector3 ShapeHalfExtents(Vector3 scale) => new(ShapeRadius(scale));

    protected static float Extent(float value) => MathF.Max(MathF.Abs(value), MinExtent);

    protected internal override void Start()
    {
        if (Link is not null)
        {
            return;
        }

        var body = Object.GetComponent<RigidBody>();
        if (body is null)
        {
            BecomeStatic();
        }
        else if (body.IsInWorld)
        {
            body.TakeCollider(this);
        }

        // Otherwise the body takes every collider of its object when it starts.
    }

    protected internal override void OnDestroyed()
    {
        var link = Link;
        if (link is null)
        {
            return;
        }

        if (link.Owner is null)
        {
            if (IsOnStage)
            {
                Stage.Physics.RemoveBody(link);
            }
            Forget();
        }
        else
        {
            link.Owner.ReleaseCollider(this);
        }
    }

    /// <summary>Puts the shape on <paramref name="link"/>'s body; false when the shape could not be built.</summary>
    internal bool AttachTo(BodyLink link)
    {
        RigidBodyShape shape;
        try
        {
            var scale = Transform.LossyScale;
            var local = CreateShape(scale);
            var offset = _center * scale;
            shape = offset == Vector3.Zero ? local : new TransformedShape(local, offset.ToJitter());
            link.Body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException or NotSupportedException)
        {
            if (IsOnStage)
            {
                Stage.Errors.Exception(ex, $"{GetType().Name} on '{Object.Name}'");
            }
            return false;
        }

        Shape = shape;
        Link = link;
        link.Colliders.Add(this);
        return true;
    }

    /// <summary>Takes the shape off its body, leaving the body in the world.</summary>
    internal void DetachFromBody()
    {
        if (Link is null)
        {
            return;
        }

        if (Shape is not null && Link.Body.IsValid)
        {
            Link.Body.RemoveShape(Shape, MassInertiaUpdateMode.Preserve);
        }

        Link.Colliders.Remove(this);
        Forget();
    }

    /// <summary>Drops the references after the body itself has left the world.</summary>
    internal void Forget()
    {
        Shape = null;
        Link = null;
    }

    /// <summary>Stands the collider on a static body of its own, at the object's pose.</summary>
    internal void BecomeStatic()
    {
        var physics = Stage.Physics;
        var link = physics.CreateBody(Transform, null, MotionType.Static);
        if (!AttachTo(link))
        {
            physics.RemoveBody(link);
        }
    }

    /// <summary>Builds the shape again after a size setting changed.</summary>
    private protected void RebuildShape()
    {
        var link = Link;
        if (link is null)
        {
            return;
        }

        if (link.Owner is null)
        {
            DetachFromBody();
            if (!AttachTo(link))
            {
                if (IsOnStage)
                {
                    Stage.Physics.RemoveBody(link);
                }
            }
        }
        else
        {
            link.Owner.ReleaseCollider(this);
            link.Owner.TakeCollider(this);
        }
    }

    private protected static JVector Scaled(Vector3 size, Vector3 scale) =>
        new(Extent(size.X * scale.X), Extent(size.Y * scale.Y), Extent(size.Z * scale.Z));
}
