/*
 * Builds widget object trees in code, either live on a stage or detached as templates. Canvas and
 * Template start a tree; the widget methods go through Child, which picks between the two cases
 * and places the rectangle, and then Shape, Panel, Label and FramedBox add the graphics. A
 * composite widget makes its graphics first and adds its behaviour component (Button, Slider,
 * Toggle, InputField, Dropdown) last, because that component is handed references to them. The
 * class holds no state: what a call needs comes from its arguments and from the theme, which falls
 * back to UiTheme.Default.
 */
using System.Numerics;
using Mergefall.Engine.Scene;

namespace Mergefall.Engine.UI;

/// <summary>
/// Makes ready-styled widgets as object trees, under a live parent or under a template (an object made with the
/// constructor), so the same calls build a screen or a template to instantiate later. Every method returns the
/// widget's main component; its rectangle is centred on the parent's centre unless a method says otherwise.
/// </summary>
public static class UiBuilder
{
    /// <summary>A root screen-space canvas on a live stage.</summary>
    public static Canvas Canvas(Stage stage, string name = "Canvas", Vector2? referenceResolution = null, CanvasScaleMode mode = CanvasScaleMode.Expand, int sortOrder = 0)
    {
        ArgumentNullException.ThrowIfNull(stage);
        var root = stage.CreateObject(name);
        root.AddComponent<RectTransform>();
        // With a Canvas on this parentless object, its RectTransform reports the canvas size
        // instead of its own size delta, and children with anchors resolve against that.
        var canvas = root.AddComponent<Canvas>();
        canvas.ReferenceResolution = referenceResolution ?? new Vector2(1080, 1920);
        canvas.ScaleMode = mode;
        canvas.SortOrder = sortOrder;
        // Called after the three settings above, so that it does not run on the component's
        // defaults.
        canvas.Refresh();
        return canvas;
    }

    /// <summary>The root of a widget template: an object outside any stage with a rectangle of <paramref name="size"/>.</summary>
    public static SceneObject Template(string name, Vector2 size)
    {
        var obj = new SceneObject(name);
        // With no parent the anchors span nothing, so the size delta alone is the template's size,
        // and children anchored to it can be laid out before it is ever on a stage.
        obj.AddComponent<RectTransform>().SizeDelta = size;
        return obj;
    }

    /// <summary>An empty child with a rectangle; live under a live parent, part of the template under a template.</summary>
    public static SceneObject Child(SceneObject parent, string name, Vector2? size = null, Vector2 position = default)
    {
        ArgumentNullException.ThrowIfNull(parent);
        SceneObject obj;
        // The parent decides where the child lives: a parent on a stage has that stage create the
        // object, while a detached parent gets a detached child. Building a subtree therefore
        // needs no flag, since each nested call asks its own parent.
        if (parent.Stage is { } stage)
        {
            obj = stage.CreateObject(name, parent.Transform);
        }
        else
        {
            obj = new SceneObject(name);
            // The local pose is kept, not the world pose. A fresh RectTransform remembers (0, 0)
            // as the place it last wrote, so a local offset left by the attachment would be read
            // back on the first Sync as a move from outside and become an unwanted anchored
            // position.
            obj.Transform.SetParent(parent.Transform, keepWorldPose: false);
        }

        // Added only after the object has its parent, because the anchors are resolved against the
        // parent's rectangle.
        var rect = obj.AddComponent<RectTransform>();
        // No size and a zero size differ: null fills the parent, while Vector2.Zero gives an empty
        // rectangle at its centre that the caller must stretch or resize.
        if (size is { } s)
        {
            rect.SizeDelta = s;
        }
        else
        {
            rect.Stretch();
        }

        // Added to the anchored position, so it shifts the rectangle without resizing it; on a
        // stretched child (10, 0) moves both side edges 10 to the right. A later call to Stretch
        // sets both offsets anew and discards this shift.
        rect.AnchoredPosition += position;
        return obj;
    }

