/*
 * Checks which file a font atlas takes its glyphs from, using the shipped font, a system font
 * pattern and files damaged on purpose. The tests that rasterise collect problems in a list, then
 * compare it and the atlas's path and code points with what the case calls for. What the installed
 * system font holds varies by machine, so SystemFontHas asks it first and the expected code points
 * follow from the answer. Atlases are released in finally blocks, even when an assertion fails.
 */
using System.Buffers.Binary;
using Mergefall.Engine.Raylib.UI;

namespace Mergefall.Engine.Raylib.Tests.UI;

/// <summary>The interface's fonts come from the program's own files; the system's font fills in only what they lack.</summary>
public class UiFontAtlasTests
{
    private const string SystemPattern = "DejaVu Sans:style=Book";

    /// <summary>Letters the shipped font has, the degree sign the trajectory cards show, and a tick it lacks.</summary>
    private static readonly int[] Wanted = ['A', '0', 0xB0, 0x2026, 0x2713];

    private static readonly string Shipped = Path.Combine(RepoFolder(), "content", "fonts", "Quicksand-Regular.ttf");

    private static string RepoFolder()
    {
        var folder = AppContext.BaseDirectory;
        // Climbs from the test binaries until a folder holds the solution file. The trailing
        // separator is trimmed because GetDirectoryName would otherwise only strip it, so /r/bin/
        // goes straight to /r; at the root it gives null, which ends the search with the
        // exception.
        while (!File.Exists(Path.Combine(folder, "Mergefall.slnx")))
        {
            folder = Path.GetDirectoryName(folder.TrimEnd(Path.DirectorySeparatorChar)) ?? throw new InvalidOperationException("The tests run outside the repository.");
        }

        return folder;
    }

    [Fact]
    public void Only_a_font_laid_out_as_one_is_taken()
    {
        Assert.True(UiFontAtlas.IsFontFile(File.ReadAllBytes(Shipped)));
        Assert.False(UiFontAtlas.IsFontFile([]));
        Assert.False(UiFontAtlas.IsFontFile(System.Text.Encoding.ASCII.GetBytes("<svg></svg> not a font at all")));
    }

    private static bool SystemFontHas(int codepoint)
    {
        // With no shipped path a glyph can only come from the system font; a null atlas counts as
        // not having it.
        var atlas = UiFontAtlas.Rasterise(null, SystemPattern, 32, [codepoint], []);
        try
        {
            return atlas?.Codepoints().Contains(codepoint) == true;
        }
        finally
        {
            atlas?.Release();
        }
    }

    [Fact]
    public void The_shipped_file_gives_its_glyphs_and_the_system_font_the_one_it_lacks_or_it_is_left_out()
    {
        var problems = new List<string>();
        var atlas = UiFontAtlas.Rasterise(Shipped, SystemPattern, 48, Wanted, problems);

        Assert.NotNull(atlas);
        try
        {
            Assert.Empty(problems);
            Assert.Equal(Shipped, atlas.Path);
            // Dropping the last entry only works while the tick, 0x2713, stays last in Wanted:
            // five code points become four.
            var expected = SystemFontHas(0x2713) ? Wanted : Wanted[..^1];
            Assert.Equal(expected, atlas.Codepoints());
            Assert.Equal(expected.Length, atlas.Count);
        }
        finally
        {
            atlas.Release();
        }
    }

    /// <summary>A missing file; and files raylib's reader would follow out of bounds: noise, a font cut short.</summary>
    [Theory]
    [InlineData("missing", "cannot be read")]
    [InlineData("noise", "is not a TrueType or OpenType font")]
    [InlineData("cut", "is not a TrueType or OpenType font")]
    public void A_shipped_file_that_is_no_usable_font_is_said_and_the_system_font_is_used_whole(string kind, string said)
    {
        var missing = Path.Combine(Path.GetTempPath(), $"font-{kind}-{Guid.NewGuid():N}.ttf");
        if (kind == "noise")
        {
            var noise = new byte[5000];
            new Random(7).NextBytes(noise);
            // A valid TrueType version tag over the random bytes gets the file past a look at its
            // signature, so what follows must give it away.
            BinaryPrimitives.WriteUInt32BigEndian(noise, 0x00010000);
            File.WriteAllBytes(missing, noise);
        }
        else if (kind == "cut")
        {
            File.WriteAllBytes(missing, File.ReadAllBytes(Shipped)[..20_000]);
        }

        var problems = new List<string>();
        UiFontAtlas? atlas;
        try
        {
            atlas = UiFontAtlas.Rasterise(missing, SystemPattern, 48, Wanted, problems);
        }
        finally
        {
            File.Delete(missing);
        }

        var problem = Assert.Single(problems);
        Assert.StartsWith($"'{missing}' {said}", problem, StringComparison.Ordinal);
        // Without a matching system font there is nothing left to draw from, so null is the
        // expected result.
        if (UiFontLookup.Find(SystemPattern, out _) is not { } systemFont)
        {
            Assert.Null(atlas);
            return;
        }

        Assert.NotNull(atlas);
        try
        {
            Assert.Equal(systemFont, atlas.Path);
            Assert.Equal(SystemFontHas(0x2713) ? Wanted : Wanted[..^1], atlas.Codepoints());
        }
        finally
        {
            atlas.Release();
        }
    }
}
