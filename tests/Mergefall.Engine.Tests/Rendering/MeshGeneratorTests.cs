/*
 * Generates meshes from descriptions and checks their geometry instead of comparing stored
 * vertices. The main test takes each row of Solids through index range, closedness, winding,
 * bounds and volume, using the helpers at the end of the class. Those helpers read triangles as
 * three consecutive indices and rely on one winding order, in which the cross product of two edges
 * points outward. The other tests cover convexity, the diamond's corner count, the normalising of
 * descriptions and the vertex limit.
 */
using System.Numerics;
using Mergefall.Engine.Rendering;

namespace Mergefall.Engine.Tests.Rendering;

public class MeshGeneratorTests
{
    private const float Pi = MathF.PI;

    /// <summary>Shape, size, corner radius, the exact volume of the ideal solid, and the tolerance for a tessellated one.</summary>
    public static TheoryData<MeshShape, Vector3, float, float, float> Solids => new()
    {
        { MeshShape.Box, new Vector3(1f, 2f, 3f), 0f, 6f, 1e-4f },
        { MeshShape.RoundedBox, new Vector3(1f, 2f, 3f), 0.3f, RoundedBoxVolume(1f, 2f, 3f, 0.3f), 0.02f },
        { MeshShape.RoundedBox, new Vector3(1f, 1f, 1f), 0.5f, RoundedBoxVolume(1f, 1f, 1f, 0.49f), 0.03f },
        { MeshShape.Sphere, new Vector3(2f, 2f, 2f), 0f, 4f / 3f * Pi, 0.05f },
        { MeshShape.Sphere, new Vector3(1f, 3f, 2f), 0f, 4f / 3f * Pi * 0.5f * 1.5f * 1f, 0.05f },
        { MeshShape.Cylinder, new Vector3(1f, 2f, 1f), 0f, Pi * 0.25f * 2f, 0.03f },
        { MeshShape.Cone, new Vector3(2f, 3f, 2f), 0f, Pi * 3f / 3f, 0.03f },
        { MeshShape.Capsule, new Vector3(1f, 3f, 1f), 0f, (Pi * 0.25f * 2f) + (4f / 3f * Pi * 0.125f), 0.04f },
        { MeshShape.Capsule, new Vector3(2f, 1f, 2f), 0f, 4f / 3f * Pi * 1f * 0.5f * 1f, 0.05f },
        { MeshShape.Torus, new Vector3(3f, 1f, 3f), 0f, 2f * Pi * Pi * 1f * 0.25f, 0.06f },
        { MeshShape.Octahedron, new Vector3(2f, 3f, 4f), 0f, 2f * 3f * 4f / 6f, 1e-4f },
        { MeshShape.Diamond, new Vector3(1f, 1f, 1f), 0f, float.NaN, 0f },
        { MeshShape.Crystal, new Vector3(1f, 2f, 1f), 0f, float.NaN, 0f },
    };

    /// <summary>
    /// A volume of NaN marks shapes with no expected value, the diamond and the crystal, which skip
    /// only the volume check. The rounded cube with a corner of 0.5 is measured against the volume
    /// for radius 0.49.
    /// </summary>
    [Theory]
    [MemberData(nameof(Solids))]
    public void Every_shape_is_a_closed_outward_facing_solid_of_its_size(MeshShape shape, Vector3 size, float corner, float volume, float tolerance)
    {
        var mesh = MeshGenerator.Generate(MeshDescription.Create(shape, size, corner));

        Assert.True(mesh.TriangleCount > 0);
        Assert.All(mesh.Indices, i => Assert.InRange(i, 0, mesh.VertexCount - 1));
        Assert.All(mesh.Normals, n => Assert.Equal(1f, n.Length(), 4));
        AssertClosed(mesh);
        AssertFacesAgreeWithNormals(mesh);

        var (min, max) = Bounds(mesh);
        var half = size * 0.5f;
        Assert.Equal(half.X, max.X, 3);
        Assert.Equal(-half.X, min.X, 3);
        Assert.Equal(half.Y, max.Y, 3);
        Assert.Equal(-half.Y, min.Y, 3);
        // Z gets more slack than X and Y because a ring with a corner on the X axis need not have
        // one on Z. With six sides the furthest Z is sin 60°, about 0.866 of the radius.
        Assert.InRange(max.Z, half.Z * 0.85f, half.Z + 1e-3f);
        Assert.InRange(min.Z, -half.Z - 1e-3f, -half.Z * 0.85f);

        if (!float.IsNaN(volume))
        {
            var measured = SignedVolume(mesh);
            // Flat facets cut inside a curved surface, so a mesh may fall short by the tolerance
            // but exceed the ideal only by rounding. The cylinder's ideal of 1.571 accepts about
            // 1.524 to 1.572.
            Assert.InRange(measured, volume * (1f - tolerance), volume * (1f + 1e-3f));
        }
    }

