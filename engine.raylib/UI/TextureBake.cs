using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Mergefall.Engine.Raylib.UI;

/// <summary>
/// Draws layers into a texture of their own that is then sampled like a loaded picture: they are blended in a render
/// target made for the purpose, with the colour kept premultiplied by alpha, read back and uploaded as a plain
/// texture. A software renderer samples a texture still attached to a render target far more slowly than a plain one
/// (about half a millisecond a frame for each such texture drawn into the view, measured), and these are drawn every
/// frame while made seldom.
/// </summary>
internal static class TextureBake
{
    private const int GlSrcAlpha = 770;
    private const int GlOneMinusSrcAlpha = 771;
    private const int GlOne = 1;
    private const int GlFuncAdd = 32774;

    /// <summary>Binds a new transparent target of the size to draw the layers in; <see cref="End"/> finishes it.</summary>
    public static RenderTexture2D Begin(int width, int height)
    {
        var target = RL.LoadRenderTexture(width, height);
        RL.BeginTextureMode(target);
        RL.ClearBackground(new Color(0, 0, 0, 0));

        // Colour over colour and alpha summed towards 1: what is left is the layers' colour premultiplied by
        // their coverage, which the view blends in as one layer.
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Rlgl.SetBlendMode(BlendMode.CustomSeparate);
        return target;
    }

    /// <summary>
    /// Ends drawing into <paramref name="target"/> and leaves what it holds in <paramref name="texture"/> (updated in
    /// place when it has the size, made anew otherwise), rows in the target's order, sampled point by point. Leaves
    /// the target unbound: the caller binds its own again.
    /// </summary>
    public static void End(RenderTexture2D target, ref Texture2D texture)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        RL.EndTextureMode();
        var image = RL.LoadImageFromTexture(target.Texture);
        RL.UnloadRenderTexture(target);
        if (texture.Id != 0 && texture.Width == image.Width && texture.Height == image.Height && texture.Format == image.Format)
        {
            unsafe
            {
                RL.UpdateTexture(texture, image.Data);
            }
        }
        else
        {
            Unload(ref texture);
            texture = RL.LoadTextureFromImage(image);
            RL.SetTextureFilter(texture, TextureFilter.Point);
        }

        RL.UnloadImage(image);
    }

    /// <summary>
    /// Draws a baked texture as one quad, rows flipped back, with the point <paramref name="pad"/> texels in from its
    /// top-left corner on the whole pixel at or above and left of <paramref name="corner"/>; the caller has set
    /// premultiplied blending.
    /// </summary>
    public static void Draw(Texture2D texture, Vector2 corner, int pad) => RL.DrawTexturePro(
        texture,
        new Rectangle(0, 0, texture.Width, -texture.Height),
        new Rectangle(MathF.Floor(corner.X) - pad, MathF.Floor(corner.Y) - pad, texture.Width, texture.Height),
        Vector2.Zero,
        0f,
        Color.White);

    public static void Unload(ref Texture2D texture)
    {
        if (texture.Id != 0)
        {
            RL.UnloadTexture(texture);
            texture = default;
        }
    }
}
