using System.Numerics;
using Mergefall.Engine.Scene;
using Mergefall.Engine.UI;

using Mergefall.Game.UI;

namespace Mergefall.Game.Tutorials.Editor;

/// <summary>
/// The editor's point widget as a template: a card with the point (marked with a dot) at a corner, holding a
/// rotation slider with its arrow and its degrees, the ease list, the duration field and the stop and press toggles. Sizes are in
/// canvas units of a 1080×1920 layout.
/// </summary>
/// <remarks>
/// The slider runs from −1 to 1, so any turn from 360 degrees anticlockwise to 360 clockwise that a file holds
/// survives opening it; the middle is no turn. The ease list starts without options and the duration field shows 1.
/// </remarks>
public static class PointTemplate
{
    public static readonly Vector2 Size = new(300f, 224f);

    /// <summary>The dot that marks the point, at the card's top-left corner.</summary>
    public static readonly Vector4 DotColor = UiTheme.Hex("#FF5A5F");

    public static readonly UiTheme Theme = UiTheme.Default with { FontSize = 24f, CornerRadius = 12f };

    private const float Pad = 12f;
    private const float Row = 44f;

    /// <summary>Room for the widest turn shown, "-359.9°".</summary>
    private const float TurnWidth = 82f;

    public static SceneObject Build()
    {
        var theme = Theme;
        var root = UiBuilder.Template("Point", Size);
        var rect = HudArt.RectOf(root);
        rect.Pivot = new Vector2(0f, 1f);
        var card = root.AddComponent<Image>();
        card.Shape = ImageShape.RoundedRectangle;
        card.CornerRadius = 16f;
        card.Color = new Vector4(1f, 1f, 1f, 0.94f);
        card.ShadowColor = theme.PanelShadow;
        card.ShadowOffset = new Vector2(0f, -6f);
        card.ShadowSoftness = 16f;
        var point = root.AddComponent<Point>();

        // Row 1: the arrow showing the turn, the slider setting it and its degrees.
        var arrowBox = Place(UiBuilder.Child(root, "Arrow", new Vector2(Row, Row)), 0, Pad, Row);
        var arrowShape = UiBuilder.Shape(arrowBox, "Picture", ImageShape.Arrow, new Vector2(Row, Row * 0.8f), theme.Primary);
        arrowShape.Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
        var sliderWidth = Size.X - Row - TurnWidth - (4f * Pad);
        var slider = UiBuilder.Slider(root, "Rotate", new Vector2(sliderWidth, 30f), theme);
        Place(slider.Object, 0, Row + (2f * Pad), sliderWidth);
        var turn = UiBuilder.Label(root, "Turn", Point.FormatTurn(0f), theme.FontSize, theme.TextDark, TextAnchor.MiddleRight, size: new Vector2(TurnWidth, Row), theme: theme);
        Place(turn.Object, 0, Size.X - Pad - TurnWidth, TurnWidth);
        slider.MinValue = -1f;
        slider.MaxValue = 1f;
        slider.SetValueWithoutNotify(0f);

        // Row 2: the ease.
        var easing = UiBuilder.Dropdown(root, "Ease", new Vector2(Size.X - (2f * Pad), Row), visibleItems: 8, theme: theme);
        Place(easing.Object, 1, Pad, Size.X - (2f * Pad));

        // Row 3: the duration in seconds.
        var label = UiBuilder.Label(root, "Duration Label", "Time", theme.FontSize, theme.TextMuted, TextAnchor.MiddleLeft, size: new Vector2(70f, Row), theme: theme);
        Place(label.Object, 2, Pad, 70f);
        var field = UiBuilder.InputField(root, "Duration", new Vector2(Size.X - 70f - (3f * Pad), Row), "seconds", theme);
        Place(field.Object, 2, 70f + (2f * Pad), Size.X - 70f - (3f * Pad));
        field.SetTextWithoutNotify("1");

        // Row 4: stop here, and press there.
        var half = (Size.X - (3f * Pad)) * 0.5f;
        var stop = UiBuilder.Toggle(root, "Stop", "Stop", new Vector2(half, 36f), theme);
        Place(stop.Object, 3, Pad, half);
        var press = UiBuilder.Toggle(root, "Press", "Press", new Vector2(half, 36f), theme);
        Place(press.Object, 3, half + (2f * Pad), half);

        var dot = UiBuilder.Shape(root, "Dot", ImageShape.Circle, new Vector2(30f, 30f), DotColor);
        dot.RectTransform.SetAnchors(new Vector2(0f, 1f), new Vector2(0f, 1f));
        dot.RectTransform.AnchoredPosition = Vector2.Zero;
        dot.ShadowColor = new Vector4(0f, 0f, 0f, 0.3f);
        dot.ShadowOffset = new Vector2(0f, -3f);
        dot.ShadowSoftness = 6f;
        var ring = UiBuilder.Shape(dot.Object, "Ring", ImageShape.Ring, new Vector2(30f, 30f), Vector4.One);
        ring.Thickness = 4f;
        root.AddComponent<PointCardSide>().Dot = dot.RectTransform;

        point._slider = slider;
        point._turnLabel = turn;
        point._arrowRectTransform = arrowBox.GetComponent<RectTransform>();
        point._easing = easing;
        point._inputField = field;
        point._stopPoint = stop;
        point._animatePoint = press;
        return root;
    }

    /// <summary>Puts a control in a row of the card, counted from the top, at a distance from the left edge.</summary>
    private static SceneObject Place(SceneObject control, int row, float left, float width)
    {
        var rect = HudArt.RectOf(control);
        var height = rect.SizeDelta.Y;
        rect.SetAnchors(new Vector2(0f, 1f), new Vector2(0f, 1f));
        rect.Pivot = new Vector2(0f, 0.5f);
        rect.SizeDelta = new Vector2(width, height);
        rect.AnchoredPosition = new Vector2(left, -(Pad + (Row * 0.5f) + (row * (Row + 8f))));
        return control;
    }
}
