/*
 * Checks where the UI layout puts rectangles: anchors, pivots, canvas scale modes, row layouts,
 * and the link between a transform's local position and its anchored position. Most expected
 * values are screen pixels worked out by hand from a 1080×1920 reference canvas. Several tests
 * place a widget first and resize the screen afterwards, so they also cover laying out again.
 * Anchored positions are in canvas units and must survive a resize, while pixel positions follow
 * the scale factor.
 */
using System.Numerics;
using Mergefall.Engine.Tweening;
using Mergefall.Engine.UI;

namespace Mergefall.Engine.Tests.UI;

public class RectLayoutTests
{
    /// <summary>Three rectangles on a 1080×1920 reference canvas, built on a 1080×1920 screen.</summary>
    private static RectTransform Build(UiHarness ui, string setup)
    {
        switch (setup)
        {
            // Anchor and pivot are both the top right corner, so that corner lands at (1060,
            // 1890), and taking off the size gives a bottom left of (860, 1790).
            case "corner":
                var corner = UiBuilder.Child(ui.Root, "corner", new Vector2(200, 100)).GetComponent<RectTransform>()!;
                corner.SetAnchors(Vector2.One, Vector2.One);
                corner.Pivot = Vector2.One;
                corner.AnchoredPosition = new Vector2(-20, -30);
                return corner;
            // The insets leave 1080 - 10 - 30 = 1040 by 1920 - 20 - 40 = 1860.
            case "stretch":
                var stretch = UiBuilder.Child(ui.Root, "stretch").GetComponent<RectTransform>()!;
                stretch.Stretch(left: 10, bottom: 20, right: 30, top: 40);
                return stretch;
            // Taken for "nested". The panel's bottom left is (100, 200) and its centre (300, 350);
            // the child's centre is offset to (350, 325), so its own bottom left is (310, 295).
            default:
                var panel = UiBuilder.Child(ui.Root, "panel", new Vector2(400, 300)).GetComponent<RectTransform>()!;
                panel.SetAnchors(Vector2.Zero, Vector2.Zero);
                panel.Pivot = Vector2.Zero;
                panel.AnchoredPosition = new Vector2(100, 200);
                var child = UiBuilder.Child(panel.Object, "child", new Vector2(80, 60), new Vector2(50, -25));
                return child.GetComponent<RectTransform>()!;
        }
    }

    /// <summary>
    /// At 1280×1024 the smaller ratio, 1024 / 1920 = 0.5333, sets the scale and the canvas becomes
    /// 2400×1920 units. The corner's left edge is then (2400 - 20 - 200) × 0.5333 = 1162.667, and
    /// the stretched width (2400 - 40) × 0.5333 = 1258.667.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, "corner", 860, 1790, 200, 100)]
    [InlineData(1080, 1920, "stretch", 10, 20, 1040, 1860)]
    [InlineData(1080, 1920, "nested", 310, 295, 80, 60)]
    [InlineData(540, 960, "corner", 430, 895, 100, 50)]
    [InlineData(540, 960, "stretch", 5, 10, 520, 930)]
    [InlineData(540, 960, "nested", 155, 147.5f, 40, 30)]
    [InlineData(1280, 1024, "corner", 1162.667f, 954.667f, 106.667f, 53.333f)]
    [InlineData(1280, 1024, "stretch", 5.333f, 10.667f, 1258.667f, 992f)]
    [InlineData(1280, 1024, "nested", 165.333f, 157.333f, 42.667f, 32f)]
    public void Anchors_and_scale_factor_put_a_rectangle_on_the_right_pixels(int width, int height, string setup, float x, float y, float w, float h)
    {
        var ui = new UiHarness();
        var rect = Build(ui, setup);
        var anchored = rect.AnchoredPosition;
        ui.Resize(width, height);

        var screen = rect.ScreenRect;
        Assert.Equal(x, screen.X, 2);
        Assert.Equal(y, screen.Y, 2);
        Assert.Equal(w, screen.Width, 2);
        Assert.Equal(h, screen.Height, 2);
        // The resize may change only the pixels, not the offset the widget was given.
        Assert.Equal(anchored, rect.AnchoredPosition);
    }

