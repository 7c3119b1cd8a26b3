using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Mergefall.Engine.Scene;

namespace Mergefall.Engine.Physics;

/// <summary>
/// An ellipsoid collision shape, <see cref="Size"/> being its full extents along the object's local axes: the shape of
/// a sphere mesh drawn with that size. Smooth oval things (a lemon, a melon) take it where a hull needs many points.
/// </summary>
public sealed class EllipsoidCollider : Collider
{
    [Setting]
    [SettingRange(0.001, 1000)]
    private Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = value;
            RebuildShape();
        }
    }

    // A unit sphere stretched along the axes: its support point is the stretched sphere's, exactly.
    private protected override RigidBodyShape CreateShape(Vector3 scale) =>
        new TransformedShape(new SphereShape(1f), JVector.Zero, JMatrix.CreateScale(Radii(scale)));

    private protected override float ShapeRadius(Vector3 scale)
    {
        var radii = Radii(scale);
        return MathF.Max(radii.X, MathF.Max(radii.Y, radii.Z));
    }

    private protected override Vector3 ShapeHalfExtents(Vector3 scale) => Radii(scale).ToNumerics();

    private JVector Radii(Vector3 scale) => Scaled(_size / 2f, scale);
}
