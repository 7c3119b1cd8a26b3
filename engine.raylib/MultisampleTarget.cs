using Raylib_cs;

namespace Mergefall.Engine.Raylib;

/// <summary>
/// A multisampled framebuffer the game view is drawn into, resolved into the view's texture each frame:
/// raylib's render textures have a single sample, so without this the picture would not be anti-aliased.
/// The few GL calls raylib does not wrap are reached through the loader pointers its library exports; where
/// they are missing (or the driver offers no multisampling) <see cref="TryCreate"/> returns null and the
/// host draws straight into the view texture.
/// </summary>
internal sealed unsafe class MultisampleTarget : IDisposable
{
    private const uint GlFramebuffer = 0x8D40;
    private const uint GlReadFramebuffer = 0x8CA8;
    private const uint GlDrawFramebuffer = 0x8CA9;
    private const uint GlRenderbuffer = 0x8D41;
    private const uint GlRgba8 = 0x8058;
    private const uint GlDepthComponent24 = 0x81A6;
    private const uint GlColorAttachment0 = 0x8CE0;
    private const uint GlDepthAttachment = 0x8D00;
    private const uint GlColorBufferBit = 0x4000;
    private const uint GlNearest = 0x2600;
    private const uint GlMaxSamples = 0x8D57;

    private readonly GlEntryPoints _gl;
    private readonly uint _framebuffer;
    private readonly uint _color;
    private readonly uint _depth;
    private readonly int _width;
    private readonly int _height;

    private MultisampleTarget(GlEntryPoints gl, uint framebuffer, uint color, uint depth, int width, int height, int samples)
    {
        _gl = gl;
        _framebuffer = framebuffer;
        _color = color;
        _depth = depth;
        _width = width;
        _height = height;
        Samples = samples;
    }

    public int Samples { get; }

    /// <summary>A render target value for raylib's texture mode: it binds this framebuffer at the view's size.</summary>
    public RenderTexture2D Target => new()
    {
        Id = _framebuffer,
        Texture = new Texture2D { Width = _width, Height = _height },
    };

    public static MultisampleTarget? TryCreate(int width, int height, int samples)
    {
        if (!GlEntryPoints.TryLoad(out var gl))
        {
            return null;
        }

        int max;
        gl.GetIntegerv(GlMaxSamples, &max);
        samples = Math.Min(samples, max);
        if (samples < 2)
        {
            return null;
        }

        var framebuffer = Rlgl.LoadFramebuffer();
        Rlgl.BindFramebuffer(GlFramebuffer, framebuffer);
        uint color, depth;
        gl.GenRenderbuffers(1, &color);
        gl.BindRenderbuffer(GlRenderbuffer, color);
        gl.RenderbufferStorageMultisample(GlRenderbuffer, samples, GlRgba8, width, height);
        gl.FramebufferRenderbuffer(GlFramebuffer, GlColorAttachment0, GlRenderbuffer, color);
        gl.GenRenderbuffers(1, &depth);
        gl.BindRenderbuffer(GlRenderbuffer, depth);
        gl.RenderbufferStorageMultisample(GlRenderbuffer, samples, GlDepthComponent24, width, height);
        gl.FramebufferRenderbuffer(GlFramebuffer, GlDepthAttachment, GlRenderbuffer, depth);
        gl.BindRenderbuffer(GlRenderbuffer, 0);
        Rlgl.BindFramebuffer(GlFramebuffer, 0);

        var target = new MultisampleTarget(gl, framebuffer, color, depth, width, height, samples);
        if (!Rlgl.FramebufferComplete(framebuffer))
        {
            target.Dispose();
            return null;
        }

        return target;
    }

    /// <summary>Averages the samples into <paramref name="destination"/>'s colour texture.</summary>
    public void ResolveInto(RenderTexture2D destination)
    {
        Rlgl.BindFramebuffer(GlReadFramebuffer, _framebuffer);
        Rlgl.BindFramebuffer(GlDrawFramebuffer, destination.Id);
        _gl.BlitFramebuffer(0, 0, _width, _height, 0, 0, _width, _height, GlColorBufferBit, GlNearest);
        Rlgl.BindFramebuffer(GlFramebuffer, 0);
    }

    public void Dispose()
    {
        // raylib deletes the framebuffer and its depth attachment; the colour buffer is ours to delete.
        Rlgl.UnloadFramebuffer(_framebuffer);
        var color = _color;
        _gl.DeleteRenderbuffers(1, &color);
    }
}