    /// <summary>
    /// Expand takes the smaller of the width and height ratios. At 2160×1920 these are 2 and 1, and
    /// the expected 1.4142 is their geometric mean, √2, not the average 1.5.
    /// </summary>
    [Theory]
    [InlineData(CanvasScaleMode.Expand, 540, 960, 0.5f)]
    [InlineData(CanvasScaleMode.Expand, 1280, 1024, 0.5333f)]
    [InlineData(CanvasScaleMode.ConstantPixelSize, 1280, 1024, 1f)]
    [InlineData(CanvasScaleMode.MatchWidthOrHeight, 2160, 1920, 1.4142f)]
    public void Scale_factor_follows_the_screen(CanvasScaleMode mode, int width, int height, float expected)
    {
        var ui = new UiHarness();
        ui.Canvas.ScaleMode = mode;
        ui.Resize(width, height);
        Assert.Equal(expected, ui.Canvas.ScaleFactor, 3);
        Assert.Equal(expected, ui.Root.Transform.LocalScale.X, 3);
        // Canvas size times scale gives back the screen, as in 1280 / 0.5333 = 2400 units.
        Assert.Equal(width / ui.Canvas.ScaleFactor, ui.Canvas.Size.X, 2);
        Assert.Equal(height / ui.Canvas.ScaleFactor, ui.Canvas.Size.Y, 2);
    }

    [Fact]
    public void A_move_of_the_transform_is_read_back_and_kept_through_a_resize()
    {
        var ui = new UiHarness();
        var rect = UiBuilder.Child(ui.Root, "icon", new Vector2(100, 100)).GetComponent<RectTransform>()!;
        // The anchor is the middle of the top edge, 960 above the root's centre, so an offset of
        // -100 gives a local y of 860.
        rect.SetAnchors(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f));
        rect.AnchoredPosition = new Vector2(0, -100);
        Assert.Equal(new Vector3(0, 860, 0), rect.Transform.LocalPosition);

