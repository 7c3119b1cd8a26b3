/*
 * Runs the engine in a real raylib window for a set number of frames, then judges the interface by
 * the pixels of the saved screenshot or by counters read from the renderer. The gallery tests go
 * through Show, which scripts focus, typing and a moving hand by frame number and returns a Shot;
 * the others build their own stage and host. Expected places come from the layout's
 * RectTransforms, which are still read after the run has ended. Layout y grows upward while image
 * rows count downward, so lookups in a screenshot go through Pixel, which flips them.
 */
using System.Numerics;
using Mergefall.Engine.Input;
using Mergefall.Engine.Raylib.UI;
using Mergefall.Engine.Rendering;
using Mergefall.Engine.Scene;
using Mergefall.Engine.UI;
using Mergefall.TestSupport;
using Raylib_cs;
using Xunit.Abstractions;
using RL = Raylib_cs.Raylib;

namespace Mergefall.Engine.Raylib.Tests.UI;

/// <summary>
/// xUnit runs the tests of one collection one after another, which matters here because raylib
/// keeps its window and graphics context as process-wide state.
/// </summary>
[Collection(WindowCollection.Name)]
public class UiScreenshotTests(ITestOutputHelper output)
{
    /// <summary>
    /// Window and view both get this size, so neither bars nor scaling come between a layout
    /// position and its screenshot pixel.
    /// </summary>
    private const int Width = 540;
    private const int Height = 960;

    /// <summary>Runs a script once per frame, from the frame's updates.</summary>
    private sealed class Script : Component, IUpdatable
    {
        private int _frame;

        public Action<int>? Step { get; set; }

        /// <summary>
        /// The first call passes 1, because the counter is raised before it is handed over. While
        /// Step is null the argument is not evaluated either, so frames without a script are not
        /// counted.
        /// </summary>
        public void Update() => Step?.Invoke(++_frame);
    }

    /// <summary>
    /// What a test can inspect after the window has closed. TrueTypeWhileOpen is copied during the
    /// run because the renderer gives its fonts up on closing, and HasTrueTypeFont is false from
    /// then on.
    /// </summary>
    private sealed record Shot(string Path, Stage Stage, SceneObject Root, UiRenderer Renderer, bool TrueTypeWhileOpen);

    /// <summary>Shows the widget gallery in a window for 40 frames: a text field typed into, a hand trailing across.</summary>
    /// <param name="cachedLabels">
    /// False draws the interface through a renderer the host did not attach, which cannot bind the view again after a
    /// target of its own and so draws outlined labels layer by layer.
    /// </param>
    private static Shot Show(string name, bool openDropdown, bool cachedLabels = true)
    {
        var stage = new Stage();
        var root = UiShowcase.Build(stage).Object;
        var input = new ScriptedInput(Width, Height);
        var path = Path.Combine(Path.GetTempPath(), "mergefall-ui", name);
        // The fixed step of 1/60 second gives each run the same game time at frame 40, so two
        // screenshots can be compared pixel by pixel.
        var host = new WindowHost(
            stage,
            new WindowHostOptions { Frames = 40, FixedFrameTime = 1f / 60f, ViewWidth = Width, ViewHeight = Height, WindowWidth = Width, WindowHeight = Height, ScreenshotPath = path },
            input);
        UiRenderer renderer;
        if (cachedLabels)
        {
            renderer = UiRenderer.AttachTo(host);
        }
        else
        {
            // A renderer made by hand needs both steps that follow from not attaching it: a way to
            // turn 3D templates into textures, and a place among the host's overlays so that it is
            // drawn.
            renderer = new UiRenderer(stage) { TemplateRenderer = reference => host.Scene.RenderToTexture(reference.Template!, reference.RenderSize) };
            host.Overlays.Add(renderer);
        }

        var hand = root.Find("Hand")!.Transform;
        var trueType = false;
        stage.CreateObject("script").AddComponent<Script>().Step = frame =>
        {
            // The field takes focus well before frame 30, since the text typed then has to land in
            // it.
            if (frame == 2)
            {
                root.Find("Point/Duration")!.GetComponent<InputField>()!.Focus();
                if (openDropdown)
                {
                    root.Find("Point/Easing")!.GetComponent<Dropdown>()!.Show();
                }
            }

            // Typing here leaves ten more frames for the text to reach the field and show in the
            // last picture.
            if (frame == 30)
            {
                trueType = renderer.HasTrueTypeFont;
                input.Type("1.75");
            }

            // The hand sweeps an arc so its trail shows.
            var t = frame / 40f;
            // At frame 20, t is 0.5 and the hand is at (170, -660), the top of its arc; at frame
            // 40 it ends at (40, -780), level with where the arc began.
            hand.LocalPosition = new Vector3(300f - (260f * t), -780f + (120f * MathF.Sin(t * MathF.PI)), 0f);
        };

        // A run that could not open its window returns another status, so the test stops here
        // instead of failing later on a missing or stale picture.
        Assert.Equal(0, host.Run());
        return new Shot(path, stage, root, renderer, trueType);
    }