    /// <summary>A plain coloured shape.</summary>
    public static Image Shape(SceneObject parent, string name, ImageShape shape, Vector2 size, Vector4 color, Vector2 position = default)
    {
        var image = Child(parent, name, size, position).AddComponent<Image>();
        image.Shape = shape;
        image.Color = color;
        // Radius and thickness follow the shorter side: a 100 by 40 shape gets 10 and 5.6. A zero
        // size gives 0 and 3, so callers that pass Vector2.Zero and stretch the shape afterwards
        // set the radius or thickness themselves.
        image.CornerRadius = MathF.Min(size.X, size.Y) * 0.25f;
        image.Thickness = MathF.Max(3f, MathF.Min(size.X, size.Y) * 0.14f);
        // Shapes are decoration unless the caller says otherwise; Slider turns this back on for
        // its track and knob so that they can be pressed.
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>A rounded card with a soft shadow; a raycast target, so it keeps presses from what lies behind it.</summary>
    public static Image Panel(SceneObject parent, string name, Vector2 size, Vector4? color = null, UiTheme? theme = null, Vector2 position = default)
    {
        theme ??= UiTheme.Default;
        var image = Child(parent, name, size, position).AddComponent<Image>();
        image.Shape = ImageShape.RoundedRectangle;
        image.CornerRadius = theme.CornerRadius * 1.3f;
        image.Color = color ?? theme.Panel;
        image.ShadowColor = theme.PanelShadow;
        image.ShadowOffset = new Vector2(0f, -10f);
        image.ShadowSoftness = 30f;
        return image;
    }

    /// <summary>A text label; without a size it fills its parent.</summary>
    public static Text Label(SceneObject parent, string name, string text, float? fontSize = null, Vector4? color = null,
        TextAnchor alignment = TextAnchor.MiddleCenter, bool bold = false, Vector2? size = null, UiTheme? theme = null, Vector2 position = default)
    {
        theme ??= UiTheme.Default;
        var label = Child(parent, name, size, position).AddComponent<Text>();
        label.Value = text;
        label.FontSize = fontSize ?? theme.FontSize;
        label.Color = color ?? theme.TextDark;
        label.Alignment = alignment;
        label.Bold = bold;
        // Makes the font size an upper limit: text wider than the rectangle is drawn smaller.
        // InputField turns this off for its editable text.
        label.ShrinkToFit = true;
        return label;
    }

    /// <summary>A raised, rounded push button with a bold label; its target image is the button's face.</summary>
    public static Button Button(SceneObject parent, string name, string label, Vector2 size, Vector4? color = null, UiTheme? theme = null, Vector2 position = default)
    {
        theme ??= UiTheme.Default;
        var face = color ?? theme.Primary;
        var obj = Child(parent, name, size, position);
        var image = obj.AddComponent<Image>();
        image.Shape = ImageShape.RoundedRectangle;
        // Capped at half the height, where the ends become full half circles; a larger radius
        // would not fit a low button.
        image.CornerRadius = MathF.Min(size.Y * 0.5f, theme.CornerRadius);
        image.Color = face;
        image.Shade = 0.12f;
        // A darker shade of the face, shifted down and hardly blurred, reads as the button's lower
        // edge rather than as the wide soft shadow Panel uses.
        image.ShadowColor = UiTheme.Darker(face, 0.32f);
        image.ShadowOffset = new Vector2(0f, -8f);
        image.ShadowSoftness = 2f;
        // A type argument is looked up among types only, so this names the component even though
        // this class has a method called Button; the same holds for the other widgets here.
        var button = obj.AddComponent<Button>();
        button.TargetGraphic = image;
        // The font is at most 42% of the height, so a button 60 high gets no more than 25.2
        // whatever the theme says.
        var text = Label(obj, "Label", label, MathF.Min(theme.FontSize, size.Y * 0.42f), theme.TextLight, bold: true, theme: theme);
        text.ShadowColor = new Vector4(0f, 0f, 0f, 0.22f);
        text.ShadowOffset = new Vector2(0f, -3f);
        text.RectTransform.Stretch(left: 16, right: 16);
        return button;
    }

    /// <summary>A horizontal slider from 0 to 1: a rounded track, a coloured fill and a round knob.</summary>
    public static Slider Slider(SceneObject parent, string name, Vector2 size, UiTheme? theme = null, Vector2 position = default)
    {
        theme ??= UiTheme.Default;
        var obj = Child(parent, name, size, position);
        // For a 300 by 40 slider the track is 12 thick and the knob 40 wide; the floor of 8 takes
        // over below a height of about 27.
        var track = MathF.Max(8f, size.Y * 0.3f);
        var knob = size.Y;

        var background = Shape(obj, "Background", ImageShape.RoundedRectangle, Vector2.Zero, theme.Track);
        background.RectTransform.SetAnchors(new Vector2(0f, 0.5f), new Vector2(1f, 0.5f));
        background.RectTransform.SizeDelta = new Vector2(0f, track);
        background.CornerRadius = track * 0.5f;
        background.RaycastTarget = true;

        // A strip matching the background, kept as a separate parent because the slider places the
        // fill by anchors, which are fractions of the parent. The fill has zero offsets, so at a
        // value of 0.25 it covers exactly the left quarter.
        var fillArea = Child(obj, "Fill Area");
        fillArea.GetComponent<RectTransform>()!.SetAnchors(new Vector2(0f, 0.5f), new Vector2(1f, 0.5f));
        fillArea.GetComponent<RectTransform>()!.SizeDelta = new Vector2(0f, track);
        var fill = Shape(fillArea, "Fill", ImageShape.RoundedRectangle, Vector2.Zero, theme.Primary);
        fill.RectTransform.Stretch();
        fill.CornerRadius = track * 0.5f;

        // Fills the whole widget, and Slider measures the pointer against it. The knob's centre
        // runs from edge to edge, so at either end half the knob hangs outside: 20 units for a
        // knob of 40.
        var slideArea = Child(obj, "Handle Slide Area");
        var handle = Shape(slideArea, "Handle", ImageShape.Circle, Vector2.Zero, theme.Panel);
        // Only the width is fixed. Slider anchors the handle from the bottom to the top of its
        // parent, so a height delta of 0 makes it as tall as the widget, which equals the knob
        // width and keeps it round.
        handle.RectTransform.SizeDelta = new Vector2(knob, 0f);
        handle.ShadowColor = theme.PanelShadow;
        handle.ShadowOffset = new Vector2(0f, -4f);
        handle.ShadowSoftness = 10f;
        handle.RaycastTarget = true;
        var ring = Shape(handle.Object, "Ring", ImageShape.Ring, Vector2.Zero, theme.Primary);
        ring.RectTransform.Stretch(6, 6, 6, 6);
        ring.Thickness = MathF.Max(4f, knob * 0.12f);

        var slider = obj.AddComponent<Slider>();
        slider.TargetGraphic = handle;
        slider.FillRect = fill.RectTransform;
        slider.HandleRect = handle.RectTransform;
        // Must follow the two rectangles: it moves their anchors to the value, and until then the
        // fill spans its whole area and the handle sits in the middle. No change event is raised.
        slider.SetValueWithoutNotify(0f);
        return slider;
    }

    /// <summary>A check box with a label to its right.</summary>
    public static Toggle Toggle(SceneObject parent, string name, string label, Vector2 size, UiTheme? theme = null, Vector2 position = default)
    {
        theme ??= UiTheme.Default;
        var obj = Child(parent, name, size, position);
        var side = size.Y;
        // An invisible image over the full rectangle takes the clicks for box and label alike,
        // since shapes and texts are not raycast targets.
        var hit = obj.AddComponent<Image>();
        hit.Color = Vector4.Zero;

        var box = Shape(obj, "Box", ImageShape.RoundedRectangle, new Vector2(side, side), theme.Border);
        box.RectTransform.SetAnchors(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f));
        // The pivot is the box's centre, so half a side of offset puts its left edge flush with
        // the widget's. With a height of 60 the box covers 0 to 60 and the label starts at 78.
        box.RectTransform.AnchoredPosition = new Vector2(side * 0.5f, 0f);
        box.CornerRadius = side * 0.26f;
        var inner = Shape(box.Object, "Fill", ImageShape.RoundedRectangle, Vector2.Zero, theme.Field);
        inner.RectTransform.Stretch(3, 3, 3, 3);
        // The fill is inset by 3, so a radius smaller by 3 keeps its corners parallel to the
        // frame's; the floor stops it going negative on very small boxes.
        inner.CornerRadius = MathF.Max(0f, (side * 0.26f) - 3f);
        var check = Shape(box.Object, "Checkmark", ImageShape.Check, new Vector2(side * 0.62f, side * 0.62f), theme.Primary);
        check.Thickness = MathF.Max(4f, side * 0.15f);

        var text = Label(obj, "Label", label, MathF.Min(theme.FontSize, side * 0.62f), theme.TextDark, TextAnchor.MiddleLeft, theme: theme);
        text.RectTransform.Stretch(left: side + 18f);

        var toggle = obj.AddComponent<Toggle>();
        toggle.TargetGraphic = inner;
        toggle.Checkmark = check;
        // Toggle can hide the check mark only once Checkmark is assigned, so this comes last;
        // setting IsOn to false would return early, as it is already false.
        toggle.SetIsOnWithoutNotify(false);
        return toggle;
    }

