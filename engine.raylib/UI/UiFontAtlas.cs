using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Mergefall.Engine.Raylib.UI;

/// <summary>
/// A font made ready on the CPU: the file found, its glyphs rasterised and packed into an atlas image with its mipmaps.
/// None of that touches the graphics context, so it runs on a worker while the window opens; only
/// <see cref="Upload"/>, which turns the image into the font's texture, needs the window's thread.
/// </summary>
internal sealed unsafe class UiFontAtlas
{
    /// <summary>The space raylib leaves around each glyph in the atlas, as its own font loader does.</summary>
    private const int GlyphPadding = 4;

    private GlyphInfo* _glyphs;
    private Rectangle* _recs;
    private Image _atlas;

    private UiFontAtlas(string path, GlyphInfo* glyphs, Rectangle* recs, int count, Image atlas)
    {
        Path = path;
        _glyphs = glyphs;
        _recs = recs;
        Count = count;
        _atlas = atlas;
    }

    public string Path { get; }

    public int Count { get; }

    /// <summary>The atlas of the font fontconfig picks for <paramref name="pattern"/>; null with the reason added to <paramref name="problems"/>.</summary>
    public static UiFontAtlas? Rasterise(string pattern, int size, int[] codepoints, List<string> problems)
    {
        var path = UiFontLookup.Find(pattern, out var problem);
        if (path is null)
        {
            problems.Add(problem ?? $"no font for '{pattern}'");
            return null;
        }

        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problems.Add($"'{path}' cannot be read: {ex.Message}");
            return null;
        }

        GlyphInfo* glyphs;
        fixed (byte* file = data)
        fixed (int* points = codepoints)
        {
            glyphs = RL.LoadFontData(file, data.Length, size, points, codepoints.Length, FontType.Default);
        }

        if (glyphs is null)
        {
            problems.Add($"raylib could not load '{path}'");
            return null;
        }

        Rectangle* recs = null;
        var atlas = RL.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, GlyphPadding, 0);
        // raylib writes the rectangles through the pointer it is given, which the analysis does not see.
#pragma warning disable CA1508
        if (atlas.Data is null || recs is null)
#pragma warning restore CA1508
        {
            RL.UnloadFontData(glyphs, codepoints.Length);
            problems.Add($"raylib could not pack the glyphs of '{path}'");
            return null;
        }

        // Labels are drawn at many sizes below the atlas's, and smaller ones sample these levels.
        AddBoxMipmaps(ref atlas);
        return new UiFontAtlas(path, glyphs, recs, codepoints.Length, atlas);
    }

    /// <summary>
    /// The font, its atlas now a texture (on the window's thread, with a graphics context); the font owns the glyphs
    /// from here on. Null (the atlas freed) when the texture could not be made.
    /// </summary>
    public Font? Upload(int size)
    {
        var texture = RL.LoadTextureFromImage(_atlas);
        RL.UnloadImage(_atlas);
        _atlas = default;
        if (texture.Id == 0)
        {
            Release();
            return null;
        }

        RL.SetTextureFilter(texture, TextureFilter.Trilinear);
        var font = new Font
        {
            BaseSize = size,
            GlyphCount = Count,
            GlyphPadding = GlyphPadding,
            Texture = texture,
            Recs = _recs,
            Glyphs = _glyphs,
        };
        _glyphs = null;
        _recs = null;
        return font;
    }

    /// <summary>
    /// Appends the atlas's mipmap levels, each the 2×2 average of the one above, as the graphics driver's own mipmaps
    /// of the texture were made: raylib's image mipmaps are resampled with a wider filter and leave small text fainter.
    /// </summary>
    private static void AddBoxMipmaps(ref Image atlas)
    {
        if (atlas.Format != PixelFormat.UncompressedGrayAlpha || atlas.Mipmaps != 1)
        {
            RL.ImageMipmaps(ref atlas);
            return;
        }

        const int Channels = 2;
        var levels = new List<(int Width, int Height, int Offset)>();
        var total = 0;
        for (int w = atlas.Width, h = atlas.Height; ; w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
        {
            levels.Add((w, h, total));
            total += w * h * Channels;
            if (w == 1 && h == 1)
            {
                break;
            }
        }

        var data = (byte*)RL.MemAlloc((uint)total);
        var top = levels[0];
        new Span<byte>(atlas.Data, top.Width * top.Height * Channels).CopyTo(new Span<byte>(data, total));
        for (var level = 1; level < levels.Count; level++)
        {
            var (sw, sh, so) = levels[level - 1];
            var (dw, dh, dOffset) = levels[level];
            for (var y = 0; y < dh; y++)
            {
                var y0 = Math.Min(2 * y, sh - 1) * sw;
                var y1 = Math.Min((2 * y) + 1, sh - 1) * sw;
                for (var x = 0; x < dw; x++)
                {
                    var x0 = Math.Min(2 * x, sw - 1);
                    var x1 = Math.Min((2 * x) + 1, sw - 1);
                    for (var c = 0; c < Channels; c++)
                    {
                        var sum = data[so + ((y0 + x0) * Channels) + c] + data[so + ((y0 + x1) * Channels) + c]
                            + data[so + ((y1 + x0) * Channels) + c] + data[so + ((y1 + x1) * Channels) + c];
                        data[dOffset + (((y * dw) + x) * Channels) + c] = (byte)((sum + 2) / 4);
                    }
                }
            }
        }

        RL.MemFree(atlas.Data);
        atlas.Data = data;
        atlas.Mipmaps = levels.Count;
    }

    /// <summary>Frees what was made and never uploaded.</summary>
    public void Release()
    {
        if (_atlas.Data is not null)
        {
            RL.UnloadImage(_atlas);
            _atlas = default;
        }

        if (_glyphs is not null)
        {
            RL.UnloadFontData(_glyphs, Count);
            _glyphs = null;
        }

        if (_recs is not null)
        {
            RL.MemFree(_recs);
            _recs = null;
        }
    }
}
