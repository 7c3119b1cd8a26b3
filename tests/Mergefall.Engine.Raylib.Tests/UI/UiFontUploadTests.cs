/*
 * Follows a font atlas from single-channel coverage to drawn text. One test widens a hand-made
 * image in memory and opens no window; the other rasterises two letters, uploads them as a
 * texture, draws into an off-screen target and reads the pixels back. That second path needs an
 * OpenGL context, so a hidden window is opened first and closed last, with the target and the font
 * unloaded in between.
 */
using System.Numerics;
using Mergefall.Engine.Raylib.UI;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Mergefall.Engine.Raylib.Tests.UI;

[Collection(WindowCollection.Name)]
public class UiFontUploadTests
{
    private const int Size = 48;

    private static readonly string Shipped = Path.Combine(RepoFolder(), "content", "fonts", "Quicksand-Regular.ttf");

    private static string RepoFolder()
    {
        var folder = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(folder, "Mergefall.slnx")))
        {
            folder = Path.GetDirectoryName(folder.TrimEnd(Path.DirectorySeparatorChar)) ?? throw new InvalidOperationException("The tests run outside the repository.");
        }

        return folder;
    }

    /// <summary>A coverage atlas widened back to white with the coverage for alpha, every mipmap level of it.</summary>
    [Fact]
    public unsafe void A_coverage_atlas_widens_to_white_with_its_coverage_for_alpha_at_every_level()
    {
        // Four bytes for the 2x2 level, then one for the 1x1 level: a conversion that stopped
        // after the first level would miss the 112.
        byte[] coverage = [0, 64, 128, 255, 112];
        // UnloadImage frees the pixels with raylib's allocator, so they must come from MemAlloc
        // and not from managed memory.
        var data = (byte*)RL.MemAlloc((uint)coverage.Length);
        coverage.CopyTo(new Span<byte>(data, coverage.Length));
        var image = new Image { Data = data, Width = 2, Height = 2, Mipmaps = 2, Format = PixelFormat.UncompressedGrayscale };
        UiFontAtlas.ToGrayAlpha(ref image);
        try
        {
            Assert.Equal(PixelFormat.UncompressedGrayAlpha, image.Format);
            Assert.Equal(
                [255, 0, 255, 64, 255, 128, 255, 255, 255, 112],
                new ReadOnlySpan<byte>(image.Data, 2 * coverage.Length).ToArray());
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    /// <summary>The uploaded font keeps no glyph pictures, and text still measures by the advances and draws from the atlas.</summary>
    [WindowFact]
    public unsafe void An_uploaded_font_frees_its_glyph_pictures_and_still_measures_and_draws_text()
    {
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(ConfigFlags.HiddenWindow);
        RL.InitWindow(128, 64, "font upload");
        try
        {
            var atlas = UiFontAtlas.Rasterise(Shipped, "DejaVu Sans:style=Book", Size, ['A', 'W'], []);
            Assert.NotNull(atlas);
            var font = atlas.Upload(Size) ?? throw new Xunit.Sdk.XunitException("the atlas was not uploaded");
            var target = RL.LoadRenderTexture(128, 64);
            try
            {
                for (var i = 0; i < font.GlyphCount; i++)
                {
                    Assert.True(font.Glyphs[i].Image.Data is null, $"glyph {font.Glyphs[i].Value} kept its picture");
                }

                var advance = font.Glyphs[RL.GetGlyphIndex(font, 'A')].AdvanceX;
                // MeasureTextEx falls back on the glyph's rectangle when its advance is 0, and the
                // width check below would then prove nothing about advances.
                Assert.True(advance > 0);
                fixed (byte* text = "AAA\0"u8)
                {
                    // At the size the font was uploaded with, and without extra spacing, the scale
                    // is 1, so three letters measure exactly three advances.
                    Assert.Equal(3f * advance, RL.MeasureTextEx(font, (sbyte*)text, Size, 0f).X);
                    RL.BeginTextureMode(target);
                    RL.ClearBackground(Color.Blank);
                    RL.DrawTextEx(font, (sbyte*)text, Vector2.Zero, Size, 0f, Color.White);
                    RL.EndTextureMode();
                }

                var picture = RL.LoadImageFromTexture(target.Texture);
                var colors = RL.LoadImageColors(picture);
                int inked = 0, clear = 0;
                var box = (Width: (int)(3f * advance), Height: Size);
                for (var y = 0; y < box.Height; y++)
                {
                    for (var x = 0; x < box.Width; x++)
                    {
                        // A render texture reads back bottom row first, so y 0 takes row 63 of 64.
                        // The box must fit the 128 by 64 target: an advance over 42 would carry x
                        // into the next row.
                        var pixel = colors[((picture.Height - 1 - y) * picture.Width) + x];
                        inked += pixel.A > 128 ? 1 : 0;
                        clear += pixel.A < 16 ? 1 : 0;
                    }
                }

                RL.UnloadImageColors(colors);
                RL.UnloadImage(picture);
                Assert.True(inked > 100, $"only {inked} pixels of the three letters were drawn");

                // The atlas is its glyphs' coverage alone, shown as ink with the coverage for alpha: around the strokes
                // the glyphs' boxes stay clear.
                Assert.Equal(PixelFormat.UncompressedGrayscale, font.Texture.Format);
                // Solid boxes would pass the ink count but leave almost nothing clear; with an
                // advance of 30, more than 1440 of the 4320 pixels must be clear.
                Assert.True(clear > box.Width * box.Height / 3, $"only {clear} of the letters' {box.Width * box.Height} pixels stayed clear");
            }
            finally
            {
                RL.UnloadRenderTexture(target);
                RL.UnloadFont(font);
            }
        }
        finally
        {
            RL.CloseWindow();
        }
    }
}
