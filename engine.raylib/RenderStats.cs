namespace Mergefall.Engine.Raylib;

/// <summary>What the last frame drew: our own count of draw calls and of the things they covered.</summary>
public sealed class RenderStats
{
    /// <summary>Draw calls submitted: instanced mesh draws, the shadow draw, effect batches and the copy of an offscreen view into the window.</summary>
    public int DrawCalls { get; internal set; }

    /// <summary>Mesh renderers drawn.</summary>
    public int MeshObjects { get; internal set; }

    /// <summary>Distinct meshes drawn.</summary>
    public int Meshes { get; internal set; }

    public int Shadows { get; internal set; }

    public int Particles { get; internal set; }

    public int TrailSegments { get; internal set; }

    internal void Reset()
    {
        DrawCalls = 0;
        MeshObjects = 0;
        Meshes = 0;
        Shadows = 0;
        Particles = 0;
        TrailSegments = 0;
    }
}
