using System.Numerics;
using System.Text;
using Mergefall.Engine.Rendering;
using Mergefall.Engine.Scene;
using Mergefall.Engine.UI;
using Mergefall.Engine.UI.Drawing;
using Raylib_cs;
using Image = Mergefall.Engine.UI.Image;
using RL = Raylib_cs.Raylib;
using Text = Mergefall.Engine.UI.Text;

namespace Mergefall.Engine.Raylib.UI;

/// <summary>
/// Draws a stage's canvases over the 3D view: lays the interface out, lists its draw commands and draws them in
/// order (later siblings on top) as anti-aliased shapes, textures, text in the program's TrueType font, carets and
/// trails. Coordinates given to raylib are view pixels from the top-left, y down. Once the interface has been
/// drawn once, drawing it again allocates nothing. One renderer serves one window: what it loads lives as long
/// as that window.
/// </summary>
public sealed class UiRenderer : IOverlayDrawer, IDisposable
{
    private const int MaxTrailPoints = 256;

    /// <summary>Outlined labels kept drawn in textures at once; far more than an interface shows.</summary>
    private const int MaxLabels = 32;

    /// <summary>Frames between looks for shapes gone from the interface, and how long one must be gone to be dropped.</summary>
    private const int ShapeSweepPasses = 120;

    /// <summary>Shapes put in their textures in one frame at most; the others wait a frame, drawn from their triangles.</summary>
    private const int MaxShapesMadePerFrame = 8;
    private readonly Stage _stage;
    private readonly UiDrawListBuilder _builder = new();
    private readonly UiDrawList _list = new();
    private readonly UiTessellator _shapes = new();
    private readonly UiFonts _fonts;
    private readonly UiTextures _textures;
    private readonly Vector2[] _trailPoints = new Vector2[MaxTrailPoints];
    private readonly float[] _trailWidths = new float[MaxTrailPoints];
    private readonly Vector4[] _trailColors = new Vector4[MaxTrailPoints];
    private readonly Dictionary<Text, OutlinedLabel> _labels = [];
    private readonly Dictionary<Image, ShapeSprite> _sprites = new(ReferenceEqualityComparer.Instance);
    private readonly List<Image> _goneShapes = [];
    private bool _prepared;
    private byte[] _prefix = new byte[256];
    private bool _scissor;
    private UiRect _scissorRect;
    private int _viewHeight;
    private bool _premultiplied;

    /// <summary>Counts the lists drawn, so that a label prepared for this one is known as such when it is drawn.</summary>
    private int _pass;

    /// <summary>
    /// Fonts are not loaded here but on the first Get, which needs an open window.
    /// </summary>
    public UiRenderer(Stage stage)
    {
        ArgumentNullException.ThrowIfNull(stage);
        _stage = stage;
        _fonts = new UiFonts(stage.Errors);
        _textures = new UiTextures(stage.Errors);
    }

    /// <summary>
    /// Names the program's font files and starts making the interface's fonts ready on the thread pool (reading the
    /// files, rasterising the atlases), so that the first frame only uploads them; call it before the window opens.
    /// Without files (null) the system's font is used.
    /// </summary>
    public static void PrepareFonts(UiFontFiles? files) => UiFonts.Prepare(files);

    /// <summary>Renders a 3D template into a texture for images that show one (set by the window host).</summary>
    public Func<TextureRef, Texture2D?>? TemplateRenderer
    {
        get => _textures.TemplateRenderer;
        set => _textures.TemplateRenderer = value;
    }

    /// <summary>
    /// Binds the view's target again after the renderer drew into one of its own; set by the window host. Without
    /// it, outlined labels are drawn layer by layer straight into the view.
    /// </summary>
    internal Action? Resume { get; set; }

    /// <summary>Draw commands of the last frame drawn.</summary>
    public int CommandCount => _list.Count;

    /// <summary>Shapes the last list drawn took from their textures rather than from their triangles.</summary>
    public int ShapesFromTextures { get; private set; }

    /// <summary>Shapes the renderer keeps a texture or a watch for.</summary>
    internal int ShapesKept => _sprites.Count;

    /// <summary>True when labels are drawn with a TrueType font rather than raylib's built-in one.</summary>
    public bool HasTrueTypeFont => _fonts.HasTrueType;

