using System.Buffers.Binary;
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

    /// <summary>The tables every font has that glyphs are read with, besides their outlines.</summary>
    private static readonly string[] RequiredTables = ["cmap", "head", "hhea", "hmtx", "maxp"];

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

    /// <summary>The codepoints the atlas has a glyph for, before it is uploaded.</summary>
    public int[] Codepoints()
    {
        var codepoints = new int[_glyphs is null ? 0 : Count];
        for (var i = 0; i < codepoints.Length; i++)
        {
            codepoints[i] = _glyphs[i].Value;
        }

        return codepoints;
    }

    /// <summary>
    /// The atlas of <paramref name="file"/>, with the glyphs it lacks taken from the font fontconfig picks for
    /// <paramref name="systemPattern"/> where there is one; of that font alone when no file is given or the file
    /// cannot be read. Null with the reason added to <paramref name="problems"/>.
    /// </summary>
    public static UiFontAtlas? Rasterise(string? file, string systemPattern, int size, int[] codepoints, List<string> problems)
    {
        byte[] data = [];
        var path = file;
        if (path is not null && !TryRead(path, out data, out var unreadable))
        {
            problems.Add(unreadable);
            path = null;
        }

        if (path is null)
        {
            path = UiFontLookup.Find(systemPattern, out var problem);
            if (path is null || !TryRead(path, out data, out problem))
            {
                problems.Add(problem ?? $"no font for '{systemPattern}'");
                return null;
            }
        }

        var glyphs = LoadGlyphs(data, size, codepoints);
        if (glyphs is null)
        {
            problems.Add($"raylib could not load '{path}'");
            return null;
        }

        if (file is not null && path == file)
        {
            FillMissing(glyphs, codepoints.Length, systemPattern, size);
        }

        var count = LeaveOutMissing(glyphs, codepoints.Length);

        Rectangle* recs = null;
        var atlas = RL.GenImageFontAtlas(glyphs, &recs, count, size, GlyphPadding, 0);
        // raylib writes the rectangles through the pointer it is given, which the analysis does not see.
#pragma warning disable CA1508
        if (atlas.Data is null || recs is null)
#pragma warning restore CA1508
        {
            RL.UnloadFontData(glyphs, count);
            problems.Add($"raylib could not pack the glyphs of '{path}'");
            return null;
        }

        // Labels are drawn at many sizes below the atlas's, and smaller ones sample these levels.
        AddCoverageMipmaps(ref atlas);
        return new UiFontAtlas(path, glyphs, recs, count, atlas);
    }

    private static bool TryRead(string path, out byte[] data, out string problem)
    {
        try
        {
            data = File.ReadAllBytes(path);
            problem = "";
            if (!IsFontFile(data))
            {
                // raylib's font reader trusts the file's tables and reads wherever they point.
                problem = $"'{path}' is not a TrueType or OpenType font";
                data = [];
                return false;
            }

            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            data = [];
            problem = $"'{path}' cannot be read: {ex.Message}";
            return false;
        }
    }

    /// <summary>
    /// Whether the bytes are laid out as a TrueType or OpenType font: a known version, a table directory whose tables
    /// lie inside the file, and the tables a font's glyphs are read from.
    /// </summary>
    internal static bool IsFontFile(ReadOnlySpan<byte> data)
    {
        const int HeaderBytes = 12;
        const int RecordBytes = 16;
        if (data.Length < HeaderBytes)
        {
            return false;
        }

        var version = BinaryPrimitives.ReadUInt32BigEndian(data);
        int tables = BinaryPrimitives.ReadUInt16BigEndian(data[4..]);
        if (version is not (0x00010000 or 0x74727565 or 0x4F54544F) || tables == 0 || data.Length < HeaderBytes + (RecordBytes * tables))
        {
            return false;
        }

        var found = new HashSet<uint>();
        for (var i = 0; i < tables; i++)
        {
            var record = data.Slice(HeaderBytes + (RecordBytes * i), RecordBytes);
            var offset = BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            var length = BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            if ((ulong)offset + length > (ulong)data.Length)
            {
                return false;
            }

            found.Add(BinaryPrimitives.ReadUInt32BigEndian(record));
        }

        var outlines = (found.Contains(Tag("glyf")) && found.Contains(Tag("loca"))) || found.Contains(Tag("CFF "));
        return outlines && RequiredTables.All(name => found.Contains(Tag(name)));

        static uint Tag(string name) => BinaryPrimitives.ReadUInt32BigEndian(System.Text.Encoding.ASCII.GetBytes(name));
    }

    private static GlyphInfo* LoadGlyphs(byte[] data, int size, ReadOnlySpan<int> codepoints)
    {
        fixed (byte* file = data)
        fixed (int* points = codepoints)
        {
            return RL.LoadFontData(file, data.Length, size, points, codepoints.Length, FontType.Default);
        }
    }

    /// <summary>A glyph the font does not have comes back from raylib with no picture and no advance.</summary>
    private static bool IsMissing(in GlyphInfo glyph) => glyph.AdvanceX == 0 && glyph.Image.Data is null;

    /// <summary>Takes the glyphs the font lacks from the system's font, where fontconfig finds one.</summary>
    private static void FillMissing(GlyphInfo* glyphs, int count, string systemPattern, int size)
    {
        var missing = new List<int>();
        for (var i = 0; i < count; i++)
        {
            if (IsMissing(glyphs[i]))
            {
                missing.Add(i);
            }
        }

        if (missing.Count > 0 && UiFontLookup.Find(systemPattern, out _) is { } systemFont && TryRead(systemFont, out var data, out _))
        {
            var wanted = missing.Select(i => glyphs[i].Value).ToArray();
            var found = LoadGlyphs(data, size, wanted);
            if (found is not null)
            {
                for (var j = 0; j < wanted.Length; j++)
                {
                    if (IsMissing(found[j]))
                    {
                        RL.UnloadImage(found[j].Image);
                    }
                    else
                    {
                        glyphs[missing[j]] = found[j];
                    }
                }

                // The pictures moved into the font's own glyphs; only the list is freed.
                RL.MemFree(found);
            }
        }
    }

    /// <summary>
    /// Leaves out the glyphs the font does not have, so that raylib draws its fallback glyph for them rather than
    /// nothing. Returns how many glyphs are left, packed at the front.
    /// </summary>
    private static int LeaveOutMissing(GlyphInfo* glyphs, int count)
    {
        var kept = 0;
        for (var i = 0; i < count; i++)
        {
            if (IsMissing(glyphs[i]))
            {
                RL.UnloadImage(glyphs[i].Image);
            }
            else
            {
                glyphs[kept++] = glyphs[i];
            }
        }

        return kept;
    }

    /// <summary>
    /// The font, its atlas now a texture (on the window's thread, with a graphics context); the font owns the glyphs
    /// from here on, without their pictures. Null (the atlas freed) when the texture could not be made.
    /// </summary>
    public Font? Upload(int size)
    {
        var coverage = _atlas.Format == PixelFormat.UncompressedGrayscale;
        var gl = default(GlEntryPoints);
        if (coverage && !GlEntryPoints.TryLoad(out gl))
        {
            ToGrayAlpha(ref _atlas);
            coverage = false;
        }

        var texture = RL.LoadTextureFromImage(_atlas);
        if (coverage && texture.Id != 0)
        {
            ShowAsCoverage(gl, texture.Id);
        }

        RL.UnloadImage(_atlas);
        _atlas = default;
        if (texture.Id == 0)
        {
            Release();
            return null;
        }

        RL.SetTextureFilter(texture, TextureFilter.Trilinear);

        // Text is drawn and measured from the atlas, its rectangles and the glyphs' offsets and advances; only raylib's
        // image-text calls (which nothing here makes) read the glyphs' own pictures, so they go with the atlas image.
        for (var i = 0; i < Count; i++)
        {
            RL.UnloadImage(_glyphs[i].Image);
            _glyphs[i].Image = default;
        }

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
    /// Keeps the atlas's coverage alone, one byte a pixel, and appends its mipmap levels, each the 2×2 average of the
    /// one above, as the graphics driver's own mipmaps of the texture were made: raylib's image mipmaps are resampled
    /// with a wider filter and leave small text fainter. raylib packs glyphs as white with their coverage for alpha;
    /// the texture shows the one channel as that (<see cref="Upload"/>), at half the bytes to make, upload and keep.
    /// An atlas of any other make keeps its format and gets raylib's mipmaps.
    /// </summary>
    private static void AddCoverageMipmaps(ref Image atlas)
    {
        if (atlas.Format != PixelFormat.UncompressedGrayAlpha || atlas.Mipmaps != 1 || !AllWhite(atlas))
        {
            RL.ImageMipmaps(ref atlas);
            return;
        }

        var levels = new List<(int Width, int Height, int Offset)>();
        var total = 0;
        for (int w = atlas.Width, h = atlas.Height; ; w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
        {
            levels.Add((w, h, total));
            total += w * h;
            if (w == 1 && h == 1)
            {
                break;
            }
        }

        var data = (byte*)RL.MemAlloc((uint)total);
        var pixels = atlas.Width * atlas.Height;
        var grayAlpha = (byte*)atlas.Data;
        for (var i = 0; i < pixels; i++)
        {
            data[i] = grayAlpha[(2 * i) + 1];
        }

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
                    var sum = data[so + y0 + x0] + data[so + y0 + x1] + data[so + y1 + x0] + data[so + y1 + x1];
                    data[dOffset + (y * dw) + x] = (byte)((sum + 2) / 4);
                }
            }
        }

        RL.MemFree(atlas.Data);
        atlas.Data = data;
        atlas.Format = PixelFormat.UncompressedGrayscale;
        atlas.Mipmaps = levels.Count;
    }

    /// <summary>Whether every pixel of a gray-and-alpha atlas is white, so that its alpha says all it holds.</summary>
    private static bool AllWhite(Image atlas)
    {
        var grayAlpha = (byte*)atlas.Data;
        var pixels = atlas.Width * atlas.Height;
        for (var i = 0; i < pixels; i++)
        {
            if (grayAlpha[2 * i] != byte.MaxValue)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Shows a one-channel texture as white with the channel for alpha. Where the GL calls cannot be had, the atlas
    /// is widened back to white and alpha before it is uploaded (<see cref="ToGrayAlpha"/>) and nothing is needed.
    /// </summary>
    private static void ShowAsCoverage(GlEntryPoints gl, uint texture)
    {
        const uint Texture2D = 0x0DE1;
        const uint SwizzleR = 0x8E42;
        const uint SwizzleG = 0x8E43;
        const uint SwizzleB = 0x8E44;
        const uint SwizzleA = 0x8E45;
        const int One = 1;
        const int Red = 0x1903;
        gl.BindTexture(Texture2D, texture);
        gl.TexParameteri(Texture2D, SwizzleR, One);
        gl.TexParameteri(Texture2D, SwizzleG, One);
        gl.TexParameteri(Texture2D, SwizzleB, One);
        gl.TexParameteri(Texture2D, SwizzleA, Red);
        gl.BindTexture(Texture2D, 0);
    }

    /// <summary>A coverage atlas (all its levels) as white with the coverage for alpha, as raylib packed it.</summary>
    internal static void ToGrayAlpha(ref Image atlas)
    {
        var bytes = 0;
        for (int level = 0, w = atlas.Width, h = atlas.Height; level < atlas.Mipmaps; level++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
        {
            bytes += w * h;
        }

        var coverage = (byte*)atlas.Data;
        var data = (byte*)RL.MemAlloc((uint)(bytes * 2));
        for (var i = 0; i < bytes; i++)
        {
            data[2 * i] = byte.MaxValue;
            data[(2 * i) + 1] = coverage[i];
        }

        RL.MemFree(atlas.Data);
        atlas.Data = data;
        atlas.Format = PixelFormat.UncompressedGrayAlpha;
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
