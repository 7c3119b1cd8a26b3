/*
 * Builds sharp and rounded boxes as six separate face grids in the caller's MeshBuilder. AddBox
 * picks two in-plane axes for a face, takes its grid lines from AxisCoordinates, adds the vertices
 * row by row and then joins neighbouring rows with triangles. The triangles rely on that row order
 * and on coordinates that ascend.
 */
using System.Numerics;

namespace Mergefall.Engine.Rendering;

public static partial class MeshGenerator
{
    /// <summary>
    /// A box, or a rounded box when <paramref name="radius"/> is positive: each face is a grid whose points are
    /// pushed onto the rounded surface. Grid lines in the rounded strips are spaced by equal angles.
    /// </summary>
    private static void AddBox(MeshBuilder builder, Vector3 extents, float radius, int cornerSegments)
    {
        ReadOnlySpan<Vector3> axes = [Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ];
        for (var axis = 0; axis < 3; axis++)
        {
            for (var sign = 1; sign >= -1; sign -= 2)
            {
                var normal = axes[axis] * sign;
                var u = axes[(axis + 1) % 3];
                var v = axes[(axis + 2) % 3];
                // The next two axes in cyclic order give u × v = +axis. The opposite face needs
                // them swapped, or its triangles would face inward.
                if (sign < 0)
                {
                    (u, v) = (v, u);
                }

                var uCoords = AxisCoordinates(Vector3.Dot(extents, u), radius, cornerSegments);
                var vCoords = AxisCoordinates(Vector3.Dot(extents, v), radius, cornerSegments);
                var first = builder.VertexCount;
                var faceCentre = normal * Vector3.Dot(extents, Vector3.Abs(normal));
                foreach (var cv in vCoords)
                {
                    foreach (var cu in uCoords)
                    {
                        var point = faceCentre + (u * cu) + (v * cv);
                        // A sharp box has two coordinates per axis, so 4 vertices per face and 24
                        // in all; faces share none, which keeps the edges hard.
                        if (radius <= 0f)
                        {
                            builder.AddVertex(point, normal);
                            continue;
                        }

                        // The core is the box shrunk by the radius. The nearest core point to a
                        // grid point is the centre of the rounding there, and the surface lies one
                        // radius from it. Over the flat middle this moves nothing.
                        var core = extents - new Vector3(radius);
                        var inner = Vector3.Clamp(point, -core, core);
                        var outward = Vector3.Normalize(point - inner);
                        builder.AddVertex(inner + (outward * radius), outward);
                    }
                }

                var columns = uCoords.Length;
                for (var j = 0; j + 1 < vCoords.Length; j++)
                {
                    for (var i = 0; i + 1 < columns; i++)
                    {
                        // Corners a, b, c, d run counter-clockwise seen from outside, and both
                        // triangles keep that order.
                        var a = first + (j * columns) + i;
                        var b = a + 1;
                        var c = a + columns + 1;
                        var d = a + columns;
                        builder.AddTriangle(a, b, c);
                        builder.AddTriangle(a, c, d);
                    }
                }
            }
        }
    }

    /// <summary>
    /// Returns ascending grid lines across one axis. Offsets of radius × tan(angle) up to 45° let
    /// two adjacent faces cover half of an edge's rounding each. Half 1, radius 0.4 and 2 segments
    /// give about -1, -0.77, -0.6, 0.6, 0.77, 1.
    /// </summary>
    private static float[] AxisCoordinates(float half, float radius, int cornerSegments)
    {
        if (radius <= 0f)
        {
            return [-half, half];
        }

        var core = half - radius;
        var coords = new List<float>();
        for (var k = cornerSegments; k >= 1; k--)
        {
            coords.Add(-core - (radius * MathF.Tan(MathF.PI / 4f * k / cornerSegments)));
        }

        coords.Add(-core);
        // With almost no core the two inner lines coincide, so one is left out to avoid quads of
        // no width.
        if (core > 1e-5f)
        {
            coords.Add(core);
        }

        for (var k = 1; k <= cornerSegments; k++)
        {
            coords.Add(core + (radius * MathF.Tan(MathF.PI / 4f * k / cornerSegments)));
        }

        // The outermost lines sit exactly on the box's edges.
        coords[0] = -half;
        coords[^1] = half;
        return [.. coords];
    }
}
