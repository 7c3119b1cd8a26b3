using Mergefall.Engine.Scene;

namespace Mergefall.Engine.Rendering;

/// <summary>
/// A picture that a host can draw: an image file, or a 3D template rendered once into a square texture (the
/// category icons). The engine never loads pixels; the window host resolves the reference the first time it is
/// drawn and keeps what it loaded in <see cref="HostTexture"/>. Headless, nothing is loaded.
/// </summary>
public sealed class TextureRef
{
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

    /// <summary>Pixel size once the host has loaded the picture; 0 before and headless.</summary>
    public int Width { get; set; }

    public int Height { get; set; }

    /// <summary>What the host loaded (its own texture type); set and read only by the host.</summary>
    public object? HostTexture { get; set; }

    /// <summary>True once the host has tried to resolve the picture, whether or not it succeeded.</summary>
    public bool Resolved { get; set; }

    public static TextureRef FromFile(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        return new TextureRef(path, null, 0);
    }

    public static TextureRef FromTemplate(SceneObject template, int renderSize = 256)
    {
        ArgumentNullException.ThrowIfNull(template);
        ArgumentOutOfRangeException.ThrowIfLessThan(renderSize, 8);
        return new TextureRef(null, template, renderSize);
    }

    public override string ToString() => Path ?? $"render of '{Template?.Name}'";
}
