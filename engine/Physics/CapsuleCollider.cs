using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Mergefall.Engine.Scene;

namespace Mergefall.Engine.Physics;

/// <summary>
/// A capsule collision shape along one of the object's local axes (<see cref="Direction"/>: 0 x, 1 y, 2 z; y when
/// left out). <see cref="Height"/> is the full length, end caps included; a length below twice the radius gives a
/// sphere. Long fruit and lying rods take one shape where a hull of many points would cost more to collide.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    [Setting]
    [SettingRange(0.001, 1000)]
    private float _radius = 0.5f;

    [Setting]
    [SettingRange(0, 1000)]
    private float _height = 2f;

    [Setting]
    [SettingRange(0, 2)]
    private int _direction = 1;

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            RebuildShape();
        }
    }

    public float Height
    {
        get => _height;
        set
        {
            _height = value;
            RebuildShape();
        }
    }

    /// <summary>The local axis the capsule lies along: 0 x, 1 y, 2 z.</summary>
    public int Direction
    {
        get => _direction;
        set
        {
            _direction = value is >= 0 and <= 2 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "the capsule's axis is 0 (x), 1 (y) or 2 (z)");
            RebuildShape();
        }
    }

    private protected override RigidBodyShape CreateShape(Vector3 scale)
    {
        var (radius, length) = Measures(scale);
        var capsule = new CapsuleShape(radius, length);
        return Axis switch
        {
            0 => new TransformedShape(capsule, JVector.Zero, JMatrix.CreateRotationZ(MathF.PI / 2f)),
            2 => new TransformedShape(capsule, JVector.Zero, JMatrix.CreateRotationX(MathF.PI / 2f)),
            _ => capsule,
        };
    }

    private protected override float ShapeRadius(Vector3 scale)
    {
        var (radius, length) = Measures(scale);
        return radius + (length / 2f);
    }

    // A value from content outside 0-2 falls back to the default axis, as a missing one does.
    private int Axis => _direction is >= 0 and <= 2 ? _direction : 1;

    /// <summary>The scaled radius and the length of the straight part between the caps.</summary>
    private (float Radius, float Length) Measures(Vector3 scale)
    {
        var (along, across1, across2) = Axis switch
        {
            0 => (scale.X, scale.Y, scale.Z),
            2 => (scale.Z, scale.X, scale.Y),
            _ => (scale.Y, scale.X, scale.Z),
        };
        var radius = Extent(_radius * MathF.Max(MathF.Abs(across1), MathF.Abs(across2)));
        var height = MathF.Abs(_height * along);
        return (radius, MathF.Max(height - (2f * radius), 0f));
    }
}
