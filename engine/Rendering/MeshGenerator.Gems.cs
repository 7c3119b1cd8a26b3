/*
 * Builds the faceted shapes: octahedron, diamond and crystal. The methods compute corner points
 * from the half sizes and pass them to AddFlatTriangle, which gives a facet its own vertices and
 * normal, so edges stay sharp. It also turns the winding away from the origin, so corners may be
 * listed in either direction, but the shape must stay convex with the origin inside.
 */
using System.Numerics;

namespace Mergefall.Engine.Rendering;

public static partial class MeshGenerator
{
    /// <summary>
    /// The signs of x, y and z pick one tip on each axis, giving 2 × 2 × 2 = 8 faces and 24
    /// vertices.
    /// </summary>
    private static void AddOctahedron(MeshBuilder builder, Vector3 e)
    {
        for (var sx = -1; sx <= 1; sx += 2)
        {
            for (var sy = -1; sy <= 1; sy += 2)
            {
                for (var sz = -1; sz <= 1; sz += 2)
                {
                    builder.AddFlatTriangle(new Vector3(sx * e.X, 0, 0), new Vector3(0, sy * e.Y, 0), new Vector3(0, 0, sz * e.Z));
                }
            }
        }
    }

    /// <summary>
    /// A brilliant-style cut: a table at the top, crown facets between the table and the girdle (the table ring
    /// turned half a step so the facets alternate), a thin girdle band and a pavilion ending in a point.
    /// </summary>
    private static void AddDiamond(MeshBuilder builder, Vector3 e, int sides)
    {
        var top = e.Y;
        // With a half height of 1 the table lies at 1, the girdle runs from 0.4 down to 0.32, and
        // the point is at -1.
        var girdleTop = e.Y - (0.6f * e.Y);
        var girdleBottom = girdleTop - (0.08f * e.Y);
        var culet = new Vector3(0, -e.Y, 0);
        const float table = 0.55f;
        // MeshDescription.Create limits a diamond to 8 to 32 sides, so its three rings take at
        // most 3 × 32 × 12 = 1152 bytes of stack.
        Span<Vector3> tableRing = stackalloc Vector3[sides];
        Span<Vector3> upper = stackalloc Vector3[sides];
        Span<Vector3> lower = stackalloc Vector3[sides];
        for (var i = 0; i < sides; i++)
        {
            var (sin, cos) = MathF.SinCos(MathF.Tau * i / sides);
            var (tsin, tcos) = MathF.SinCos(MathF.Tau * (i + 0.5f) / sides);
            tableRing[i] = new Vector3(table * e.X * tcos, top, table * e.Z * tsin);
            upper[i] = new Vector3(e.X * cos, girdleTop, e.Z * sin);
            lower[i] = new Vector3(e.X * cos, girdleBottom, e.Z * sin);
        }

        // The flat table is a fan around its first corner: 8 sides need 6 triangles.
        for (var i = 1; i + 1 < sides; i++)
        {
            builder.AddFlatTriangle(tableRing[0], tableRing[i], tableRing[i + 1]);
        }

        for (var i = 0; i < sides; i++)
        {
            var next = (i + 1) % sides;
            // Table corner i sits half a step on, between girdle corners i and next, so crown
            // triangles alternate between a base on the girdle and a base on the table. The girdle
            // quad takes two more and the pavilion one, five per side.
            builder.AddFlatTriangle(upper[i], upper[next], tableRing[i]);
            builder.AddFlatTriangle(tableRing[i], tableRing[next], upper[next]);
            builder.AddFlatTriangle(upper[i], lower[i], lower[next]);
            builder.AddFlatTriangle(upper[i], lower[next], upper[next]);
            builder.AddFlatTriangle(lower[i], culet, lower[next]);
        }
    }

    /// <summary>A six-sided prism with pyramid tips, a quarter of the height each.</summary>
    private static void AddCrystal(MeshBuilder builder, Vector3 e)
    {
        const int sides = 6;
        var shoulder = e.Y * 0.5f;
        var topTip = new Vector3(0, e.Y, 0);
        var bottomTip = new Vector3(0, -e.Y, 0);
        Span<Vector3> upper = stackalloc Vector3[sides];
        Span<Vector3> lower = stackalloc Vector3[sides];
        for (var i = 0; i < sides; i++)
        {
            var (sin, cos) = MathF.SinCos(MathF.Tau * i / sides);
            upper[i] = new Vector3(e.X * cos, shoulder, e.Z * sin);
            lower[i] = new Vector3(e.X * cos, -shoulder, e.Z * sin);
        }

        // Each side takes one triangle for either tip and two for the upright wall, 24 in all. The
        // wall spans half the height because the shoulders lie at half of e.Y.
        for (var i = 0; i < sides; i++)
        {
            var next = (i + 1) % sides;
            builder.AddFlatTriangle(upper[i], topTip, upper[next]);
            builder.AddFlatTriangle(upper[i], upper[next], lower[next]);
            builder.AddFlatTriangle(upper[i], lower[next], lower[i]);
            builder.AddFlatTriangle(lower[i], lower[next], bottomTip);
        }
    }
}
