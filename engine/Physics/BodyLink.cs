using System.Numerics;
using Mergefall.Engine.Scene;
using JitterBody = Jitter2.Dynamics.RigidBody;

namespace Mergefall.Engine.Physics;

/// <summary>
/// Ties one Jitter body to the scene transform it moves: the body of a <see cref="Physics.RigidBody"/>, or the static
/// body that a collider without one stands on. <see cref="SyncedVersion"/> is the transform version last seen in
/// step with the body, so a transform moved by code is noticed and pushed to the body.
/// </summary>
internal sealed class BodyLink
{
    private readonly PhysicsWorld _world;

    public BodyLink(PhysicsWorld world, JitterBody body, Transform transform, RigidBody? owner)
    {
        _world = world;
        Body = body;
        Transform = transform;
        Owner = owner;
        body.Tag = this;
    }

    public JitterBody Body { get; }

    public Transform Transform { get; }

    /// <summary>The component that owns the body; null for a collider's own static body.</summary>
    public RigidBody? Owner { get; }

    /// <summary>The colliders whose shapes sit on this body.</summary>
    public List<Collider> Colliders { get; } = [];

    /// <summary>Kept in the world's dense array, which the per-step check walks.</summary>
    public int SyncedVersion
    {
        get => _world.SyncedVersion(Index);
        set => _world.SetSyncedVersion(Index, value);
    }

    /// <summary>Whether the body can move by itself (not static); kept here so the step need not ask Jitter.</summary>
    public bool Moves { get; set; }

    /// <summary>Whether the body wants continuous detection; the world turns it on while the body moves fast.</summary>
    public bool ContinuousCollision { get; set; }

    /// <summary>Steps the body stays swept since it last moved fast.</summary>
    public int SweptSteps { get; set; }

    /// <summary>The parent's world-to-local pose as last computed, and the parent version it was computed at.</summary>
    public Transform? CachedParent { get; set; }

    public int CachedParentVersion { get; set; }

    public Matrix4x4 ParentInverse;

    public Quaternion ParentInverseRotation;

    /// <summary>Position in the world's arrays, for removal without a search.</summary>
    public int Index { get; set; } = -1;

    public Collider? FindCollider(Jitter2.Collision.Shapes.RigidBodyShape shape)
    {
        foreach (var collider in Colliders)
        {
            if (ReferenceEquals(collider.Shape, shape))
            {
                return collider;
            }
        }

        return null;
    }
}
