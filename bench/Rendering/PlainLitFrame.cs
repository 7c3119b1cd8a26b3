using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Mergefall.Engine.Raylib;
using Mergefall.Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Mergefall.Bench.Rendering;

/// <summary>
/// A plain lit raylib program, tuned as the game draws: a window of the given size opened with the game window's
/// flags (raylib's 4x multisampling hint among them), and each frame a clear and one instanced
/// <c>DrawMeshInstanced</c> per distinct mesh of a <see cref="SceneSnapshot"/> (the same triangles in the same
/// number of mesh draws as the game), in the game's order (the reverse of the order the meshes were first found, so
/// the things go before the floor under them) with blending off, lit by one directional light and an ambient term
/// in a Lambert shader, through the snapshot's camera; no shadows, no interface, no game. Returns the mean wall time
/// of a frame in ms over the measured frames after the warm-up, or null (said on stderr) when the window did not open.
/// </summary>
internal static class PlainLitFrame
{
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            mat4 model = instanceTransform;
            fragColor = vec4(model[0][3], model[1][3], model[2][3], model[3][3]);
            model[0][3] = 0.0; model[1][3] = 0.0; model[2][3] = 0.0; model[3][3] = 1.0;
            fragNormal = mat3(model) * vertexNormal;
            gl_Position = mvp * model * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform vec3 lightDirection;
        out vec4 finalColor;
        void main()
        {
            float diffuse = max(dot(normalize(fragNormal), -lightDirection), 0.0);
            finalColor = vec4(fragColor.rgb * (0.35 + 0.65 * diffuse), 1.0);
        }
        """;

    public static double? Run(SceneSnapshot snapshot, int width, int height, int warmUpFrames, int measuredFrames)
    {
        var options = new WindowHostOptions { WindowWidth = width, WindowHeight = height, VSync = false, Title = "plain lit frame" };
        if (WindowHost.OpenWindow(options) != 0)
        {
            Console.Error.WriteLine($"plain lit frame: the {width}x{height} window did not open");
            return null;
        }

        var batches = new List<(Mesh Mesh, Matrix4x4[] Instances)>();
        var shader = default(Shader);
        var material = default(Material);
        try
        {
            RL.SetTargetFPS(0);
            shader = RL.LoadShaderFromMemory(Vertex, Fragment);
            unsafe
            {
                shader.Locs[(int)ShaderLocationIndex.MatrixModel] = RL.GetShaderLocationAttrib(shader, "instanceTransform");
            }

            RL.SetShaderValue(shader, RL.GetShaderLocation(shader, "lightDirection"), snapshot.LightDirection, ShaderUniformDataType.Vec3);
            material = RL.LoadMaterialDefault();
            material.Shader = shader;
            foreach (var group in snapshot.Parts.GroupBy(p => p.Mesh).Reverse())
            {
                batches.Add((Upload(MeshGenerator.Generate(group.Key)), group.Select(p => Pack(p.World, p.Color)).ToArray()));
            }

            var camera = new Camera3D(snapshot.Eye, snapshot.Target, snapshot.Up, snapshot.FieldOfView, CameraProjection.Perspective);
            var background = new Color(
                (byte)(snapshot.Background.X * 255f),
                (byte)(snapshot.Background.Y * 255f),
                (byte)(snapshot.Background.Z * 255f),
                (byte)255);
            long start = 0;
            for (var frame = 0; frame < warmUpFrames + measuredFrames; frame++)
            {
                if (frame == warmUpFrames)
                {
                    start = Stopwatch.GetTimestamp();
                }

                RL.BeginDrawing();
                RL.ClearBackground(background);
                Rlgl.SetClipPlanes(snapshot.Near, snapshot.Far);
                RL.BeginMode3D(camera);
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableColorBlend();
                foreach (var (mesh, instances) in batches)
                {
                    RL.DrawMeshInstanced(mesh, material, instances, instances.Length);
                }

                Rlgl.EnableColorBlend();
                RL.EndMode3D();
                RL.EndDrawing();
            }

            return Stopwatch.GetElapsedTime(start).TotalMilliseconds / measuredFrames;
        }
        finally
        {
            foreach (var (mesh, _) in batches)
            {
                RL.UnloadMesh(mesh);
            }

            if (shader.Id != 0)
            {
                RL.UnloadMaterial(material);
            }

            WindowHost.CloseOpenedWindow();
        }
    }

    /// <summary>The world matrix in raylib's column-vector layout, the colour in the bottom row the shader reads back.</summary>
    private static Matrix4x4 Pack(Matrix4x4 world, Vector4 color)
    {
        var packed = Matrix4x4.Transpose(world);
        packed.M41 = color.X;
        packed.M42 = color.Y;
        packed.M43 = color.Z;
        packed.M44 = color.W;
        return packed;
    }

    private static unsafe Mesh Upload(MeshData data)
    {
        var mesh = new Mesh(data.VertexCount, data.TriangleCount);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocIndices();
        var floats = data.VertexCount * 3;
        MemoryMarshal.Cast<Vector3, float>(data.Positions).CopyTo(new Span<float>(mesh.Vertices, floats));
        MemoryMarshal.Cast<Vector3, float>(data.Normals).CopyTo(new Span<float>(mesh.Normals, floats));
        data.Indices.CopyTo(new Span<ushort>(mesh.Indices, data.Indices.Length));
        RL.UploadMesh(ref mesh, false);
        return mesh;
    }
}