    /// <summary>
    /// Draws <paramref name="host"/>'s stage's interface after its 3D scene, with images of 3D templates rendered by
    /// the host's scene renderer. The pointer events are wired separately: put a <see cref="UiEventSystem"/> first
    /// in the host's pointer dispatch and hand it to the shape dispatcher as its blocker.
    /// </summary>
    public static UiRenderer AttachTo(WindowHost host)
    {
        var renderer = For(host);
        host.Overlays.Add(renderer);
        return renderer;
    }

    /// <summary>
    /// A renderer of <paramref name="host"/>'s stage's interface, drawing into the host's view: images of 3D templates
    /// rendered by the host's scene renderer, and the view's target bound again after drawing into one of its own.
    /// </summary>
    public static UiRenderer For(WindowHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        return new UiRenderer(host.Stage)
        {
            TemplateRenderer = reference => reference.Template is { } template ? host.Scene.RenderToTexture(template, reference.RenderSize) : null,
            Resume = () => host.Scene.Resume?.Invoke(),
        };
    }

    /// <summary>
    /// Lays out every canvas of the stage and renders what the frame needs in textures of their own (pictures of
    /// templates, outlined labels, settled shapes); the host calls it before the 3D pass, when switching render
    /// targets holds nothing up. <see cref="DrawOverlay"/> then draws that list.
    /// </summary>
    public void PrepareOverlay()
    {
        _builder.Build(_stage, _list, null);
        Prepare(_list, _stage.Input.ScreenHeight, resume: false);
        _prepared = true;
    }

    /// <summary>Draws every canvas of the stage, as laid out by <see cref="PrepareOverlay"/> this frame, or laid out now.</summary>
    public void DrawOverlay()
    {
        if (!_prepared)
        {
            _builder.Build(_stage, _list, null);
            Prepare(_list, _stage.Input.ScreenHeight, resume: true);
        }

        _prepared = false;
        DrawPrepared(_list);
    }

    /// <summary>Draws a list built elsewhere, for a view <paramref name="viewHeight"/> pixels high.</summary>
    public void Draw(UiDrawList list, int viewHeight)
    {
        ArgumentNullException.ThrowIfNull(list);
        Prepare(list, viewHeight, resume: true);
        DrawPrepared(list);
    }

    /// <summary>
    /// Renders the list's pictures, labels and shapes that are not in their textures yet; with
    /// <paramref name="resume"/>, binds the view's target again after drawing into one of them.
    /// </summary>
    private void Prepare(UiDrawList list, int viewHeight, bool resume)
    {
        ResolvePictures(list);
        _viewHeight = viewHeight;
        _shapes.ViewHeight = viewHeight;
        _pass++;
        ShapesFromTextures = 0;
        // Each texture drawn into switches the render target; the view's is bound again once after them all.
        var rendered = PrepareLabels(list);
        rendered |= PrepareShapes(list);
        if (rendered && resume)
        {
            Resume?.Invoke();
        }
    }