        // What a position tween does: it writes the local position only.
        rect.Transform.LocalPosition = new Vector3(40, 800, 0);
        // Read back against the same anchor: 800 - 960 = -160.
        Assert.Equal(new Vector2(40, -160), rect.AnchoredPosition);
        ui.Resize(540, 960);
        Assert.Equal(new Vector2(40, -160), rect.AnchoredPosition);
        // At half scale the offset (40, -160) becomes 20 pixels right of the centre and 80 below
        // the top.
        Assert.Equal(new Vector2(270 + 20, 960 - 80), rect.ScreenPosition);
    }

    [Fact]
    public void A_template_keeps_its_anchored_position_under_a_new_parent_and_takes_a_world_position_when_given_one()
    {
        var ui = new UiHarness(540, 960);
        var template = UiBuilder.Template("badge", new Vector2(60, 60));
        var templateRect = template.GetComponent<RectTransform>()!;
        templateRect.SetAnchors(Vector2.Zero, Vector2.Zero);
        templateRect.AnchoredPosition = new Vector2(30, 40);

        // Only a parent is given, so the template's own offset counts: (30, 40) units are (15, 20)
        // pixels at half scale.
        var copy = ui.Stage.Instantiate(template, ui.Root.Transform).GetComponent<RectTransform>()!;
        Assert.Equal(new Vector2(30, 40), copy.AnchoredPosition);
        Assert.Equal(new Vector2(15, 20), copy.ScreenPosition);

        // The given position replaces the template's offset. It is in pixels, so the anchored
        // position comes out doubled, as (400, 600).
        var placed = ui.Stage.Instantiate(template, new Vector3(200, 300, 0), Quaternion.Identity, ui.Root.Transform).GetComponent<RectTransform>()!;
        ui.Frame();
        Assert.Equal(new Vector2(200, 300), placed.ScreenPosition);
        Assert.Equal(new Vector2(400, 600), placed.AnchoredPosition);
    }

    /// <summary>
    /// Two active icons and one gap take 100 + 50 + 100 = 250. Centred in the 580 units right of
    /// the padding, they start at 20 + (580 - 250) / 2 = 185; aligned right, at 600 - 250 = 350.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.MiddleCenter, 185f, 335f, 50f)]
    [InlineData(TextAnchor.MiddleLeft, 20f, 170f, 50f)]
    [InlineData(TextAnchor.UpperLeft, 20f, 170f, 100f)]
    [InlineData(TextAnchor.LowerRight, 350f, 500f, 0f)]
    public void A_row_layout_stacks_active_children_with_spacing_and_alignment(TextAnchor alignment, float firstLeft, float secondLeft, float bottom)
    {
        var ui = new UiHarness();
        var row = UiBuilder.Child(ui.Root, "row", new Vector2(600, 200));
        row.GetComponent<RectTransform>()!.SetAnchors(Vector2.Zero, Vector2.Zero);
        row.GetComponent<RectTransform>()!.Pivot = Vector2.Zero;
        var layout = row.AddComponent<LayoutGroup>();
        layout.Vertical = false;
        layout.Spacing = 50;
        layout.PaddingLeft = 20;
        layout.ChildAlignment = alignment;
        var children = new List<RectTransform>();
        for (var i = 0; i < 3; i++)
        {
            children.Add(UiBuilder.Child(row, $"icon{i}", new Vector2(100, 100)).GetComponent<RectTransform>()!);
        }

        // The middle icon must leave neither a slot nor a second gap, so the third one starts 150
        // after the first.
        children[1].Object.SetActive(false);
        ui.Frame();

        Assert.Equal(new UiRect(firstLeft, bottom, 100, 100), children[0].ScreenRect);
        Assert.Equal(new UiRect(secondLeft, bottom, 100, 100), children[2].ScreenRect);
    }

    [Fact]
    public void Tweens_scale_turn_move_and_fade_a_widget_like_any_object()
    {
        var ui = new UiHarness(540, 960);
        var image = UiBuilder.Panel(ui.Root, "popup", new Vector2(400, 200));
        var rect = image.RectTransform;
        rect.Pivot = new Vector2(0.5f, 0f);
        image.Alpha = 0f;
        var tweens = ui.Stage.Tweens;
        tweens.Scale(rect.Transform, 1.5f, 0.5f);
        tweens.LocalMove(rect.Transform, new Vector3(100, 40, 0), 0.5f);
        tweens.Fade(image, 1f, 0.5f);
        // Runs longer than the half second of the tweens, so the final values are compared.
        ui.Host.RunSeconds(0.6f);

        // Scaled about the pivot on its bottom edge, at the moved anchored position, fully opaque.
        Assert.Equal(new Vector2(100, 40), rect.AnchoredPosition);
        var screen = rect.ScreenRect;
        // Half scale times 1.5 makes 400×200 units into 300×150 pixels. The pivot moves from (270,
        // 480) to (320, 500) and stays in the middle of the bottom edge.
        Assert.Equal(new UiRect(270 + 50 - 150, 480 + 20, 300, 150), screen);
        Assert.Equal(1f, image.DrawColor.W);

        tweens.LocalRotate(rect.Transform, new Vector3(0, 0, 90), 0.3f);
        ui.Host.RunSeconds(0.4f);
        // After a quarter turn the bounds swap width and height; the tolerance absorbs rounding in
        // the rotation.
        Assert.Equal(150, rect.ScreenRect.Width, 2);
        Assert.Equal(300, rect.ScreenRect.Height, 2);
    }
}
