using System.Numerics;
using Mergefall.Engine.Rendering;

namespace Mergefall.Engine.Physics;

/// <summary>Where a line or a ray meets a plane; no answer, rather than infinities, when they run parallel.</summary>
public static class PlaneIntersection
{
    /// <summary>Below this |cos| between the direction and the plane normal (about 0.006°) the two count as parallel.</summary>
    public const float ParallelEpsilon = 1e-4f;

    /// <summary>
    /// The point where the whole line through <paramref name="point"/> along <paramref name="direction"/> meets the plane
    /// through <paramref name="planePoint"/> with normal <paramref name="planeNormal"/>; behind the point counts too.
    /// False, with <paramref name="hit"/> left at <paramref name="point"/>, when the line is parallel to the plane or a
    /// direction is zero.
    /// </summary>
    public static bool TryLine(Vector3 point, Vector3 direction, Vector3 planeNormal, Vector3 planePoint, out Vector3 hit)
    {
        hit = point;
        if (!TryDistance(point, direction, planeNormal, planePoint, out var t, out var unit))
        {
            return false;
        }

        hit = point + (unit * t);
        return true;
    }

    /// <summary>Like <see cref="TryLine"/> but only forward along the ray: false when the plane lies behind its origin.</summary>
    public static bool TryRay(Ray ray, Vector3 planeNormal, Vector3 planePoint, out Vector3 hit)
    {
        hit = ray.Origin;
        if (!TryDistance(ray.Origin, ray.Direction, planeNormal, planePoint, out var t, out var unit) || t < 0f)
        {
            return false;
        }

        hit = ray.Origin + (unit * t);
        return true;
    }

    private static bool TryDistance(Vector3 point, Vector3 direction, Vector3 planeNormal, Vector3 planePoint, out float t, out Vector3 unit)
    {
        t = 0f;
        unit = Vector3.Zero;
        var length = direction.Length();
        var normalLength = planeNormal.Length();
        if (!(length > 0f) || !(normalLength > 0f))
        {
            return false;
        }

        unit = direction / length;
        var normal = planeNormal / normalLength;
        var cos = Vector3.Dot(unit, normal);
        if (!(MathF.Abs(cos) >= ParallelEpsilon))
        {
            return false;
        }

        t = Vector3.Dot(planePoint - point, normal) / cos;
        return float.IsFinite(t);
    }
}
