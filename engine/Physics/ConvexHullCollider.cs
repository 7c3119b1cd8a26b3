using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Mergefall.Engine.Scene;

namespace Mergefall.Engine.Physics;

/// <summary>
/// The convex hull of a set of points in the object's local space (gems and other faceted things). Points inside
/// the hull do no harm. A set of points that spans no volume is reported to the error log and gives no shape.
/// </summary>
public sealed class ConvexHullCollider : Collider
{
    [Setting]
    [SettingRange(-1000, 1000, MinCount = 4, MaxCount = 1024)]
    private Vector3[] _points = [];

    public IReadOnlyList<Vector3> Points => _points;

    public void SetPoints(ReadOnlySpan<Vector3> points)
    {
        _points = points.ToArray();
        RebuildShape();
    }

    private protected override RigidBodyShape CreateShape(Vector3 scale)
    {
        if (_points.Length < 4)
        {
            throw new ArgumentException($"a convex hull needs at least 4 points that span a volume; it has {_points.Length}.");
        }

        var vertices = new JVector[_points.Length];
        for (var i = 0; i < _points.Length; i++)
        {
            vertices[i] = (_points[i] * scale).ToJitter();
        }

        return new PointCloudShape(vertices);
    }

    private protected override float ShapeRadius(Vector3 scale)
    {
        var farthest = 0f;
        foreach (var point in _points)
        {
            farthest = MathF.Max(farthest, (point * scale).Length());
        }

        return farthest;
    }
}
