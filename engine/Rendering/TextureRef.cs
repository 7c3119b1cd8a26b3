using Mergefall.Engine.Scene;

namespace Mergefall.Engine.Rendering;

/// <summary>
/// A picture that a host can draw: an image file, or a 3D template rendered once into a square texture (the
/// category icons). The engine never loads pixels: each window's drawer resolves a reference the first time it
/// draws it and keeps what it loaded for as long as that window lives. Headless, nothing is loaded.
/// </summary>
public sealed class TextureRef
{
    public const int MinRenderSize = 8;

    /// <summary>
    /// The largest side a template is rendered at: every GPU the game runs on takes a render target this big
    /// (32 MB with its depth buffer), and an icon is never drawn larger than a few hundred pixels.
    /// </summary>
    public const int MaxRenderSize = 2048;

    private TextureRef(string? path, SceneObject? template, int renderSize)
    {
        Path = path;
        Template = template;
        RenderSize = renderSize;
    }

    /// <summary>The image file, for a file picture.</summary>
    public string? Path { get; }

    /// <summary>The 3D template to render, for a rendered picture.</summary>
    public SceneObject? Template { get; }

    /// <summary>Side in pixels of the texture a template is rendered into.</summary>
    public int RenderSize { get; }

    public static TextureRef FromFile(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        return new TextureRef(path, null, 0);
    }

    public static TextureRef FromTemplate(SceneObject template, int renderSize = 256)
    {
        ArgumentNullException.ThrowIfNull(template);
        ArgumentOutOfRangeException.ThrowIfLessThan(renderSize, MinRenderSize);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(renderSize, MaxRenderSize);
        return new TextureRef(null, template, renderSize);
    }

    public override string ToString() => Path ?? $"render of '{Template?.Name}'";
}
