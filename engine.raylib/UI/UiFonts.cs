using Mergefall.Engine.Core;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Mergefall.Engine.Raylib.UI;

/// <summary>
/// The interface's two fonts, regular and bold, loaded once from the program's TrueType files (<see cref="UiFontFiles"/>)
/// at a large size with mipmaps, so labels of any size stay smooth; without such files, or when one cannot be read,
/// from the system's font as fontconfig finds it. Without a usable file, raylib's built-in font is used. Either
/// fallback logs one warning. Finding the files and rasterising the atlases with their mipmaps is CPU work that
/// <see cref="Prepare"/> starts on the thread pool before the window opens; the first frame then only uploads them.
/// </summary>
internal sealed class UiFonts : IDisposable
{
    /// <summary>Glyph height the atlases are rendered at; smaller labels sample the mipmaps.</summary>
    public const int AtlasSize = 96;

    private const string RegularPattern = "DejaVu Sans:style=Book";
    private const string BoldPattern = "DejaVu Sans:bold";

    /// <summary>Atlases prepared ahead of the window, taken by the first fonts loaded; later ones prepare their own.</summary>
    private static Task<Prepared>? s_prepared;

    /// <summary>The program's font files, once it has named them; fonts loaded before that use the system's.</summary>
    private static UiFontFiles? s_files;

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

    /// <summary>
    /// Names the program's font files, for every font loaded from now on, and starts rasterising them on the thread
    /// pool, unless that is already under way.
    /// </summary>
    public static void Prepare(UiFontFiles? files)
    {
        Volatile.Write(ref s_files, files);
        var started = new Task<Prepared>(Rasterise);
        if (Interlocked.CompareExchange(ref s_prepared, started, null) is null)
        {
            started.Start(TaskScheduler.Default);
        }
    }

    private static Prepared Rasterise()
    {
        var codepoints = Codepoints();
        var problems = new List<string>();
        var files = Volatile.Read(ref s_files);
        var regular = UiFontAtlas.Rasterise(files?.Regular, RegularPattern, AtlasSize, codepoints, problems);
        var bold = UiFontAtlas.Rasterise(files?.Bold, BoldPattern, AtlasSize, codepoints, problems);
        return new Prepared(regular, bold, problems);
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
        var (regular, bold, problems) = (Interlocked.Exchange(ref s_prepared, null) ?? Task.FromResult(Rasterise())).GetAwaiter().GetResult();
        _regularLoaded = TryUpload(regular, problems, out _regular);
        _boldLoaded = TryUpload(bold, problems, out _bold);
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
            var fallback = !HasTrueType ? "raylib's built-in font" : _regularLoaded && _boldLoaded ? "the system's font" : "one TrueType font for both weights";
            _log?.Warning($"Interface text uses {fallback}: {string.Join("; ", problems)}.");
        }
    }

    private static bool TryUpload(UiFontAtlas? atlas, List<string> problems, out Font font)
    {
        font = default;
        if (atlas is null)
        {
            return false;
        }

        if (atlas.Upload(AtlasSize) is not { } uploaded)
        {
            problems.Add($"raylib could not make the texture of '{atlas.Path}'");
            return false;
        }

        font = uploaded;
        return true;
    }

    private sealed record Prepared(UiFontAtlas? Regular, UiFontAtlas? Bold, List<string> Problems);
}
