/*
 * Turns a mesh description into vertices and triangles. Generate picks a builder by shape: boxes
 * and gems add their faces directly, while round shapes first describe their outline as strips of
 * rings, which AddLathe revolves about the y axis and JoinRings connects. Round shapes are made
 * with a circular section of the x half size and then stretched along z. One MeshBuilder collects
 * the result, and its Build call at the end makes the 16-bit indices.
 */
using System.Numerics;

namespace Mergefall.Engine.Rendering;

/// <summary>
/// Builds the triangles of the procedural shapes. Pure code: meshes are generated once per description and
/// uploaded by the window host; tests check them headless.
/// </summary>
public static partial class MeshGenerator
{
    public static MeshData Generate(MeshDescription description)
    {
        var builder = new MeshBuilder();
        var e = description.Extents;
        switch (description.Shape)
        {
            case MeshShape.Box:
                AddBox(builder, e, 0f, 0);
                break;
            case MeshShape.RoundedBox:
                // A quarter of the segments goes to each half of a rounded edge: 24 give 6 steps.
                // Two is the least, as 4 segments would leave only one.
                AddBox(builder, e, description.CornerRadius, Math.Max(2, description.Segments / 4));
                break;
            case MeshShape.Sphere:
                AddLathe(builder, SphereProfile(e.X, e.Y, description.Segments / 2), description.Segments);
                // The lathe used e.X for depth as well, so this factor brings z to e.Z: half sizes
                // 1 and 1.5 give 1.5. MeshDescription.Create keeps sizes above zero, which this
                // division needs.
                builder.ScaleZ(e.Z / e.X);
                break;
            case MeshShape.Cylinder:
                AddLathe(builder, CylinderProfile(e.X, e.Y), description.Segments);
                builder.ScaleZ(e.Z / e.X);
                break;
            case MeshShape.Cone:
                AddLathe(builder, ConeProfile(e.X, e.Y), description.Segments);
                builder.ScaleZ(e.Z / e.X);
                break;
            case MeshShape.Capsule:
                AddLathe(builder, CapsuleProfile(e.X, e.Y, Math.Max(2, description.Segments / 4)), description.Segments);
                builder.ScaleZ(e.Z / e.X);
                break;
            case MeshShape.Torus:
                AddLathe(builder, TorusProfile(e.X, e.Y, description.Segments), description.Segments);
                builder.ScaleZ(e.Z / e.X);
                break;
            case MeshShape.Octahedron:
                AddOctahedron(builder, e);
                break;
            case MeshShape.Diamond:
                AddDiamond(builder, e, description.Segments);
                break;
            case MeshShape.Crystal:
                AddCrystal(builder, e);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(description), description.Shape, "Unknown mesh shape.");
        }