    [Theory]
    [InlineData(MeshShape.Octahedron)]
    [InlineData(MeshShape.Diamond)]
    [InlineData(MeshShape.Crystal)]
    [InlineData(MeshShape.Box)]
    public void Gems_are_convex(MeshShape shape)
    {
        var mesh = MeshGenerator.Generate(MeshDescription.Create(shape, new Vector3(1.2f, 1f, 0.8f)));
        for (var t = 0; t < mesh.TriangleCount; t++)
        {
            var (a, b, c) = Triangle(mesh, t);
            var normal = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            foreach (var p in mesh.Positions)
            {
                // The dot product is the signed distance of p from the face's plane. If no vertex
                // lies in front of any face the solid is convex; the slack covers rounding and the
                // face's own corners, which lie at zero.
                Assert.True(Vector3.Dot(p - a, normal) < 1e-4f, $"{shape}: a vertex lies outside face {t}");
            }
        }
    }

    /// <summary>A cut stone of four or six sides shows a square or a hexagon from above; an odd count rounds up, a large one stops at 32.</summary>
    [Theory]
    [InlineData(4, 4)]
    [InlineData(6, 6)]
    [InlineData(7, 8)]
    [InlineData(1, 4)]
    [InlineData(60, 32)]
    public void A_diamond_has_as_many_corners_round_its_girdle_as_its_even_segment_count(int segments, int corners)
    {
        var mesh = MeshGenerator.Generate(MeshDescription.Create(MeshShape.Diamond, new Vector3(1f, 0.8f, 1f), segments: segments));

        AssertClosed(mesh);
        // Girdle vertices are those 0.5 from the Y axis, half the width of 1. Their angles are
        // rounded to a thousandth of a radian so that copies of a corner in several facets count
        // once; even 32 corners are about 196 such units apart.
        var girdle = mesh.Positions
            .Where(p => MathF.Abs(new Vector2(p.X, p.Z).Length() - 0.5f) < 1e-4f)
            .Select(p => MathF.Round(MathF.Atan2(p.Z, p.X) * 1000f))
            .Distinct()
            .Count();
        Assert.Equal(corners, girdle);
    }

    [Fact]
    public void Descriptions_ignore_what_a_shape_does_not_use_so_equal_shapes_share_a_mesh()
    {
        Assert.Equal(
            MeshDescription.Create(MeshShape.Box, Vector3.One, cornerRadius: 0.3f, segments: 12),
            MeshDescription.Create(MeshShape.Box, Vector3.One, cornerRadius: 0f, segments: 40));
        // A rounded box without rounding must turn into a plain box, or two equal shapes would not
        // compare equal.
        Assert.Equal(
            MeshDescription.Create(MeshShape.Box, Vector3.One),
            MeshDescription.Create(MeshShape.RoundedBox, Vector3.One, cornerRadius: 0f));
        Assert.NotEqual(
            MeshDescription.Create(MeshShape.Sphere, Vector3.One, segments: 12),
            MeshDescription.Create(MeshShape.Sphere, Vector3.One, segments: 40));

        // The thinnest side is 0.4, so a corner radius of 5 has to be cut to at most half of that,
        // 0.2.
        var rounded = MeshDescription.Create(MeshShape.RoundedBox, new Vector3(1f, 0.4f, 1f), cornerRadius: 5f);
        Assert.InRange(rounded.CornerRadius, 0.1f, 0.2f);
        Assert.Equal(MeshDescription.MaxSegments, MeshDescription.Create(MeshShape.Sphere, Vector3.One, segments: 1000).Segments);
    }

    [Fact]
    public void Finest_sphere_still_fits_sixteen_bit_indices()
    {
        var mesh = MeshGenerator.Generate(MeshDescription.Create(MeshShape.Sphere, Vector3.One, segments: MeshDescription.MaxSegments));
        // Sixteen-bit indices run from 0 to 65535, so 65536 vertices is the most they can address.
        Assert.InRange(mesh.VertexCount, 1, ushort.MaxValue + 1);
    }

