using System.Numerics;

namespace Mergefall.Engine.Rendering;

/// <summary>Collects vertices and triangles while a shape is generated.</summary>
internal sealed class MeshBuilder
{
    private readonly List<Vector3> _positions = [];
    private readonly List<Vector3> _normals = [];
    private readonly List<int> _indices = [];

    public int VertexCount => _positions.Count;

    public int AddVertex(Vector3 position, Vector3 normal)
    {
        _positions.Add(position);
        _normals.Add(Vector3.Normalize(normal));
        return _positions.Count - 1;
    }

    public void AddTriangle(int a, int b, int c)
    {
        _indices.Add(a);
        _indices.Add(b);
        _indices.Add(c);
    }

    /// <summary>
    /// A flat-shaded triangle of a convex shape centred on the origin: its own three vertices with the face
    /// normal, wound so that it faces away from the centre.
    /// </summary>
    public void AddFlatTriangle(Vector3 a, Vector3 b, Vector3 c)
    {
        var normal = Vector3.Cross(b - a, c - a);
        if (Vector3.Dot(normal, a + b + c) < 0)
        {
            (b, c) = (c, b);
            normal = -normal;
        }

        var first = AddVertex(a, normal);
        AddVertex(b, normal);
        AddVertex(c, normal);
        AddTriangle(first, first + 1, first + 2);
    }

    /// <summary>Stretches the mesh along z, turning normals the way the surface turns.</summary>
    public void ScaleZ(float factor)
    {
        if (MathF.Abs(factor - 1f) < 1e-6f)
        {
            return;
        }

        for (var i = 0; i < _positions.Count; i++)
        {
            var p = _positions[i];
            _positions[i] = new Vector3(p.X, p.Y, p.Z * factor);
            var n = _normals[i];
            _normals[i] = Vector3.Normalize(new Vector3(n.X, n.Y, n.Z / factor));
        }
    }

    public MeshData Build()
    {
        if (_positions.Count > ushort.MaxValue + 1)
        {
            throw new InvalidOperationException($"A mesh of {_positions.Count} vertices does not fit 16-bit indices; use fewer segments.");
        }

        var indices = new ushort[_indices.Count];
        for (var i = 0; i < indices.Length; i++)
        {
            indices[i] = (ushort)_indices[i];
        }

        return new MeshData([.. _positions], [.. _normals], indices);
    }
}