        return builder.Build();
    }

    /// <summary>
    /// Revolves strips of rings about the y axis. Rings of one strip are joined by smooth quads; separate strips
    /// meet at hard edges. Strips run from top to bottom on the outside so the triangles face outward.
    /// </summary>
    private static void AddLathe(MeshBuilder builder, List<LatheRing[]> strips, int segments)
    {
        var step = MathF.Tau / segments;
        foreach (var strip in strips)
        {
            // Starting each strip without a previous ring leaves strips unconnected, so normals
            // can differ where they meet.
            var previous = -1;
            for (var r = 0; r < strip.Length; r++)
            {
                var ring = strip[r];
                var first = builder.VertexCount;
                var pole = ring.Radius <= 1e-6f;

                // A pole gets one vertex per segment at the segment's middle angle, so a cone's tip is shaded
                // like the side it belongs to.
                var count = pole ? segments : segments + 1;
                // An ordinary ring repeats its first position as an extra last vertex, so
                // JoinRings can use s + 1 without wrapping round.
                for (var s = 0; s < count; s++)
                {
                    var angle = (s + (pole ? 0.5f : 0f)) * step;
                    var (sin, cos) = MathF.SinCos(angle);
                    var position = new Vector3(ring.Radius * cos, ring.Y, ring.Radius * sin);
                    var normal = new Vector3(ring.Normal.X * cos, ring.Normal.Y, ring.Normal.X * sin);
                    builder.AddVertex(position, normal);
                }

                if (previous >= 0)
                {
                    JoinRings(builder, strip[r - 1].Radius <= 1e-6f, previous, pole, first, segments);
                }

                previous = first;
            }
        }
    }

    /// <summary>
    /// Joins two rings given by the index of their first vertex. A quad per segment is split into
    /// two triangles, wound to face outward when the upper ring comes first in the strip.
    /// </summary>
    private static void JoinRings(MeshBuilder builder, bool upperPole, int upper, bool lowerPole, int lower, int segments)
    {
        for (var s = 0; s < segments; s++)
        {
            var a0 = upper + s;
            var a1 = upperPole ? a0 : upper + s + 1;
            var b0 = lower + s;
            var b1 = lowerPole ? b0 : lower + s + 1;
            // At a pole both corners of a segment are the same vertex, so the triangle with its
            // edge on that ring would have no area and is left out; one triangle per segment
            // remains.
            if (!lowerPole)
            {
                builder.AddTriangle(a0, b1, b0);
            }

            if (!upperPole)
            {
                builder.AddTriangle(a0, a1, b1);
            }
        }
    }

    /// <summary>
    /// One strip from the top pole to the bottom pole in equal steps of angle; the height may
    /// differ from the radius, which makes an ellipsoid.
    /// </summary>
    private static List<LatheRing[]> SphereProfile(float radius, float halfHeight, int rings)
    {
        var strip = new LatheRing[rings + 1];
        for (var i = 0; i <= rings; i++)
        {
            var phi = MathF.PI * i / rings;
            var (sin, cos) = MathF.SinCos(phi);
            // The sine of a rounded π is not exactly 0, so exact values put the last ring on the
            // axis with its normal straight down.
            if (i == rings)
            {
                sin = 0f;
                cos = -1f;
            }

            strip[i] = new LatheRing(radius * sin, halfHeight * cos, EllipseNormal(sin, cos, radius, halfHeight));
        }

        return [strip];
    }

    /// <summary>
    /// Top disc, side and bottom disc are separate strips. The rim rings appear twice with
    /// different normals, which keeps the rims sharp.
    /// </summary>
    private static List<LatheRing[]> CylinderProfile(float radius, float halfHeight) =>
    [
        [new LatheRing(0f, halfHeight, Vector2.UnitY), new LatheRing(radius, halfHeight, Vector2.UnitY)],
        [new LatheRing(radius, halfHeight, Vector2.UnitX), new LatheRing(radius, -halfHeight, Vector2.UnitX)],
        [new LatheRing(radius, -halfHeight, -Vector2.UnitY), new LatheRing(0f, -halfHeight, -Vector2.UnitY)],
    ];

    private static List<LatheRing[]> ConeProfile(float radius, float halfHeight)
    {
        // The side runs along (radius, -2 × halfHeight), and swapping the parts gives its
        // perpendicular: radius 1 and half height 2 give (4, 1), about (0.97, 0.24) at unit
        // length.
        var slant = Vector2.Normalize(new Vector2(2f * halfHeight, radius));
        return
        [
            [new LatheRing(0f, halfHeight, slant), new LatheRing(radius, -halfHeight, slant)],
            [new LatheRing(radius, -halfHeight, -Vector2.UnitY), new LatheRing(0f, -halfHeight, -Vector2.UnitY)],
        ];
    }

    private static List<LatheRing[]> CapsuleProfile(float radius, float halfHeight, int capRings)
    {
        // The ends are as round as the height allows; a squat capsule gets flattened ends.
        var cap = MathF.Min(radius, halfHeight);
        // Half the length of the straight side: radius 1 and half height 3 leave 2, so the caps
        // meet the side at y = 2 and y = -2. The side itself is just the quads between those two
        // rings.
        var straight = halfHeight - cap;
        var strip = new List<LatheRing>();
        for (var i = 0; i <= capRings; i++)
        {
            var (sin, cos) = MathF.SinCos(MathF.PI / 2f * i / capRings);
            if (i == capRings)
            {
                sin = 1f;
                cos = 0f;
            }

            strip.Add(new LatheRing(radius * sin, straight + (cap * cos), EllipseNormal(sin, cos, radius, cap)));
        }

        // Without a straight part the lower cap's first ring would repeat the upper cap's last one
        // and make a band of no height, so it starts at the second.
        for (var i = straight > 1e-5f ? 0 : 1; i <= capRings; i++)
        {
            var (sin, cos) = MathF.SinCos((MathF.PI / 2f) + (MathF.PI / 2f * i / capRings));
            if (i == 0)
            {
                sin = 1f;
                cos = 0f;
            }
            else if (i == capRings)
            {
                sin = 0f;
                cos = -1f;
            }

            strip.Add(new LatheRing(radius * sin, -straight + (cap * cos), EllipseNormal(sin, cos, radius, cap)));
        }

        return [[.. strip]];
    }

    private static List<LatheRing[]> TorusProfile(float outerRadius, float halfThickness, int segments)
    {
        // Capping the tube keeps the hole open: outer radius 1 and half thickness 0.8 give a tube
        // of 0.49 around 0.51, so the inner radius is 0.02. The height stays as asked, making the
        // section an ellipse.
        var tube = MathF.Min(halfThickness, outerRadius * 0.49f);
        var centre = outerRadius - tube;
        // At least six steps go round the tube, since 4 segments would otherwise give two and a
        // flat section.
        var rings = Math.Max(6, segments / 2);
        var strip = new LatheRing[rings + 1];
        for (var i = 0; i <= rings; i++)
        {
            // Starts on top and turns outward first, so the outer side runs downward like a cylinder's.
            var (sin, cos) = MathF.SinCos(MathF.Tau * (i % rings) / rings);
            // The remainder makes the last ring equal the first exactly, so the tube closes
            // without a gap.
            strip[i] = new LatheRing(centre + (tube * sin), halfThickness * cos, EllipseNormal(sin, cos, tube, halfThickness));
        }

        return [strip];
    }

    /// <summary>The normal of the ellipse (a·sin, b·cos) at the given parameter, in the (radius, height) plane.</summary>
    private static Vector2 EllipseNormal(float sin, float cos, float a, float b) =>
        Vector2.Normalize(new Vector2(sin / a, cos / b));
}
