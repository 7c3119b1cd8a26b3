using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace Mergefall.Engine.Rendering;

/// <summary>
/// Triangles of a procedural mesh: a position and a unit normal per vertex and three indices per triangle,
/// counter-clockwise when seen from outside (the front face for back-face culling).
/// </summary>
public sealed class MeshData
{
    public MeshData(Vector3[] positions, Vector3[] normals, ushort[] indices)
    {
        if (positions.Length != normals.Length)
        {
            throw new ArgumentException($"{nameof(positions)} and {nameof(normals)} differ in length.", nameof(normals));
        }

        if (indices.Length % 3 != 0)
        {
            throw new ArgumentException($"{nameof(indices)} must hold whole triangles.", nameof(indices));
        }

        Positions = positions;
        Normals = normals;
        Indices = indices;
    }

    [SuppressMessage("Performance", "CA1819:Properties should not return arrays", Justification = "The renderer uploads the arrays as they are, without a copy.")]
    public Vector3[] Positions { get; }

    [SuppressMessage("Performance", "CA1819:Properties should not return arrays", Justification = "The renderer uploads the arrays as they are, without a copy.")]
    public Vector3[] Normals { get; }

    [SuppressMessage("Performance", "CA1819:Properties should not return arrays", Justification = "The renderer uploads the arrays as they are, without a copy.")]
    public ushort[] Indices { get; }

    public int VertexCount => Positions.Length;

    public int TriangleCount => Indices.Length / 3;
}
