using Mergefall.Engine.Hosting;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Mergefall.Engine.Raylib.UI;

/// <summary>
/// The interface's two fonts, regular and bold, loaded once from the system's TrueType files at a large size with
/// mipmaps, so labels of any size stay smooth. Without a usable file, raylib's built-in font is used and one
/// warning is logged.
/// </summary>
internal sealed class UiFonts : IDisposable
{
    /// <summary>Glyph height the atlases are rendered at; smaller labels sample the mipmaps.</summary>
    public const int AtlasSize = 96;

    private readonly ErrorLog? _log;
    private Font _regular;
    private Font _bold;
    private bool _regularLoaded;
    private bool _boldLoaded;
    private bool _loaded;

    public UiFonts(ErrorLog? log) => _log = log;

    /// <summary>True when a TrueType font is in use (false with the built-in fallback).</summary>
    public bool HasTrueType => _regularLoaded || _boldLoaded;

    public Font Get(bool bold)
    {
        EnsureLoaded();
        return bold ? _bold : _regular;
    }

    public void Dispose()
    {
        if (_regularLoaded)
        {
            Unload(_regular);
        }

        if (_boldLoaded)
        {
            Unload(_bold);
        }

        _regularLoaded = _boldLoaded = _loaded = false;
    }

    /// <summary>Frees a loaded font; once the window is closed its atlas died with the context, but the glyph data did not.</summary>
    private static unsafe void Unload(Font font)
    {
        if (RL.IsWindowReady())
        {
            RL.UnloadFont(font);
            return;
        }

        RL.UnloadFontData(font.Glyphs, font.GlyphCount);
        RL.MemFree(font.Recs);
    }

    private static int[] Codepoints()
    {
        // Printable ASCII and Latin-1, plus the few symbols labels use.
        var list = new List<int>();
        for (var c = 32; c < 127; c++)
        {
            list.Add(c);
        }

        for (var c = 160; c < 256; c++)
        {
            list.Add(c);
        }

        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2192, 0x2713, 0x2605]);
        return [.. list];
    }

    private void EnsureLoaded()
    {
        if (_loaded)
        {
            return;
        }

        _loaded = true;
        var problems = new List<string>();
        _regularLoaded = TryLoad("DejaVu Sans:style=Book", problems, out _regular);
        _boldLoaded = TryLoad("DejaVu Sans:bold", problems, out _bold);
        if (_regularLoaded && !_boldLoaded)
        {
            _bold = _regular;
        }
        else if (!_regularLoaded && _boldLoaded)
        {
            _regular = _bold;
        }
        else if (!_regularLoaded)
        {
            _regular = _bold = RL.GetFontDefault();
        }

        if (problems.Count > 0)
        {
            _log?.Warning($"Interface text uses {(HasTrueType ? "one TrueType font for both weights" : "raylib's built-in font")}: {string.Join("; ", problems)}.");
        }
    }

    private static bool TryLoad(string pattern, List<string> problems, out Font font)
    {
        font = default;
        var path = UiFontLookup.Find(pattern, out var problem);
        if (path is null)
        {
            problems.Add(problem ?? $"no font for '{pattern}'");
            return false;
        }

        var codepoints = Codepoints();
        font = RL.LoadFontEx(path, AtlasSize, codepoints, codepoints.Length);
        if (!RL.IsFontValid(font) || font.Texture.Id == 0)
        {
            problems.Add($"raylib could not load '{path}'");
            return false;
        }

        var texture = font.Texture;
        RL.GenTextureMipmaps(ref texture);
        font.Texture = texture;
        RL.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return true;
    }
}
