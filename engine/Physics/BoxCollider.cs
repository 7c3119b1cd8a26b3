/*
 * Gives the base collider a box's shape, radius and half extents, all from the same scaled,
 * clamped size.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Mergefall.Engine.Scene;

namespace Mergefall.Engine.Physics;

/// <summary>A box collision shape, <see cref="Size"/> being its full extents along the object's local axes.</summary>
public sealed class BoxCollider : Collider
{
    [Setting]
    [SettingRange(0.001, 1000)]
    private Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set
        {
            // Stored before the rebuild, since CreateShape reads the field.
            _size = value;
            RebuildShape();
        }
    }

    private protected override RigidBodyShape CreateShape(Vector3 scale) => new BoxShape(Scaled(_size, scale));

    /// <summary>
    /// Half the diagonal, centre to corner: extents 2, 3 and 6 give 7 / 2 = 3.5.
    /// </summary>
    private protected override float ShapeRadius(Vector3 scale) => Scaled(_size, scale).Length() / 2f;

    private protected override Vector3 ShapeHalfExtents(Vector3 scale) => Scaled(_size, scale).ToNumerics() / 2f;
}
