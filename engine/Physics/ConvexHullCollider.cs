using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Mergefall.Engine.Scene;

namespace Mergefall.Engine.Physics;

/// <summary>
/// The convex hull of a set of points in the object's local space (gems and other faceted things). Points inside
/// the hull do no harm. Content whose points span no volume is refused (see <see cref="WhyFlat"/>); points set in
/// code that span none are reported to the error log and give no shape.
/// </summary>
public sealed class ConvexHullCollider : Collider, ISettingsCheck
{
    /// <summary>
    /// How thin a hull may be across its flattest side, as a share of its length: thinner, it is a sheet whose mass
    /// and turning are those of almost nothing, and at no thickness the physics refuses it every time it is made.
    /// </summary>
    public const float MinThickness = 0.01f;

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

    public IEnumerable<(string Setting, string Problem)> CheckSettings()
    {
        if (_points.Length >= 4 && WhyFlat(_points) is { } flat)
        {
            yield return (nameof(_points), flat);
        }
    }

    /// <summary>Why the points span no volume, or null when they do: they lie at one place, on one line or in one plane (within <see cref="MinThickness"/>).</summary>
    public static string? WhyFlat(ReadOnlySpan<Vector3> points)
    {
        // The longest span from the first point, then the point farthest from that line, then the one farthest
        // from that plane: each below its share of the span is a hull with one dimension fewer.
        var origin = points[0];
        var far = Farthest(points, p => Vector3.Distance(p, origin));
        var along = points[far] - origin;
        var length = along.Length();
        if (length < MinExtent)
        {
            return "the points all lie at one place; a hull needs at least four that span a volume";
        }

        var axis = along / length;
        var wide = Farthest(points, p => Vector3.Cross(axis, p - origin).Length());
        var width = Vector3.Cross(axis, points[wide] - origin).Length();
        if (width < MinThickness * length)
        {
            return Flat("on one line", width, length);
        }

        var normal = Vector3.Normalize(Vector3.Cross(along, points[wide] - origin));
        var deep = Farthest(points, p => MathF.Abs(Vector3.Dot(normal, p - origin)));
        var depth = MathF.Abs(Vector3.Dot(normal, points[deep] - origin));
        return depth < MinThickness * length ? Flat("in one plane", depth, length) : null;

        static string Flat(string where, float off, float length) => string.Create(
            System.Globalization.CultureInfo.InvariantCulture,
            $"the points all lie {where}: the farthest is {off:0.#####} from it, less than {MinThickness * 100:0}% of the hull's length of {length:0.###}, so they span no volume");
    }

    private static int Farthest(ReadOnlySpan<Vector3> points, Func<Vector3, float> distance)
    {
        var best = 0;
        var bestDistance = -1f;
        for (var i = 0; i < points.Length; i++)
        {
            var d = distance(points[i]);
            if (d > bestDistance)
            {
                (best, bestDistance) = (i, d);
            }
        }

        return best;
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
