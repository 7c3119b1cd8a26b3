using System.Numerics;
using Mergefall.Engine.UI;
using Raylib_cs;
using Image = Mergefall.Engine.UI.Image;

namespace Mergefall.Engine.Raylib.UI;

/// <summary>
/// One drawn shape of the interface (a panel, a button, a badge, with its soft shadow) kept in a texture of its own
/// (<see cref="TextureBake"/>). The view then gets one quad a frame
/// where the shape's outline, fringe and shadow take hundreds of triangles: a software renderer sets those up on the
/// drawing thread, and for a still interface that cost as much as a fifth of the frame. The shape sits at the same
/// sub-pixel offset in the texture as in the view and the quad lands on whole pixels, so each texel meets one pixel.
/// A shape is put in its texture only once it has looked the same for a few frames running: one that moves, grows or
/// fades is drawn from its triangles until it settles.
/// </summary>
internal sealed class ShapeSprite
{
    /// <summary>
    /// Frames a shape must look the same before it goes in its texture: a shape that changes every few frames would
    /// otherwise be drawn into a new texture each time, which costs more than its triangles.
    /// </summary>
    public const int SettleFrames = 8;

    private Key _key;
    private Key _seen;
    private bool _hasSeen;
    private int _seenFrames;
    private Texture2D _texture;
    private Vector2 _corner;
    private int _placedFor;

    /// <summary>
    /// Everything the shape's pixels depend on: its kind and settings, its size and how it is scaled and turned
    /// (<paramref name="Linear"/>: the transform's M11, M12, M21, M22), the colours it is drawn in, the size of the
    /// box it covers in view pixels, how far its fringe and shadow reach out of that box, and where the box's
    /// top-left corner falls within a pixel.
    /// </summary>
    public readonly record struct Key(
        ImageShape Shape,
        Vector2 Size,
        Vector4 Linear,
        Vector2 Extent,
        float Reach,
        Vector2 Fraction,
        float CornerRadius,
        float Thickness,
        float Shade,
        Vector4 Body,
        Vector4 Shadow,
        Vector2 ShadowOffset,
        float ShadowSoftness,
        float Feather);

    /// <summary>Pixels around the shape's box that its fringe, ring and shadow may reach into.</summary>
    private int Pad => (int)MathF.Ceiling(_key.Reach) + 2;

    /// <summary>The last drawing pass the shape was in, placed or only observed.</summary>
    public int SeenIn { get; private set; }

    /// <summary>True when the texture shows the shape as <paramref name="key"/> says.</summary>
    public bool Shows(in Key key) => _texture.Id != 0 && key == _key;

    /// <summary>
    /// Notes that the shape looks as <paramref name="key"/> says in drawing pass <paramref name="pass"/>; true once it
    /// has looked so for <see cref="SettleFrames"/> frames running, when it is worth putting in its texture.
    /// </summary>
    public bool Observe(in Key key, int pass)
    {
        SeenIn = pass;
        if (_hasSeen && key == _seen)
        {
            _seenFrames++;
        }
        else
        {
            _seen = key;
            _hasSeen = true;
            _seenFrames = 1;
        }

        return _seenFrames >= SettleFrames;
    }

    /// <summary>
    /// Draws the shape into its texture, the top-left corner of the box it covers being at <paramref name="corner"/>
    /// in view pixels. Switches the bound target: the caller binds its own again afterwards.
    /// </summary>
    public void Render(in Key key, UiTessellator shapes, Image image, in Matrix3x2 m, UiRect rect, Vector2 corner)
    {
        _key = key;
        var pad = Pad;
        var width = (int)MathF.Ceiling(key.Extent.X) + (2 * pad) + 1;
        var height = (int)MathF.Ceiling(key.Extent.Y) + (2 * pad) + 1;
        var target = TextureBake.Begin(width, height);

        // The same transform moved so that the corner lands at the same sub-pixel offset inside the padding; the
        // tessellator counts rows from the texture's bottom while it is bound.
        var viewHeight = shapes.ViewHeight;
        var inside = new Vector2(pad, pad) + key.Fraction;
        var moved = m;
        moved.M31 += inside.X - corner.X;
        moved.M32 += height - inside.Y - (viewHeight - corner.Y);
        shapes.ViewHeight = height;
        if (key.Shadow.W > 0f)
        {
            shapes.Shape(image, moved, rect, key.Shadow, 0f, image.ShadowOffset, image.ShadowSoftness);
        }

        if (key.Body.W > 0.001f)
        {
            shapes.Shape(image, moved, rect, key.Body, key.Shade, Vector2.Zero, 0f);
        }

        shapes.ViewHeight = viewHeight;
        TextureBake.End(target, ref _texture);
    }

    /// <summary>Puts the shape, drawn as it shows now, with its box's top-left corner at <paramref name="corner"/> for drawing pass <paramref name="pass"/>.</summary>
    public void Place(Vector2 corner, int pass)
    {
        _corner = corner;
        _placedFor = pass;
        SeenIn = pass;
    }

    /// <summary>True when <see cref="Place"/> was called for <paramref name="pass"/>, so that <see cref="Draw"/> shows it there.</summary>
    public bool IsPlacedFor(int pass) => _texture.Id != 0 && _placedFor == pass;

    /// <summary>Draws the texture as one quad where it was last placed; the caller has set premultiplied blending.</summary>
    public void Draw() => TextureBake.Draw(_texture, _corner, Pad);

    public void Unload()
    {
        TextureBake.Unload(ref _texture);
        _hasSeen = false;
    }
}