    /// <summary>
    /// Screen y 0 is the bottom row, 959 in the image, and y 959 is row 0. Fractions are cut off,
    /// not rounded.
    /// </summary>
    private static Color Pixel(Raylib_cs.Image image, Vector2 screen) => RL.GetImageColor(image, (int)screen.X, Height - 1 - (int)screen.Y);

    /// <summary>
    /// Counts pixels whose three channels add up to less than 300, which finds black text but also
    /// a pure red (255). The right and top edges are excluded. The rectangle must lie inside the
    /// image, because raylib answers a zero colour outside it and that would count as dark.
    /// </summary>
    private static int DarkPixels(Raylib_cs.Image image, UiRect rect)
    {
        var count = 0;
        for (var y = (int)rect.Y; y < (int)rect.YMax; y++)
        {
            for (var x = (int)rect.X; x < (int)rect.XMax; x++)
            {
                var c = Pixel(image, new Vector2(x, y));
                count += c.R + c.G + c.B < 300 ? 1 : 0;
            }
        }

        return count;
    }

    /// <summary>
    /// A positive dy moves up the screen. The path must exist and carry a RectTransform, or the
    /// lookup throws.
    /// </summary>
    private static Vector2 At(SceneObject root, string path, float dx = 0, float dy = 0) =>
        root.Find(path)!.GetComponent<RectTransform>()!.ScreenPosition + new Vector2(dx, dy);

