using System.Numerics;
using Mergefall.Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Mergefall.Engine.Raylib;

/// <summary>
/// One uploaded mesh and the instances of it to draw this frame. The transform buffers are kept between
/// frames and only grow, because raylib copies them on every instanced draw anyway.
/// </summary>
internal sealed class InstanceBatch
{
    private Matrix4x4[] _opaque = new Matrix4x4[16];
    private Matrix4x4[] _transparent = new Matrix4x4[4];

    public InstanceBatch(Mesh mesh, MeshData data)
    {
        Mesh = mesh;
        Data = data;
    }

    public Mesh Mesh { get; }

    /// <summary>The generated geometry, kept for framing icons by their real outline.</summary>
    public MeshData Data { get; }

    public int OpaqueCount { get; private set; }

    public int TransparentCount { get; private set; }

    public Matrix4x4[] Opaque => _opaque;

    public Matrix4x4[] Transparent => _transparent;

    public bool IsEmpty => OpaqueCount == 0 && TransparentCount == 0;

    public static unsafe InstanceBatch Upload(MeshData data)
    {
        var mesh = new Mesh(data.VertexCount, data.TriangleCount);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocIndices();
        var floats = data.VertexCount * 3;
        System.Runtime.InteropServices.MemoryMarshal.Cast<Vector3, float>(data.Positions).CopyTo(new Span<float>(mesh.Vertices, floats));
        System.Runtime.InteropServices.MemoryMarshal.Cast<Vector3, float>(data.Normals).CopyTo(new Span<float>(mesh.Normals, floats));
        data.Indices.CopyTo(new Span<ushort>(mesh.Indices, data.Indices.Length));
        RL.UploadMesh(ref mesh, false);
        return new InstanceBatch(mesh, data);
    }

    /// <summary>
    /// Adds an instance: the world matrix in raylib's column-vector layout with the colour in the bottom row,
    /// which the lit shader reads back and clears. The colour goes in already linear (its alpha as it is): made so
    /// once per object here instead of three pows at every vertex in the software renderer's single-threaded
    /// vertex stage.
    /// </summary>
    public void Add(in Matrix4x4 world, Vector4 color)
    {
        var packed = Matrix4x4.Transpose(world);
        packed.M41 = MathF.Pow(color.X, 2.2f);
        packed.M42 = MathF.Pow(color.Y, 2.2f);
        packed.M43 = MathF.Pow(color.Z, 2.2f);
        packed.M44 = color.W;
        if (color.W >= 0.999f)
        {
            Append(ref _opaque, OpaqueCount, packed);
            OpaqueCount++;
        }
        else
        {
            Append(ref _transparent, TransparentCount, packed);
            TransparentCount++;
        }
    }

    public void Clear()
    {
        OpaqueCount = 0;
        TransparentCount = 0;
    }

    public void Unload() => RL.UnloadMesh(Mesh);

    private static void Append(ref Matrix4x4[] buffer, int count, in Matrix4x4 value)
    {
        if (count == buffer.Length)
        {
            Array.Resize(ref buffer, buffer.Length * 2);
        }

        buffer[count] = value;
    }
}