    private void DrawPrepared(UiDrawList list)
    {

        Rlgl.DrawRenderBatchActive();
        _premultiplied = false;
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        var commands = list.Commands;
        for (var i = 0; i < commands.Length; i++)
        {
            ref readonly var command = ref commands[i];
            SetClip(command.Clipped, command.Clip);
            switch (command.Kind)
            {
                case UiDrawKind.Image:
                    DrawImage(command);
                    break;
                case UiDrawKind.Text:
                    DrawText(command);
                    break;
                case UiDrawKind.Caret:
                case UiDrawKind.Selection:
                    Blend(premultiplied: false);
                    DrawEditMark(command);
                    break;
                case UiDrawKind.Trail:
                    Blend(premultiplied: false);
                    DrawTrail(command);
                    break;
            }
        }

        Blend(premultiplied: false);
        SetClip(false, default);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    public void Dispose()
    {
        foreach (var label in _labels.Values)
        {
            label.Unload();
        }

        foreach (var sprite in _sprites.Values)
        {
            sprite.Unload();
        }

        _labels.Clear();
        _sprites.Clear();
        _fonts.Dispose();
        _textures.Dispose();
    }

    /// <summary>Loads new pictures before drawing starts: rendering a template switches render targets.</summary>
    private void ResolvePictures(UiDrawList list)
    {
        var commands = list.Commands;
        for (var i = 0; i < commands.Length; i++)
        {
            // The pattern also passes over commands whose graphic is null and images without a
            // texture. DrawImage later only looks the picture up, so anything not resolved here is
            // not drawn.
            if (commands[i].Graphic is Image { Texture: { } reference })
            {
                _textures.Resolve(reference);
            }
        }
    }

    /// <summary>
    /// Draws the outlined labels whose texture is out of date before drawing starts, as pictures are loaded; true
    /// when one was drawn and the render target switched.
    /// </summary>
    private unsafe bool PrepareLabels(UiDrawList list)
    {
        if (Resume is null)
        {
            return false;
        }

        // A label that went away keeps its texture until the list of them grows past what an interface shows.
        if (_labels.Count > MaxLabels)
        {
            foreach (var stale in _labels.Values)
            {
                stale.Unload();
            }

            _labels.Clear();
        }

        var rendered = false;
        var commands = list.Commands;
        for (var i = 0; i < commands.Length; i++)
        {
            ref readonly var command = ref commands[i];
            if (command.Kind != UiDrawKind.Text || command.Graphic is not Text { OutlineWidth: > 0f } text)
            {
                continue;
            }

            var utf8 = text.WrapWords ? Wrapped(text, command) : text.Utf8WithTerminator;
            if (utf8.Length <= 1)
            {
                continue;
            }

            fixed (byte* bytes = utf8)
            {
                if (!LabelKey(text, command, bytes, out var key, out var font, out var corner))
                {
                    continue;
                }

                if (!_labels.TryGetValue(text, out var label))
                {
                    label = new OutlinedLabel();
                    _labels.Add(text, label);
                }

                if (!label.Shows(key, utf8))
                {
                    label.Render(key, utf8, font);
                    rendered = true;
                }

                label.Place(corner, _pass);
            }
        }

        return rendered;
    }

    /// <summary>
    /// Draws the shapes that have settled into their textures before drawing starts, as labels are; true when one
    /// was drawn and the render target switched.
    /// </summary>
    private bool PrepareShapes(UiDrawList list)
    {
        if (Resume is null)
        {
            return false;
        }

        if (_pass % ShapeSweepPasses == 0)
        {
            DropGoneShapes();
        }

        var baked = 0;
        var commands = list.Commands;
        for (var i = 0; i < commands.Length; i++)
        {
            ref readonly var command = ref commands[i];
            if (command.Kind != UiDrawKind.Image || command.Graphic is not Image image || !SpriteKey(image, command, out var key, out var corner))
            {
                continue;
            }

            if (!_sprites.TryGetValue(image, out var sprite))
            {
                sprite = new ShapeSprite();
                _sprites.Add(image, sprite);
            }

            if (!sprite.Shows(key))
            {
                // A popup's panels settle together: their textures are made a few a frame, so that no frame pays
                // for them all.
                if (!sprite.Observe(key, _pass) || baked == MaxShapesMadePerFrame)
                {
                    continue;
                }

                sprite.Render(key, _shapes, image, command.Transform, command.Rect, corner);
                baked++;
            }

            sprite.Place(corner, _pass);
        }

        return baked > 0;
    }

    /// <summary>
    /// Gives back the textures of shapes that have left the interface (a closed popup's panels, a finished level's
    /// badges) and have been gone for <see cref="ShapeSweepPasses"/> frames, and forgets them.
    /// </summary>
    private void DropGoneShapes()
    {
        foreach (var (image, sprite) in _sprites)
        {
            if (_pass - sprite.SeenIn > ShapeSweepPasses)
            {
                sprite.Unload();
                _goneShapes.Add(image);
            }
        }

        foreach (var image in _goneShapes)
        {
            _sprites.Remove(image);
        }

        _goneShapes.Clear();
    }

    /// <summary>
    /// What a shape's texture shows and where the top-left corner of the box it covers goes; false for a picture and
    /// for a plain rectangle without a shadow, whose few triangles cost less than a texture.
    /// </summary>
    private bool SpriteKey(Image image, in UiDrawCommand command, out ShapeSprite.Key key, out Vector2 corner)
    {
        key = default;
        corner = default;
        var m = command.Transform;
        var rect = command.Rect;
        var ppu = UiTessellator.PixelsPerUnit(m);
        if (image.Texture is not null || ppu <= 1e-6f || rect.Width <= 0f || rect.Height <= 0f
            || (image.Shape == ImageShape.Rectangle && !image.HasShadow))
        {
            return false;
        }

        // The box the rectangle covers in view pixels, turned or not.
        var a = _shapes.ToView(m, new Vector2(rect.X, rect.Y));
        var b = _shapes.ToView(m, new Vector2(rect.XMax, rect.Y));
        var c = _shapes.ToView(m, new Vector2(rect.X, rect.YMax));
        var d = _shapes.ToView(m, new Vector2(rect.XMax, rect.YMax));
        corner = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var extent = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)) - corner;
        var reach = _shapes.Feather + (image.Thickness * ppu);
        var shadow = default(Vector4);
        if (image.HasShadow)
        {
            shadow = ShadowColor(image);
            var shift = new Vector2((m.M11 * image.ShadowOffset.X) + (m.M21 * image.ShadowOffset.Y), (m.M12 * image.ShadowOffset.X) + (m.M22 * image.ShadowOffset.Y));
            reach += shift.Length() + MathF.Max(_shapes.Feather, image.ShadowSoftness * ppu);
        }

