using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Mergefall.Engine.Raylib;

public sealed partial class SceneRenderer
{
    /// <summary>Vertices one raylib batch holds; a longer run of quads or strips is flushed in pieces.</summary>
    private const int BatchVertices = Rlgl.DEFAULT_BATCH_BUFFER_ELEMENTS * 4;

    private void DrawMeshes(bool transparent)
    {
        // Solid meshes cover what is behind them: blending them would only make a software renderer read back and
        // mix every sample under them, which cost about a twentieth of the level's frame.
        Rlgl.DrawRenderBatchActive();
        if (transparent)
        {
            Rlgl.DisableDepthMask();
        }
        else
        {
            Rlgl.DisableColorBlend();
        }

        // Opaque meshes go in the reverse of the order they were found: a scene's ground is usually made before what
        // stands on it, so what stands on it is drawn first and the depth test skips the ground's lit pixels under
        // it, which a software renderer would otherwise shade twice. Transparent ones keep the order they were
        // found in, which is the order they blend in.
        for (var n = 0; n < _used.Count; n++)
        {
            var batch = _used[transparent ? n : _used.Count - 1 - n];
            var count = transparent ? batch.TransparentCount : batch.OpaqueCount;
            if (count == 0)
            {
                continue;
            }

            RL.DrawMeshInstanced(batch.Mesh, _litMaterial, transparent ? batch.Transparent : batch.Opaque, count);
            Stats.DrawCalls++;
            if (!transparent)
            {
                Stats.Meshes++;
            }
        }

        if (transparent)
        {
            Rlgl.EnableDepthMask();
        }
        else
        {
            Rlgl.EnableColorBlend();
        }
    }

    private void DrawShadows()
    {
        Stats.Shadows = _shadowCount;
        if (_shadowCount == 0)
        {
            return;
        }

        // The ovals lie almost in one plane, so with depth writes on, one could cut away another
        // where they overlap.
        Rlgl.DisableDepthMask();
        RL.DrawMeshInstanced(_shadowQuad, _shadowMaterial, _shadows, _shadowCount);
        Rlgl.EnableDepthMask();
        Stats.DrawCalls++;
    }

    /// <summary>
    /// Expects the camera's right and up axes, so that each quad faces the viewer. Pass 0 draws the
    /// normally blended systems and pass 1 the additive ones.
    /// </summary>
    private void DrawParticles(Vector3 right, Vector3 up)
    {
        if (_particles.Count == 0)
        {
            return;
        }

        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        for (var pass = 0; pass < 2; pass++)
        {
            var additive = pass == 1;
            var quads = 0;

            // Setting the blend mode flushes what is pending, so it is set before the quads, not after.
            if (additive)
            {
                BeginAdditiveBlending();
            }

            Rlgl.SetTexture(_particleTexture.Id);
            Rlgl.Begin(DrawMode.Quads);
            foreach (var system in _particles)
            {
                if (system.Additive != additive)
                {
                    continue;
                }

                for (var i = 0; i < system.ParticleCount; i++)
                {
                    system.GetParticle(i, out var position, out var size, out var color);
                    if (size <= 0f || color.W <= 0.002f)
                    {
                        continue;
                    }

                    // Half extents: with unit axes, a size of 2 puts the corners 1 unit from the
                    // centre along each axis.
                    var r = right * (size * 0.5f);
                    var u = up * (size * 0.5f);
                    var c = ToColor(color);
                    // Flushes first if four more vertices would not fit, so a quad is never split
                    // between two batches.
                    Rlgl.CheckRenderBatchLimit(4);
                    Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                    Vertex(position - r + u, 0f, 0f);
                    Vertex(position - r - u, 0f, 1f);
                    Vertex(position + r - u, 1f, 1f);
                    Vertex(position + r + u, 1f, 0f);
                    quads++;
                }
            }

            Rlgl.End();
            Rlgl.SetTexture(0);
            // Pending vertices are drawn with the GL state in force at the flush, so this must
            // come before blending, culling and depth writes are restored.
            Rlgl.DrawRenderBatchActive();
            if (additive)
            {
                BeginSceneBlending();
            }

            if (quads > 0)
            {
                // Estimates the flushes from the vertex count: a run filling one and a half
                // batches gives 1 + 1 = 2.
                Stats.DrawCalls += 1 + ((quads * 4) / BatchVertices);
                Stats.Particles += quads;
            }
        }

        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    /// <summary>Each trail is a strip facing the camera: at every point the ribbon spreads across the view direction.</summary>
    private void DrawTrails(Vector3 eye)
    {
        if (_trails.Count == 0)
        {
            return;
        }

        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        // The default texture is plain white, so the vertex colours come out unchanged.
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Triangles);
        var segments = 0;
        foreach (var trail in _trails)
        {
            var count = trail.PointCount;
            // Reading point 0 unchecked is fine because Collect only adds trails with more than
            // one point.
            trail.GetPoint(0, out var previous, out var previousWidth, out var previousColor);
            var previousSide = Vector3.Zero;
            for (var i = 1; i < count; i++)
            {
                trail.GetPoint(i, out var point, out var width, out var color);
                var along = point - previous;
                // Skips points closer than 0.00001 units, which give no usable direction. previous
                // stays put, so the next segment starts from the last point kept.
                if (along.LengthSquared() < 1e-10f)
                {
                    continue;
                }

                // Perpendicular to both the trail and the line to the eye. A trail along +X seen
                // from +Z gives (0, -1, 0), so a width of 0.2 puts the edges 0.1 below and above
                // the point.
                var side = Vector3.Cross(along, eye - point);
                // The cross product vanishes when the segment points straight at the eye; the last
                // side is reused, since normalising a zero vector would give NaN.
                side = side.LengthSquared() < 1e-12f ? previousSide : Vector3.Normalize(side);
                if (previousSide == Vector3.Zero)
                {
                    previousSide = side;
                }

                // The start edge reuses the side, width and colour of the previous segment's end,
                // so neighbouring segments join without a gap.
                var a0 = previous + (previousSide * (previousWidth * 0.5f));
                var b0 = previous - (previousSide * (previousWidth * 0.5f));
                var a1 = point + (side * (width * 0.5f));
                var b1 = point - (side * (width * 0.5f));
                var c0 = ToColor(previousColor);
                var c1 = ToColor(color);
                Rlgl.CheckRenderBatchLimit(6);
                ColoredVertex(a0, c0);
                ColoredVertex(b0, c0);
                ColoredVertex(b1, c1);
                ColoredVertex(a0, c0);
                ColoredVertex(b1, c1);
                ColoredVertex(a1, c1);
                segments++;
                previous = point;
                previousWidth = width;
                previousColor = color;
                previousSide = side;
            }
        }

        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        if (segments > 0)
        {
            Stats.DrawCalls += 1 + ((segments * 6) / BatchVertices);
            Stats.TrailSegments = segments;
        }
    }

    /// <summary>
    /// Vertex3f takes the current texture coordinate and colour, so both must be set before it;
    /// here the colour comes from the caller.
    /// </summary>
    private static void Vertex(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private static void ColoredVertex(Vector3 p, Color c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}
