using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Mergefall.Engine.Raylib.UI;

/// <summary>
/// An outlined label drawn once into a texture of its own (<see cref="TextureBake"/>), its layers (drop shadow,
/// eight outline copies, fill) blended there as they would be into the view; the view then gets one
/// quad a frame instead of ten passes of glyphs, which on a software renderer cost as much as a good part of the 3D
/// scene. The label sits at the same sub-pixel offset in the texture as in the view and the quad lands on whole
/// pixels, so each texel meets one pixel. Drawn again only when what it shows or where its sub-pixel offset falls
/// changes.
/// </summary>
internal sealed class OutlinedLabel
{
    private byte[] _text = [];
    private int _textLength;
    private Key _key;
    private Texture2D _texture;
    private Vector2 _corner;
    private int _placedFor;

    /// <summary>The label's layers and where they fall, relative to the fill's top-left corner, in view pixels.</summary>
    public readonly record struct Key(
        uint Font,
        float Pixels,
        float Spacing,
        Vector2 Block,
        Vector2 Fraction,
        Vector2 ShadowShift,
        float Reach,
        Color Shadow,
        Color Outline,
        Color Fill);

    /// <summary>Pixels around the fill's block that the shadow and outline may reach into.</summary>
    private int Pad => (int)MathF.Ceiling(_key.Reach + MathF.Max(MathF.Abs(_key.ShadowShift.X), MathF.Abs(_key.ShadowShift.Y))) + 2;

    /// <summary>True when the texture shows <paramref name="key"/> for <paramref name="text"/> already.</summary>
    public bool Shows(in Key key, ReadOnlySpan<byte> text) => _texture.Id != 0 && key == _key && text.SequenceEqual(_text.AsSpan(0, _textLength));

    /// <summary>
    /// Draws the label into its texture (made anew when it needs another size). Switches the bound target: the
    /// caller binds its own again afterwards.
    /// </summary>
    public unsafe void Render(in Key key, ReadOnlySpan<byte> textWithTerminator, Font font)
    {
        _key = key;
        if (_text.Length < textWithTerminator.Length)
        {
            _text = new byte[textWithTerminator.Length];
        }

        textWithTerminator.CopyTo(_text);
        _textLength = textWithTerminator.Length;
        var pad = Pad;
        var width = (int)MathF.Ceiling(key.Block.X) + (2 * pad) + 1;
        var height = (int)MathF.Ceiling(key.Block.Y) + (2 * pad) + 1;
        var target = TextureBake.Begin(width, height);
        var at = new Vector2(pad) + key.Fraction;
        fixed (byte* bytes = textWithTerminator)
        {
            if (key.Shadow.A > 0)
            {
                RL.DrawTextPro(font, (sbyte*)bytes, at + key.ShadowShift, Vector2.Zero, 0f, key.Pixels, key.Spacing, key.Shadow);
            }

            for (var k = 0; k < 8; k++)
            {
                var turn = k * MathF.PI / 4f;
                var offset = new Vector2(MathF.Cos(turn), MathF.Sin(turn)) * key.Reach;
                RL.DrawTextPro(font, (sbyte*)bytes, at + offset, Vector2.Zero, 0f, key.Pixels, key.Spacing, key.Outline);
            }

            RL.DrawTextPro(font, (sbyte*)bytes, at, Vector2.Zero, 0f, key.Pixels, key.Spacing, key.Fill);
        }

        TextureBake.End(target, ref _texture);
    }

    /// <summary>Puts the label, drawn as it shows now, with the fill's top-left corner at <paramref name="at"/> for drawing pass <paramref name="pass"/>.</summary>
    public void Place(Vector2 at, int pass)
    {
        _corner = at;
        _placedFor = pass;
    }

    /// <summary>True when <see cref="Place"/> was called for <paramref name="pass"/>, so that <see cref="Draw"/> shows it there.</summary>
    public bool IsPlacedFor(int pass) => _texture.Id != 0 && _placedFor == pass;

    /// <summary>Draws the texture as one quad where it was last placed; the caller has set premultiplied blending.</summary>
    public void Draw() => TextureBake.Draw(_texture, _corner, Pad);

    public void Unload()
    {
        TextureBake.Unload(ref _texture);
    }
}
