using Mergefall.Engine.Hosting;
using Mergefall.Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Mergefall.Engine.Raylib.UI;

/// <summary>
/// Resolves the pictures images show, once each: files are loaded with mipmaps; renders of 3D templates are asked
/// of <see cref="TemplateRenderer"/> (the window host's icon renderer). A picture that cannot be had is logged once
/// and drawn as nothing.
/// </summary>
internal sealed class UiTextures : IDisposable
{
    private readonly ErrorLog? _log;
    private readonly List<Texture2D> _owned = [];

    public UiTextures(ErrorLog? log) => _log = log;

    /// <summary>Renders a 3D template into a texture; the renderer keeps ownership of what it returns.</summary>
    public Func<TextureRef, Texture2D?>? TemplateRenderer { get; set; }

    public bool TryGet(TextureRef reference, out Texture2D texture)
    {
        if (!reference.Resolved)
        {
            Resolve(reference);
        }

        if (reference.HostTexture is Texture2D loaded)
        {
            texture = loaded;
            return true;
        }

        texture = default;
        return false;
    }

    public void Dispose()
    {
        foreach (var texture in _owned)
        {
            RL.UnloadTexture(texture);
        }

        _owned.Clear();
    }

    private void Resolve(TextureRef reference)
    {
        reference.Resolved = true;
        Texture2D? texture = null;
        if (reference.Path is { } path)
        {
            if (File.Exists(path))
            {
                var loaded = RL.LoadTexture(path);
                if (RL.IsTextureValid(loaded))
                {
                    RL.GenTextureMipmaps(ref loaded);
                    RL.SetTextureFilter(loaded, TextureFilter.Trilinear);
                    _owned.Add(loaded);
                    texture = loaded;
                }
            }
        }
        else if (reference.Template is not null)
        {
            texture = TemplateRenderer?.Invoke(reference);
        }

        if (texture is { } found)
        {
            reference.HostTexture = found;
            reference.Width = found.Width;
            reference.Height = found.Height;
        }
        else
        {
            _log?.Warning($"Interface picture {reference} could not be loaded; it is drawn as nothing.");
        }
    }
}