    /// <summary>A text field with a frame, a placeholder, and a caret while focused.</summary>
    public static InputField InputField(SceneObject parent, string name, Vector2 size, string placeholder = "", UiTheme? theme = null, Vector2 position = default)
    {
        theme ??= UiTheme.Default;
        var (obj, frame, face) = FramedBox(parent, name, size, theme, position);
        var area = Child(obj, "Text Area");
        area.GetComponent<RectTransform>()!.Stretch(22, 4, 22, 4);
        // Clips text that is longer than the field, which is why shrinking is turned off for the
        // text below; the placeholder still shrinks.
        area.AddComponent<RectMask>();
        var fontSize = MathF.Min(theme.FontSize * 0.9f, size.Y * 0.5f);
        var text = Label(area, "Text", "", fontSize, theme.TextDark, TextAnchor.MiddleLeft, theme: theme);
        text.ShrinkToFit = false;
        var hint = Label(area, "Placeholder", placeholder, fontSize, theme.TextMuted, TextAnchor.MiddleLeft, theme: theme);

        var field = obj.AddComponent<InputField>();
        // The face takes the hover, pressed and disabled tints, while the frame is handed over
        // separately with its own focus and invalid colours.
        field.TargetGraphic = face;
        field.Frame = frame;
        field.FrameFocusColor = theme.Primary;
        field.FrameInvalidColor = theme.Danger;
        field.TextComponent = text;
        field.Placeholder = hint;
        field.SetTextWithoutNotify("");
        return field;
    }

