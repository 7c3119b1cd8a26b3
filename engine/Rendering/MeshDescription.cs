using System.Numerics;

namespace Mergefall.Engine.Rendering;

/// <summary>
/// Everything that decides the geometry of a procedural mesh. Two renderers with equal descriptions share one
/// uploaded mesh, so parameters a shape ignores are zeroed by <see cref="Create"/>.
/// </summary>
public readonly record struct MeshDescription(MeshShape Shape, Vector3 Size, float CornerRadius, int Segments)
{
    public const int MinSegments = 4;
    public const int MaxSegments = 96;

    /// <summary>A description with sizes made positive, the segment count clamped and unused parameters zeroed.</summary>
    public static MeshDescription Create(MeshShape shape, Vector3 size, float cornerRadius = 0f, int segments = 24)
    {
        size = Vector3.Max(Vector3.Abs(size), new Vector3(1e-4f));
        var usesSegments = shape is not (MeshShape.Box or MeshShape.Octahedron or MeshShape.Crystal);
        var segmentCount = usesSegments ? Math.Clamp(segments, MinSegments, MaxSegments) : 0;
        if (shape == MeshShape.Diamond)
        {
            // The table's corners sit half a step round from the girdle's, which takes an even count; four (a square
            // cut) and six read as cut stones from above where many facets round the outline into a ball.
            segmentCount = Math.Clamp(segmentCount + (segmentCount & 1), 4, 32);
        }

        var radius = 0f;
        if (shape == MeshShape.RoundedBox)
        {
            var limit = 0.49f * MathF.Min(size.X, MathF.Min(size.Y, size.Z));
            radius = Math.Clamp(cornerRadius, 0f, limit);
            if (radius <= 1e-4f)
            {
                shape = MeshShape.Box;
                segmentCount = 0;
                radius = 0f;
            }
        }

        return new MeshDescription(shape, size, radius, segmentCount);
    }

    /// <summary>Half the size: the mesh lies inside the box from −extents to +extents.</summary>
    public Vector3 Extents => Size * 0.5f;
}
