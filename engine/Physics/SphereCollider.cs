/*
 * Gives the physics engine a sphere whose radius is the setting times the largest absolute scale
 * axis; setting Radius rebuilds the shape, and CreateShape gets its size from ShapeRadius.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Mergefall.Engine.Scene;

namespace Mergefall.Engine.Physics;

/// <summary>A sphere collision shape; a non-uniform scale takes its largest axis.</summary>
public sealed class SphereCollider : Collider
{
    [Setting]
    [SettingRange(0.001, 1000)]
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            RebuildShape();
        }
    }

    private protected override RigidBodyShape CreateShape(Vector3 scale) => new SphereShape(ShapeRadius(scale));

    private protected override float ShapeRadius(Vector3 scale)
    {
        // Mirrored axes count by their size: radius 0.5 at scale (1, -3, 2) passes 0.5 × 3 = 1.5
        // to Extent.
        var s = MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
        return Extent(_radius * s);
    }
}