    [WindowFact]
    public void Every_widget_draws_in_the_window_with_a_truetype_font()
    {
        var shot = Show("showcase.png", openDropdown: false);
        output.WriteLine($"screenshot: {shot.Path}; commands: {shot.Renderer.CommandCount}");
        Assert.Equal(0, shot.Stage.Errors.ErrorCount);
        Assert.True(shot.TrueTypeWhileOpen);
        Assert.Equal("1.75", shot.Root.Find("Point/Duration")!.GetComponent<InputField>()!.Text);

        var image = RL.LoadImage(shot.Path);
        try
        {
            // Pixel flips rows with the constant Height, so the samples below mean something only
            // if the image has exactly this size.
            Assert.Equal((Width, Height), (image.Width, image.Height));
            var next = Pixel(image, At(shot.Root, "Complete Popup/Next", -40));
            var buy = Pixel(image, At(shot.Root, "Complete Popup/Buy", -40));
            var card = Pixel(image, At(shot.Root, "Point", 0, -40));
            Assert.True(next.G > 150 && next.R < 120 && next.B < 160, $"the Next button is green: {next}");
            // Nearly equal red and blue rule out a strong tint, and the floor on red rules out a
            // black or undrawn spot.
            Assert.True(Math.Abs(buy.R - buy.B) < 24 && buy.R > 70, $"the disabled button is grey: {buy}");
            Assert.True(card.R > 245 && card.G > 245 && card.B > 245, $"the card is white: {card}");
            // The lower bound catches a field drawn without its text, the upper one a dark patch
            // in place of glyphs.
            var ink = DarkPixels(image, shot.Root.Find("Point/Duration/Text Area/Text")!.GetComponent<RectTransform>()!.ScreenRect);
            Assert.InRange(ink, 40, 4000);

            // The second mission's picture is a 3D template rendered into a texture: a violet gem on the white tile.
            var gem = Pixel(image, At(shot.Root, "HUD/Missions/Mission 1/Picture"));
            // White cannot pass, since its blue does not exceed its green, so an empty tile fails
            // here.
            Assert.True(gem.B > gem.G + 40 && gem.R < 235, $"the rendered gem shows: {gem}");
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    [WindowFact]
    public void Labels_and_shapes_drawn_from_their_textures_look_as_when_drawn_layer_by_layer()
    {
        // Both runs follow the same script, so the way labels and shapes are drawn is the only
        // intended difference between the pictures.
        var cached = Show("showcase-cached.png", openDropdown: false);
        var layered = Show("showcase-layered.png", openDropdown: false, cachedLabels: false);

        // The gallery's panels, buttons, badges and rings stay still by the last frame, so they come from textures.
        output.WriteLine($"shapes from textures: {cached.Renderer.ShapesFromTextures} of {cached.Renderer.CommandCount} commands");
        Assert.InRange(cached.Renderer.ShapesFromTextures, 10, cached.Renderer.CommandCount);
        // Shows that the second run really took the other path; otherwise the comparison would set
        // one method against itself.
        Assert.Equal(0, layered.Renderer.ShapesFromTextures);

        var label = cached.Root.Find("HUD/Level")!.GetComponent<RectTransform>()!.ScreenRect;
        var a = RL.LoadImage(cached.Path);
        var b = RL.LoadImage(layered.Path);
        try
        {
            int white = 0, outline = 0;
            // The margin of 8 pixels takes in outline that reaches beyond the label's rectangle.
            for (var y = (int)label.Y - 8; y < (int)label.YMax + 8; y++)
            {
                for (var x = (int)label.X - 8; x < (int)label.XMax + 8; x++)
                {
                    var p = Pixel(a, new Vector2(x, y));
                    white += p.R > 240 && p.G > 240 && p.B > 240 ? 1 : 0;
                    outline += p.B > p.R + 60 && p.R < 90 ? 1 : 0;
                }
            }

            // Two pictures that both lack the label would agree, which is why its colours are
            // counted above before the whole window is compared.
            int worst = 0, off = 0;
            for (var y = 0; y < Height; y++)
            {
                for (var x = 0; x < Width; x++)
                {
                    var p = Pixel(a, new Vector2(x, y));
                    var q = Pixel(b, new Vector2(x, y));
                    // The largest gap of one channel, not a sum: (250, 250, 250) against (244,
                    // 250, 250) gives 6 and passes, while 7 fails. The count in off only feeds the
                    // message.
                    var difference = Math.Max(Math.Abs(p.R - q.R), Math.Max(Math.Abs(p.G - q.G), Math.Abs(p.B - q.B)));
                    worst = Math.Max(worst, difference);
                    off += difference > 6 ? 1 : 0;
                }
            }

            // The label shows its white fill and blue outline, and no pixel of the window is off by more than rounding.
            output.WriteLine($"label: white {white}, outline {outline}; window: largest difference {worst}, {off} pixels off by more than 6");
            Assert.InRange(white, 200, 40000);
            Assert.InRange(outline, 100, 40000);
            Assert.InRange(worst, 0, 6);
        }
        finally
        {
            RL.UnloadImage(a);
            RL.UnloadImage(b);
        }
    }

    [WindowFact]
    public void An_open_dropdown_list_draws_on_top_clipped_to_its_viewport()
    {
        var shot = Show("showcase-dropdown.png", openDropdown: true);
        output.WriteLine($"screenshot: {shot.Path}; commands: {shot.Renderer.CommandCount}");
        Assert.Equal(0, shot.Stage.Errors.ErrorCount);
        var dropdown = shot.Root.Find("Point/Easing")!.GetComponent<Dropdown>()!;
        Assert.True(dropdown.IsExpanded);
        var viewport = dropdown.ListObject!.Find("Viewport")!.GetComponent<RectTransform>()!.ScreenRect;

        var image = RL.LoadImage(shot.Path);
        try
        {
            // Rows reaching past the viewport are cut at its edge: the list's white panel shows just below it.
            var below = Pixel(image, new Vector2(viewport.Center.X, viewport.Y - 4));
            Assert.True(below.R > 245 && below.G > 245 && below.B > 245, $"the list's bottom padding is clear: {below}");
            // The clear strip below would also be there if no rows were drawn, so the viewport
            // itself must hold some ink.
            Assert.InRange(DarkPixels(image, viewport), 80, 40000);

        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    [WindowFact]
    public void A_picture_file_is_drawn_upright_and_keeps_its_aspect_inside_its_rectangle()
    {
        // A 64×32 picture: red on top, green below.
        var folder = Path.Combine(Path.GetTempPath(), "mergefall-ui");
        // Exporting does not create missing folders, and this test writes its picture before any
        // host has run.
        Directory.CreateDirectory(folder);
        var file = Path.Combine(folder, "two-bands.png");
        // Image rows start at the top, so the red rectangle over rows 0 to 15 is the upper half.
        var picture = RL.GenImageColor(64, 32, Color.Green);
        RL.ImageDrawRectangle(ref picture, 0, 0, 64, 16, Color.Red);
        Assert.True(RL.ExportImage(picture, file));
        RL.UnloadImage(picture);

        var stage = new Stage();
        // At a constant pixel size the 200 by 200 shape covers as many pixels, which the sample
        // offsets below rely on.
        var canvas = UiBuilder.Canvas(stage, mode: CanvasScaleMode.ConstantPixelSize);
        var image = UiBuilder.Shape(canvas.Object, "picture", ImageShape.Rectangle, new Vector2(200, 200), Vector4.One);
        image.Texture = TextureRef.FromFile(file);
        var path = Path.Combine(folder, "picture.png");
        var host = new WindowHost(
            stage,
            new WindowHostOptions { Frames = 3, FixedFrameTime = 1f / 60f, ViewWidth = Width, ViewHeight = Height, WindowWidth = Width, WindowHeight = Height, ScreenshotPath = path },
            new ScriptedInput(Width, Height));
        UiRenderer.AttachTo(host);
        Assert.Equal(0, host.Run());
        Assert.Empty(stage.Errors.Entries);

        var shot = RL.LoadImage(path);
        try
        {
            // Kept at 2:1, the picture fills 200×100 around the centre; the rest of its square stays clear.
            var centre = new Vector2(Width / 2, Height / 2);
            var top = Pixel(shot, centre + new Vector2(0, 25));
            var bottom = Pixel(shot, centre - new Vector2(0, 25));
            var clear = Pixel(shot, centre + new Vector2(0, 75));
            // Raylib's red is (230, 41, 55) and its green (0, 228, 48), so a picture drawn upside
            // down fails both checks.
            Assert.True(top.R > 200 && top.G < 60, $"red on top: {top}");
            Assert.True(bottom.G > 200 && bottom.R < 60, $"green below: {bottom}");
            Assert.True(clear.R < 60 && clear.G < 60, $"nothing above the picture: {clear}");
        }
        finally
        {
            RL.UnloadImage(shot);
        }
    }

    [WindowFact]
    public void A_popup_that_is_destroyed_gives_its_shapes_textures_back()
    {
        var stage = new Stage();
        var root = UiShowcase.Build(stage).Object;
        var host = new WindowHost(
            stage,
            new WindowHostOptions { Frames = 400, FixedFrameTime = 1f / 60f, ViewWidth = Width, ViewHeight = Height, WindowWidth = Width, WindowHeight = Height },
            new ScriptedInput(Width, Height));
        var renderer = UiRenderer.AttachTo(host);
        int shownDrawn = 0, shownKept = 0, laterDrawn = 0, laterKept = 0;
        stage.CreateObject("script").AddComponent<Script>().Step = frame =>
        {
            // The counters are read inside the run, while the renderer is in use. From frame 60 to
            // 390 the popup is gone for 330 frames, or 5.5 seconds of game time, long enough for
            // its textures to be let go.
            if (frame == 60)
            {
                shownDrawn = renderer.ShapesFromTextures;
                shownKept = renderer.ShapesKept;
                stage.Destroy(root.Find("Complete Popup"));
            }
            else if (frame == 390)
            {
                laterDrawn = renderer.ShapesFromTextures;
                laterKept = renderer.ShapesKept;
            }
        };

        Assert.Equal(0, host.Run());

        // The popup's panel, buttons and stars were drawn from textures; once it has been gone a while they are let
        // go, and the shapes still shown keep theirs.
        output.WriteLine($"while shown: {shownDrawn} shapes from textures, {shownKept} kept; later {laterDrawn} and {laterKept}");
        // The upper bound is the number kept, since a shape drawn from a texture needs one that is
        // held.
        Assert.InRange(shownDrawn, 10, shownKept);
        // At least five fewer than before, so with 30 drawn at first no more than 25 may remain.
        // Equal counts on the next line mean no texture is held for a shape that is no longer
        // drawn.
        Assert.InRange(laterDrawn, 10, shownDrawn - 5);
        Assert.Equal(laterDrawn, laterKept);
        Assert.Equal(0, stage.Errors.ErrorCount);
    }

    [WindowFact]
    public void A_wrapping_label_breaks_at_spaces_into_lines_within_its_width_at_its_own_size()
    {
        const string Long = "Not opened: the file is not a trajectory file, because its first point holds a text where a number belongs";
        var stage = new Stage();
        var canvas = UiBuilder.Canvas(stage, mode: CanvasScaleMode.ConstantPixelSize);
        // The white sheet lets DarkPixels tell text from background, as a dark backdrop would
        // itself count as ink.
        UiBuilder.Shape(canvas.Object, "paper", ImageShape.Rectangle, new Vector2(Width, Height), Vector4.One);
        var wrapped = UiBuilder.Label(canvas.Object, "wrapped", Long, 24f, new Vector4(0f, 0f, 0f, 1f), TextAnchor.UpperLeft, size: new Vector2(300f, 240f), position: new Vector2(-80f, 200f));
        wrapped.WrapWords = true;
        // Shrinking could also fit the text into the width, and would then hide a label that does
        // not wrap.
        wrapped.ShrinkToFit = false;
        var plain = UiBuilder.Label(canvas.Object, "plain", Long, 24f, new Vector4(0f, 0f, 0f, 1f), TextAnchor.UpperLeft, size: new Vector2(300f, 40f), position: new Vector2(-80f, -250f));
        plain.ShrinkToFit = false;
        var folder = Path.Combine(Path.GetTempPath(), "mergefall-ui");
        var path = Path.Combine(folder, "wrapped.png");
        var host = new WindowHost(
            stage,
            new WindowHostOptions { Frames = 3, FixedFrameTime = 1f / 60f, ViewWidth = Width, ViewHeight = Height, WindowWidth = Width, WindowHeight = Height, ScreenshotPath = path },
            new ScriptedInput(Width, Height));
        UiRenderer.AttachTo(host);
        Assert.Equal(0, host.Run());
        Assert.Empty(stage.Errors.Entries);

        var shot = RL.LoadImage(path);
        try
        {
            var box = wrapped.RectTransform.ScreenRect;
            // The strip starts 2 pixels right of the label and ends at x 538, inside the image, so
            // no outside pixel is counted as ink.
            var right = new UiRect(box.XMax + 2f, box.Y, Width - box.XMax - 4f, box.Height);
            Assert.Equal(0, DarkPixels(shot, right));

            // Lines of 24 pixels: the first, the second and the fourth all hold ink, so the text runs on at its size.
            foreach (var line in new[] { 0, 1, 3 })
            {
                var band = new UiRect(box.X, box.YMax - ((line + 1) * 26f), box.Width, 22f);
                Assert.True(DarkPixels(shot, band) > 30, $"line {line + 1} of the wrapped label is empty");
            }

            // The same text unwrapped runs past its rectangle: the test would see a label that does not wrap.
            var unwrapped = plain.RectTransform.ScreenRect;
            Assert.True(DarkPixels(shot, new UiRect(unwrapped.XMax + 2f, unwrapped.Y, Width - unwrapped.XMax - 4f, unwrapped.Height)) > 30);
        }
        finally
        {
            RL.UnloadImage(shot);
        }
    }
}
