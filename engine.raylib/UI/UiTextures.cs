using Mergefall.Engine.Core;
using Mergefall.Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Mergefall.Engine.Raylib.UI;

/// <summary>
/// The pictures one window's interface shows, each resolved once: files are loaded with mipmaps; renders of 3D
/// templates are asked of <see cref="TemplateRenderer"/> (the window's icon renderer). Everything loaded belongs
/// to this cache and lives as long as the window. A picture that cannot be had is logged once and drawn as nothing.
/// </summary>
internal sealed class UiTextures : IDisposable
{
    private readonly ErrorLog? _log;
    private readonly Dictionary<TextureRef, Texture2D?> _loaded = new(ReferenceEqualityComparer.Instance);

    public UiTextures(ErrorLog? log) => _log = log;

    /// <summary>Renders a 3D template into a new texture that the cache then owns.</summary>
    public Func<TextureRef, Texture2D?>? TemplateRenderer { get; set; }

    /// <summary>Loads the picture if this is its first sight; call outside drawing passes that must not be broken.</summary>
    public void Resolve(TextureRef reference)
    {
        if (!_loaded.ContainsKey(reference))
        {
            _loaded[reference] = Load(reference);
        }
    }

    public bool TryGet(TextureRef reference, out Texture2D texture)
    {
        Resolve(reference);
        if (_loaded[reference] is { } found)
        {
            texture = found;
            return true;
        }

        texture = default;
        return false;
    }

    public void Dispose()
    {
        // Once the window is gone its textures are gone with it.
        if (RL.IsWindowReady())
        {
            foreach (var texture in _loaded.Values)
            {
                if (texture is { } loaded)
                {
                    RL.UnloadTexture(loaded);
                }
            }
        }

        _loaded.Clear();
    }

    private Texture2D? Load(TextureRef reference)
    {
        Texture2D? texture = null;
        if (reference.Path is { } path && File.Exists(path))
        {
            var loaded = RL.LoadTexture(path);
            if (RL.IsTextureValid(loaded))
            {
                RL.GenTextureMipmaps(ref loaded);
                RL.SetTextureFilter(loaded, TextureFilter.Trilinear);
                texture = loaded;
            }
        }
        else if (reference.Template is not null)
        {
            texture = TemplateRenderer?.Invoke(reference);
        }

        if (texture is null)
        {
            _log?.Warning($"Interface picture {reference} could not be loaded; it is drawn as nothing.");
        }

        return texture;
    }
}
