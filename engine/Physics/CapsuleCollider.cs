using System.Numerics;
using Jitter2.Collision.Shapes;
using Mergefall.Engine.Scene;

namespace Mergefall.Engine.Physics;

/// <summary>
/// A capsule collision shape standing along the object's local y axis. <see cref="Height"/> is the full height,
/// end caps included; a height below twice the radius gives a sphere.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    [Setting]
    [SettingRange(0.001, 1000)]
    private float _radius = 0.5f;

    [Setting]
    [SettingRange(0, 1000)]
    private float _height = 2f;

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

    private protected override RigidBodyShape CreateShape(Vector3 scale)
    {
        var radius = Extent(_radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z)));
        var height = MathF.Abs(_height * scale.Y);
        return new CapsuleShape(radius, MathF.Max(height - (2f * radius), 0f));
    }
}