    /// <summary>
    /// A dropdown list with its list template; <paramref name="visibleItems"/> options show at once, more scroll.
    /// Add the options at run time with <see cref="UI.Dropdown.AddOptions"/>.
    /// </summary>
    public static Dropdown Dropdown(SceneObject parent, string name, Vector2 size, int visibleItems = 6, UiTheme? theme = null, Vector2 position = default)
    {
        theme ??= UiTheme.Default;
        var (obj, _, face) = FramedBox(parent, name, size, theme, position);
        var fontSize = MathF.Min(theme.FontSize * 0.9f, size.Y * 0.5f);
        var caption = Label(obj, "Label", "", fontSize, theme.TextDark, TextAnchor.MiddleLeft, theme: theme);
        // The right margin keeps the caption off the arrow, which covers 23 to 49 units in from
        // the right edge.
        caption.RectTransform.Stretch(left: 24, right: 64);
        var arrow = Shape(obj, "Arrow", ImageShape.Triangle, new Vector2(26f, 18f), theme.TextMuted);
        arrow.RectTransform.SetAnchors(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f));
        arrow.RectTransform.AnchoredPosition = new Vector2(-36f, 0f);
        arrow.Transform.LocalEulerAngles = new Vector3(0f, 0f, 180f);

        var itemHeight = MathF.Max(48f, size.Y * 0.9f);
        var template = Panel(obj, "Template", Vector2.Zero, theme.Panel, theme);
        template.CornerRadius = theme.CornerRadius * 0.7f;
        var templateRect = template.RectTransform;
        templateRect.SetAnchors(Vector2.Zero, new Vector2(1f, 0f));
        // With the pivot on its top edge and the anchors on the box's bottom edge, the list hangs
        // 10 below the box, as wide as the box, and extra height extends it downwards.
        templateRect.Pivot = new Vector2(0.5f, 1f);
        // Rows, the gaps between them and the viewport's margins. With rows of 72 and 6 visible
        // this is 432 + 10 + 20 = 462, leaving 442 inside for exactly six rows. The 2 must match
        // the layout's Spacing and the 20 the viewport's top and bottom margins.
        templateRect.SizeDelta = new Vector2(0f, (itemHeight * visibleItems) + (2f * (visibleItems - 1)) + 20f);
        templateRect.AnchoredPosition = new Vector2(0f, -10f);