        key = new ShapeSprite.Key(
            image.Shape,
            new Vector2(rect.Width, rect.Height),
            new Vector4(m.M11, m.M12, m.M21, m.M22),
            extent,
            reach,
            corner - new Vector2(MathF.Floor(corner.X), MathF.Floor(corner.Y)),
            image.CornerRadius,
            image.Thickness,
            image.Shade,
            command.Color,
            shadow,
            image.ShadowOffset,
            image.ShadowSoftness,
            _shapes.Feather);
        return true;
    }

    /// <summary>The shadow's colour as drawn: the image's style applied, faded with the image.</summary>
    private static Vector4 ShadowColor(Image image)
    {
        var styled = image.Styled(image.ShadowColor);
        return styled with { W = styled.W * image.Color.W };
    }

    /// <summary>
    /// Switches between blending plain colour and blending the premultiplied textures of labels and shapes, only
    /// when it changes: every switch ends raylib's batch of triangles.
    /// </summary>
    private void Blend(bool premultiplied)
    {
        if (premultiplied != _premultiplied)
        {
            Rlgl.SetBlendMode(premultiplied ? BlendMode.AlphaPremultiply : BlendMode.Alpha);
            _premultiplied = premultiplied;
        }
    }

    /// <summary>What an outlined label's texture shows and where its fill's corner goes; false for a turned or empty label.</summary>
    private unsafe bool LabelKey(Text text, in UiDrawCommand command, byte* bytes, out OutlinedLabel.Key key, out Font font, out Vector2 at)
    {
        key = default;
        at = default;
        var m = command.Transform;
        if (!Layout(text, command, bytes, out font, out var pixels, out var block, out var topLeft) || m.M12 != 0f || m.M11 <= 0f)
        {
            return false;
        }

        var ppu = UiTessellator.PixelsPerUnit(m);
        at = _shapes.ToView(m, topLeft);
        var alpha = command.Color.W;
        var hasShadow = text.ShadowColor.W > 0f;
        var floor = new Vector2(MathF.Floor(at.X), MathF.Floor(at.Y));
        key = new OutlinedLabel.Key(
            font.Texture.Id,
            pixels,
            Spacing(font, pixels),
            block,
            at - floor,
            hasShadow ? _shapes.ToView(m, topLeft + text.ShadowOffset) - at : Vector2.Zero,
            text.OutlineWidth * ppu,
            hasShadow ? UiTessellator.ToColor(text.ShadowColor with { W = text.ShadowColor.W * alpha }) : default,
            UiTessellator.ToColor(text.OutlineColor with { W = text.OutlineColor.W * alpha }),
            UiTessellator.ToColor(command.Color));
        return true;
    }

    /// <summary>
    /// raylib's built-in font is designed at 10 pixels and needs a gap of one design pixel between
    /// glyphs, so a 20 pixel label gets 2. TrueType glyphs carry their own spacing. Measuring and
    /// drawing must use the same value, or the text misses its computed place.
    /// </summary>
    private static float Spacing(Font font, float pixels) => font.Texture.Id == RL.GetFontDefault().Texture.Id ? pixels / 10f : 0f;

    /// <summary>
    /// Relies on TextAnchor counting row by row from the top left, three to a row: value 5 is
    /// column 2, row 1, so right-aligned and vertically centred. Each step moves the block by half
    /// the free space. A block larger than the rectangle makes that space negative, and centred
    /// text then sticks out equally on both sides. Y points up here, so the top is YMax.
    /// </summary>
    private static Vector2 TopLeft(TextAnchor alignment, UiRect rect, Vector2 block)
    {
        var column = (int)alignment % 3;
        var row = (int)alignment / 3;
        var x = rect.X + ((rect.Width - block.X) * column * 0.5f);
        var top = rect.YMax - ((rect.Height - block.Y) * row * 0.5f);
        return new Vector2(x, top);
    }

    private void SetClip(bool clipped, UiRect clip)
    {
        if (clipped == _scissor && (!clipped || clip == _scissorRect))
        {
            return;
        }

        if (_scissor)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableScissorTest();
        }

        if (clipped)
        {
            var x = (int)MathF.Floor(clip.X);
            var top = (int)MathF.Floor(_viewHeight - clip.YMax);
            var right = (int)MathF.Ceiling(clip.XMax);
            var bottom = (int)MathF.Ceiling(_viewHeight - clip.Y);
            // raylib's scissor mode inside a target counts rows from the target's bottom; the view may sit
            // anywhere in it, so the rectangle is set here, moved by the view's origin.
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(ViewOrigin.X + x, ViewOrigin.Y + (_viewHeight - bottom), Math.Max(0, right - x), Math.Max(0, bottom - top));
        }

        _scissor = clipped;
        _scissorRect = clip;
    }

    private void DrawImage(in UiDrawCommand command)
    {
        var image = (Image)command.Graphic!;
        if (_sprites.TryGetValue(image, out var sprite) && sprite.IsPlacedFor(_pass))
        {
            Blend(premultiplied: true);
            sprite.Draw();
            ShapesFromTextures++;
            return;
        }

        Blend(premultiplied: false);
        if (image.Texture is { } reference)
        {
            if (_textures.TryGet(reference, out var texture))
            {
                var rect = command.Rect;
                if (image.PreserveAspect && texture.Width > 0 && texture.Height > 0)
                {
                    var fit = MathF.Min(rect.Width / texture.Width, rect.Height / texture.Height);
                    var size = new Vector2(texture.Width, texture.Height) * fit;
                    rect = new UiRect(rect.Center.X - (size.X * 0.5f), rect.Center.Y - (size.Y * 0.5f), size.X, size.Y);
                }

                _shapes.Texture(texture, command.Transform, rect, command.Color);
            }

            return;
        }

        if (image.HasShadow)
        {
            _shapes.Shape(image, command.Transform, command.Rect, ShadowColor(image), 0f, image.ShadowOffset, image.ShadowSoftness);
        }

        if (command.Color.W > 0.001f)
        {
            _shapes.Shape(image, command.Transform, command.Rect, command.Color, image.Shade, Vector2.Zero, 0f);
        }
    }

    /// <summary>Where a label's text goes: pixel size, block size in pixels and the block's top-left corner in local units.</summary>
    private unsafe bool Layout(Text text, in UiDrawCommand command, byte* bytes, out Font font, out float pixels, out Vector2 block, out Vector2 topLeft)
    {
        font = _fonts.Get(text.Bold);
        var ppu = UiTessellator.PixelsPerUnit(command.Transform);
        pixels = text.FontSize * ppu;
        block = default;
        topLeft = default;
        // Text under a pixel high cannot be read, and a scale near zero would break the divisions
        // by ppu here and in the callers. On false, callers must draw nothing.
        if (pixels < 1f || ppu <= 1e-6f)
        {
            return false;
        }

        block = RL.MeasureTextEx(font, (sbyte*)bytes, pixels, Spacing(font, pixels));
        // Keeps at least one line of height, so a caret in an empty label still has a size.
        block.Y = MathF.Max(block.Y, pixels);
        var width = command.Rect.Width * ppu;
        // Only the width is tested, but both dimensions shrink: a block 300 wide in 200 pixels
        // turns a 30 pixel font into 20. Callers must use the returned pixel size, not FontSize.
        if (text.ShrinkToFit && block.X > width && block.X > 0f)
        {
            var shrink = width / block.X;
            pixels *= shrink;
            block *= shrink;
        }

        topLeft = TopLeft(text.Alignment, command.Rect, block / ppu);
        return true;
    }

    private unsafe void DrawText(in UiDrawCommand command)
    {
        var text = (Text)command.Graphic!;
        if (text.OutlineWidth > 0f && _labels.TryGetValue(text, out var label) && label.IsPlacedFor(_pass))
        {
            Blend(premultiplied: true);
            label.Draw();
            return;
        }

        Blend(premultiplied: false);

        var utf8 = text.WrapWords ? Wrapped(text, command) : text.Utf8WithTerminator;
        if (utf8.Length <= 1)
        {
            return;
        }

        fixed (byte* bytes = utf8)
        {
            if (!Layout(text, command, bytes, out var font, out var pixels, out _, out var topLeft))
            {
                return;
            }

            var m = command.Transform;
            var ppu = UiTessellator.PixelsPerUnit(m);
            var angle = -MathF.Atan2(m.M12, m.M11) * 180f / MathF.PI;
            var spacing = Spacing(font, pixels);
            var at = _shapes.ToView(m, topLeft);
            var alpha = command.Color.W;
            if (text.ShadowColor.W > 0f)
            {
                var shadow = UiTessellator.ToColor(text.ShadowColor with { W = text.ShadowColor.W * alpha });
                var shifted = _shapes.ToView(m, topLeft + text.ShadowOffset);
                RL.DrawTextPro(font, (sbyte*)bytes, shifted, Vector2.Zero, angle, pixels, spacing, shadow);
            }

            if (text.OutlineWidth > 0f)
            {
                var outline = UiTessellator.ToColor(text.OutlineColor with { W = text.OutlineColor.W * alpha });
                var reach = text.OutlineWidth * ppu;
                for (var k = 0; k < 8; k++)
                {
                    var turn = k * MathF.PI / 4f;
                    var offset = new Vector2(MathF.Cos(turn), MathF.Sin(turn)) * reach;
                    RL.DrawTextPro(font, (sbyte*)bytes, at + offset, Vector2.Zero, angle, pixels, spacing, outline);
                }
            }

            RL.DrawTextPro(font, (sbyte*)bytes, at, Vector2.Zero, angle, pixels, spacing, UiTessellator.ToColor(command.Color));
        }
    }

    /// <summary>The label's text broken at spaces into lines no wider than its rectangle; remade only when the text or the size changes.</summary>
    private unsafe ReadOnlySpan<byte> Wrapped(Text text, in UiDrawCommand command)
    {
        var ppu = UiTessellator.PixelsPerUnit(command.Transform);
        var pixels = text.FontSize * ppu;
        var width = command.Rect.Width * ppu;
        // The wrapped result is kept on the label itself, so each label has its own cache and
        // buffers.
        if (text.DrawerState is not WrappedLines lines)
        {
            lines = new WrappedLines();
            text.DrawerState = lines;
        }

        // These four values decide where lines break, so all must match. Another input to the
        // wrapping, such as a new font style, has to be added here and to the assignments at the
        // end.
        if (lines.Version == text.Version && lines.Pixels == pixels && lines.Width == width && lines.Bold == text.Bold)
        {
            return lines.Bytes.AsSpan(0, lines.Length + 1);
        }

        var source = text.Utf8;
        // The source length plus the terminator is always enough: each space or line break in the
        // source yields at most one byte of output.
        if (lines.Bytes.Length < source.Length + 1)
        {
            lines.Bytes = new byte[source.Length + 1];
            lines.Line = new byte[source.Length + 1];
        }

        var font = _fonts.Get(text.Bold);
        var spacing = Spacing(font, pixels);
        var output = lines.Bytes;
        var line = lines.Line;
        var written = 0;
        var lineStart = 0;
        var at = 0;
        // Takes one word per pass. With room for five letters of equal width, "aa bb cc" keeps "aa
        // bb" because it fits, finds "aa bb cc" too wide and yields "aa bb" and "cc" on two lines.
        while (at < source.Length)
        {
            var end = source[at..].IndexOfAny((byte)' ', (byte)'\n');
            var wordEnd = end < 0 ? source.Length : at + end;
            var word = source[at..wordEnd];

            // The line so far, a space and the word: if that is too wide, the space becomes a line break.
            var lineLength = written - lineStart;
            // The candidate line is put together in a second buffer, because measuring needs a
            // terminator and the output must not change until the break is decided.
            output.AsSpan(lineStart, lineLength).CopyTo(line);
            var candidate = lineLength;
            if (lineLength > 0)
            {
                line[candidate++] = (byte)' ';
            }

            word.CopyTo(line.AsSpan(candidate));
            line[candidate + word.Length] = 0;
            bool fits;
            fixed (byte* measured = line)
            {
                fits = RL.MeasureTextEx(font, (sbyte*)measured, pixels, spacing).X <= width;
            }

            // The first word of a line goes in whether it fits or not, so a word wider than the
            // label gets a line to itself and sticks out. Spaces at the start of a line are
            // dropped.
            if (lineLength > 0)
            {
                if (fits)
                {
                    output[written++] = (byte)' ';
                }
                else
                {
                    output[written++] = (byte)'\n';
                    lineStart = written;
                }
            }

            word.CopyTo(output.AsSpan(written));
            written += word.Length;
            // A line break in the source is kept and starts a new line for measuring.
            if (wordEnd < source.Length && source[wordEnd] == (byte)'\n')
            {
                output[written++] = (byte)'\n';
                lineStart = written;
            }

            at = wordEnd + 1;
        }

        output[written] = 0;
        lines.Version = text.Version;
        lines.Pixels = pixels;
        lines.Width = width;
        lines.Bold = text.Bold;
        lines.Length = written;
        // The span includes the terminator and points into the label's cache, so it holds only
        // until that label is wrapped again.
        return output.AsSpan(0, written + 1);
    }

    private unsafe void DrawEditMark(in UiDrawCommand command)
    {
        var text = (Text)command.Graphic!;
        var value = text.Value;
        // The index counts UTF-16 units of Value and may lie past the end if the text has become
        // shorter.
        var caret = Math.Clamp(command.Index, 0, value.Length);
        var count = Encoding.UTF8.GetByteCount(value.AsSpan(0, caret));
        if (_prefix.Length < count + 2)
        {
            // Growing to double the need keeps typing from allocating at each new character; 300
            // bytes give a buffer of 604.
            Array.Resize(ref _prefix, (count + 2) * 2);
        }

        var written = Encoding.UTF8.GetBytes(value.AsSpan(0, caret), _prefix);
        _prefix[written] = 0;
        var m = command.Transform;
        var ppu = UiTessellator.PixelsPerUnit(m);
        fixed (byte* whole = text.Utf8WithTerminator)
        fixed (byte* prefix = _prefix)
        {
            // The whole text is laid out, not just the prefix, since alignment and shrinking
            // depend on its full width.
            if (!Layout(text, command, whole, out var font, out var pixels, out var block, out var topLeft))
            {
                return;
            }

            var height = block.Y / ppu;
            if (command.Kind == UiDrawKind.Selection)
            {
                // Covers the whole text with 2 pixels to spare on each side; the pixel margins are
                // divided by ppu because the rectangle is in local units.
                var selection = new UiRect(topLeft.X - (2f / ppu), topLeft.Y - height, (block.X + 4f) / ppu, height);
                _shapes.Rectangle(m, selection, command.Color);
                return;
            }

            // Measured at the size Layout returned, so the caret stays in place in a shrunken
            // label.
            var before = written == 0 ? 0f : RL.MeasureTextEx(font, (sbyte*)prefix, pixels, Spacing(font, pixels)).X;
            // 7 percent of the text size but never under 2 pixels: a 40 pixel font gives 2.8.
            var width = MathF.Max(2f, pixels * 0.07f) / ppu;
            var x = topLeft.X + (before / ppu);
            // With y up, the rectangle starts at its lower edge; 0.92 down and 0.84 high trims 8
            // percent of the line at both top and bottom.
            _shapes.Rectangle(m, new UiRect(x, topLeft.Y - (height * 0.92f), width, height * 0.84f), command.Color);
        }
    }

    /// <summary>
    /// Copies the trail into the shared buffers, so drawing it allocates nothing. Widths are scaled
    /// to pixels, while points keep the trail's own coordinates without z.
    /// </summary>
    private void DrawTrail(in UiDrawCommand command)
    {
        var trail = command.Trail!;
        var count = Math.Min(trail.PointCount, MaxTrailPoints);
        var scale = UiTessellator.PixelsPerUnit(command.Transform);
        for (var i = 0; i < count; i++)
        {
            trail.GetPoint(i, out var position, out var width, out var color);
            _trailPoints[i] = new Vector2(position.X, position.Y);
            _trailWidths[i] = width * scale;
            _trailColors[i] = color;
        }

        _shapes.Ribbon(_trailPoints.AsSpan(0, count), _trailWidths.AsSpan(0, count), _trailColors.AsSpan(0, count));
    }
}
