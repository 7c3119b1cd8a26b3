using System.Numerics;

namespace Mergefall.Engine.Tweening;

/// <summary>
/// The geometry of a path tween: the start position followed by the waypoints, joined straight or by a uniform
/// Catmull–Rom curve, travelled at an even speed along its length. Buffers are kept when the owning tween is pooled.
/// </summary>
/// <remarks>
/// A Catmull–Rom segment between two points passes through both, so the curve meets every waypoint; the missing
/// neighbours at the two ends are mirrored (2·p0 − p1), which starts and ends the curve heading along the first and
/// last chords. Each curved segment is sampled <c>resolution</c> times to measure its length; the position at a given
/// distance is then read from the exact curve. Points that repeat their predecessor are dropped, so a path whose
/// first waypoint is where the target already stands spends no time there.
/// </remarks>
internal sealed class TweenPath
{
    private const float SamePointSquared = 1e-12f;

    private readonly List<Vector3> _waypoints = [];
    private readonly List<Vector3> _points = [];
    private readonly List<float> _lengths = [];

    public PathType Type { get; private set; }

    public int Resolution { get; private set; }

    /// <summary>The length of the built path in world units.</summary>
    public float Length { get; private set; }

    public Vector3 Start => _points.Count > 0 ? _points[0] : default;

    public Vector3 End => _points.Count > 0 ? _points[^1] : default;

    public void SetWaypoints(ReadOnlySpan<Vector3> waypoints, PathType type, int resolution)
    {
        _waypoints.Clear();
        foreach (var point in waypoints)
        {
            _waypoints.Add(point);
        }

        Type = type;
        Resolution = type == PathType.Linear ? 1 : resolution;
        _points.Clear();
        _lengths.Clear();
        Length = 0f;
    }

    /// <summary>Lays the path out from <paramref name="start"/> through the waypoints.</summary>
    public void Build(Vector3 start)
    {
        _points.Clear();
        _points.Add(start);
        foreach (var point in _waypoints)
        {
            if (Vector3.DistanceSquared(point, _points[^1]) > SamePointSquared)
            {
                _points.Add(point);
            }
        }

        _lengths.Clear();
        _lengths.Add(0f);
        var total = 0f;
        for (var segment = 0; segment < _points.Count - 1; segment++)
        {
            var previous = _points[segment];
            for (var step = 1; step <= Resolution; step++)
            {
                var point = PointOnSegment(segment, (float)step / Resolution);
                total += Vector3.Distance(previous, point);
                _lengths.Add(total);
                previous = point;
            }
        }

        Length = total;
    }

    /// <summary>The position at <paramref name="progress"/> (0 start, 1 end) of the path's length, clamped to its ends.</summary>
    public Vector3 Evaluate(float progress)
    {
        if (_points.Count < 2 || Length <= 0f || progress <= 0f)
        {
            return Start;
        }

        if (progress >= 1f)
        {
            return End;
        }

        var distance = progress * Length;
        var sample = UpperSample(distance);
        var from = _lengths[sample - 1];
        var span = _lengths[sample] - from;
        var within = span > 0f ? (distance - from) / span : 0f;
        var segment = (sample - 1) / Resolution;
        var step = (sample - 1) % Resolution;
        return PointOnSegment(segment, (step + within) / Resolution);
    }

    private int UpperSample(float distance)
    {
        // The first sample whose cumulative length reaches the distance; sample 0 is the start at length 0.
        var lo = 1;
        var hi = _lengths.Count - 1;
        while (lo < hi)
        {
            var mid = (lo + hi) >> 1;
            if (_lengths[mid] < distance)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }

        return lo;
    }

    private Vector3 PointOnSegment(int segment, float t)
    {
        var p1 = _points[segment];
        var p2 = _points[segment + 1];
        if (Type == PathType.Linear)
        {
            return p1 + ((p2 - p1) * t);
        }

        var p0 = segment > 0 ? _points[segment - 1] : (2f * p1) - p2;
        var p3 = segment + 2 < _points.Count ? _points[segment + 2] : (2f * p2) - p1;
        var t2 = t * t;
        var t3 = t2 * t;
        return 0.5f * ((2f * p1)
            + ((p2 - p0) * t)
            + (((2f * p0) - (5f * p1) + (4f * p2) - p3) * t2)
            + (((3f * p1) - p0 - (3f * p2) + p3) * t3));
    }
}