        var viewport = Child(template.Object, "Viewport");
        // The wider right margin of 22 leaves a lane for the scrollbar, which covers 9 to 17 units
        // in from the panel's right edge.
        viewport.GetComponent<RectTransform>()!.Stretch(10, 10, 22, 10);
        viewport.AddComponent<RectMask>();
        var content = Child(viewport, "Content", Vector2.Zero);
        var contentRect = content.GetComponent<RectTransform>()!;
        contentRect.SetAnchors(new Vector2(0f, 1f), Vector2.One);
        // ScrollRect relies on the content hanging from the viewport's top by its own top edge:
        // its anchored y is then the scroll offset, 0 at the top. Content 738 high in a viewport
        // of 442 scrolls from 0 to 296.
        contentRect.Pivot = new Vector2(0.5f, 1f);
        contentRect.SizeDelta = Vector2.Zero;
        contentRect.AnchoredPosition = Vector2.Zero;
        var layout = content.AddComponent<LayoutGroup>();
        layout.Vertical = true;
        layout.StretchChildren = true;
        layout.FitContent = true;
        layout.Spacing = 2f;

        var item = Child(content, "Item", new Vector2(0f, itemHeight));
        var itemFace = item.AddComponent<Image>();
        itemFace.Shape = ImageShape.RoundedRectangle;
        itemFace.CornerRadius = 12f;
        itemFace.Color = theme.Panel;
        var selected = Shape(item, "Selected", ImageShape.RoundedRectangle, Vector2.Zero, theme.Highlight);
        selected.RectTransform.Stretch();
        selected.CornerRadius = 12f;
        var itemLabel = Label(item, "Label", "", fontSize * 0.92f, theme.TextDark, TextAnchor.MiddleLeft, theme: theme);
        itemLabel.RectTransform.Stretch(left: 20, right: 12);
        var itemToggle = item.AddComponent<Toggle>();
        itemToggle.TargetGraphic = itemFace;
        // The highlight serves as the check mark, so Toggle shows it only while the item is on.
        itemToggle.Checkmark = selected;
        item.AddComponent<DropdownItem>();

        var bar = Child(template.Object, "Scrollbar", new Vector2(8f, 0f));
        var barRect = bar.GetComponent<RectTransform>()!;
        barRect.SetAnchors(new Vector2(1f, 0f), Vector2.One);
        barRect.SizeDelta = new Vector2(8f, -28f);
        barRect.AnchoredPosition = new Vector2(-13f, 0f);
        var indicator = Shape(bar, "Indicator", ImageShape.RoundedRectangle, Vector2.Zero, theme.TextMuted with { W = 0.55f });
        // Zero offsets let ScrollRect set the bar's length and place through the vertical anchors
        // alone; with 442 of 738 visible at the top they run from about 0.4 to 1.
        indicator.RectTransform.Stretch();
        indicator.CornerRadius = 4f;

        var scroll = template.Object.AddComponent<ScrollRect>();
        scroll.Viewport = viewport.GetComponent<RectTransform>();
        scroll.Content = contentRect;
        scroll.Indicator = indicator.RectTransform;
        scroll.ScrollSensitivity = itemHeight * 1.5f;
        template.Object.SetActive(false);

        var dropdown = obj.AddComponent<Dropdown>();
        dropdown.TargetGraphic = face;
        dropdown.CaptionText = caption;
        dropdown.Template = template.Object;
        dropdown.RefreshShownValue();
        return dropdown;
    }

    /// <summary>
    /// Shared base of InputField and Dropdown: the frame image sits on the widget's own object, and
    /// the face is a child inset by 3, so a border of that width shows around it. The face's radius
    /// is 3 smaller to follow the frame's curve.
    /// </summary>
    private static (SceneObject Obj, Image Frame, Image Face) FramedBox(SceneObject parent, string name, Vector2 size, UiTheme theme, Vector2 position)
    {
        var obj = Child(parent, name, size, position);
        var radius = MathF.Min(size.Y * 0.5f, theme.CornerRadius * 0.75f);
        var frame = obj.AddComponent<Image>();
        frame.Shape = ImageShape.RoundedRectangle;
        frame.CornerRadius = radius;
        frame.Color = theme.Border;
        var face = Shape(obj, "Face", ImageShape.RoundedRectangle, Vector2.Zero, theme.Panel);
        face.RectTransform.Stretch(3, 3, 3, 3);
        face.CornerRadius = radius - 3f;
        return (obj, frame, face);
    }
}