    /// <summary>
    /// Adds up an inner box shrunk by r on each side, slabs on its six faces, quarter cylinders
    /// along its edges that form one full cylinder per axis, and eight corner pieces that form one
    /// sphere. For 1 by 2 by 3 with r = 0.3 this is 1.344 + 2.928 + 1.188 + 0.113, about 5.573,
    /// against 6 for the sharp box.
    /// </summary>
    private static float RoundedBoxVolume(float x, float y, float z, float r)
    {
        float a = x - (2 * r), b = y - (2 * r), c = z - (2 * r);
        return (a * b * c) + (2 * r * ((a * b) + (b * c) + (a * c))) + (Pi * r * r * (a + b + c)) + (4f / 3f * Pi * r * r * r);
    }

    /// <summary>
    /// Welds vertices by position (seams duplicate them for their normals) and checks that every edge is used
    /// once in each direction: no holes, no flipped triangles, no edge shared by more than two.
    /// </summary>
    private static void AssertClosed(MeshData mesh)
    {
        var ids = new Dictionary<(int, int, int), int>();
        var welded = new int[mesh.VertexCount];
        for (var i = 0; i < mesh.VertexCount; i++)
        {
            var p = mesh.Positions[i] * 1e4f;
            // Rounding after scaling by 10000 merges positions that agree to about 0.0001, so
            // small float differences along a seam do not look like a hole.
            var key = ((int)MathF.Round(p.X), (int)MathF.Round(p.Y), (int)MathF.Round(p.Z));
            if (!ids.TryGetValue(key, out var id))
            {
                id = ids.Count;
                ids[key] = id;
            }

            welded[i] = id;
        }

        var edges = new Dictionary<(int, int), int>();
        for (var t = 0; t < mesh.TriangleCount; t++)
        {
            for (var k = 0; k < 3; k++)
            {
                var from = welded[mesh.Indices[(t * 3) + k]];
                var to = welded[mesh.Indices[(t * 3) + ((k + 1) % 3)]];
                // Equal ids mean that two corners of the triangle were welded together, leaving it
                // without area.
                Assert.NotEqual(from, to);
                edges[(from, to)] = edges.GetValueOrDefault((from, to)) + 1;
            }
        }

        foreach (var ((from, to), count) in edges)
        {
            Assert.Equal(1, count);
            // In a closed surface the neighbour runs along a shared edge the opposite way. A
            // missing reverse edge is a hole, and a flipped triangle would repeat a direction
            // already counted.
            Assert.Equal(1, edges.GetValueOrDefault((to, from)));
        }
    }

    private static void AssertFacesAgreeWithNormals(MeshData mesh)
    {
        for (var t = 0; t < mesh.TriangleCount; t++)
        {
            var (a, b, c) = Triangle(mesh, t);
            // Left unnormalised on purpose of its length, which is twice the triangle's area and
            // serves as the check for degenerate triangles.
            var face = Vector3.Cross(b - a, c - a);
            Assert.True(face.Length() > 1e-9f, $"triangle {t} is degenerate");
            // Only the sign of the dot product matters, so the three normals are summed without
            // averaging.
            var smooth = mesh.Normals[mesh.Indices[t * 3]] + mesh.Normals[mesh.Indices[(t * 3) + 1]] + mesh.Normals[mesh.Indices[(t * 3) + 2]];
            Assert.True(Vector3.Dot(face, smooth) > 0f, $"triangle {t} faces against its normals");
        }
    }

    private static (Vector3 A, Vector3 B, Vector3 C) Triangle(MeshData mesh, int t) =>
        (mesh.Positions[mesh.Indices[t * 3]], mesh.Positions[mesh.Indices[(t * 3) + 1]], mesh.Positions[mesh.Indices[(t * 3) + 2]]);

    private static (Vector3 Min, Vector3 Max) Bounds(MeshData mesh)
    {
        // Both start at the opposite extreme, so the first vertex replaces them. A mesh without
        // vertices would return these extremes unchanged.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in mesh.Positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }

        return (min, max);
    }

    /// <summary>
    /// Sums the signed volumes of tetrahedra from the origin to each triangle; parts outside the
    /// solid cancel out. The triangle (1,0,0), (0,1,0), (0,0,1) adds 1/6. The result holds only for
    /// a closed mesh and is positive when faces point outward.
    /// </summary>
    private static float SignedVolume(MeshData mesh)
    {
        var volume = 0.0;
        for (var t = 0; t < mesh.TriangleCount; t++)
        {
            var (a, b, c) = Triangle(mesh, t);
            volume += Vector3.Dot(a, Vector3.Cross(b, c)) / 6.0;
        }

        return (float)volume;
    }
}
