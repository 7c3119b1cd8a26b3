using System.Numerics;
using Mergefall.Engine.Scene;
using Mergefall.Engine.UI;

namespace Mergefall.Game.UI;

/// <summary>
/// The interface's palette and the small pictures drawn from shapes (coin, stars, close mark), so the HUD,
/// the popups and the shop share one look.
/// </summary>
public static class HudArt
{
    public static UiTheme Theme { get; } = UiTheme.Default with { CornerRadius = 32f, FontSize = 44f };

    public static Vector4 Ink => Theme.TextDark;

    public static Vector4 Muted => Theme.TextMuted;

    public static Vector4 Card => Theme.Panel;

    public static Vector4 Row { get; } = UiTheme.Hex("#F1F5FB");

    /// <summary>Behind category pictures: tinted, so pale models still stand out.</summary>
    public static Vector4 IconBack { get; } = UiTheme.Hex("#DCE5F3");

    public static Vector4 Go => Theme.Success;

    public static Vector4 Blue => Theme.Primary;

    public static Vector4 Danger => Theme.Danger;

    public static Vector4 Gold { get; } = UiTheme.Hex("#FFC83D");

    public static Vector4 GoldDeep { get; } = UiTheme.Hex("#E39A12");

    public static Vector4 GoldShine { get; } = UiTheme.Hex("#FFE58A");

    public static Vector4 StarEmpty { get; } = UiTheme.Hex("#DCE3EE");

    public static Vector4 Dim { get; } = UiTheme.Hex("#0E1424");

    public static Vector4 Outline { get; } = new(0.07f, 0.1f, 0.2f, 0.85f);

    /// <summary>A gold coin: a disc with a deeper rim and a shining star in the middle.</summary>
    public static SceneObject Coin(SceneObject parent, string name, float size, Vector2 position = default)
    {
        var disc = UiBuilder.Shape(parent, name, ImageShape.Circle, new Vector2(size), Gold, position);
        disc.ShadowColor = UiTheme.Darker(GoldDeep, 0.35f) with { W = 0.45f };
        disc.ShadowOffset = new Vector2(0f, -size * 0.06f);
        disc.ShadowSoftness = size * 0.08f;
        var rim = UiBuilder.Shape(disc.Object, "Rim", ImageShape.Ring, new Vector2(size * 0.78f), GoldDeep);
        rim.Thickness = MathF.Max(2f, size * 0.07f);
        UiBuilder.Shape(disc.Object, "Shine", ImageShape.Star, new Vector2(size * 0.46f), GoldShine);
        return disc.Object;
    }

    /// <summary>A gold star with a soft shadow, as lit on the complete popup.</summary>
    public static SceneObject GoldStar(SceneObject parent, string name, float size, Vector2 position = default)
    {
        var star = UiBuilder.Shape(parent, name, ImageShape.Star, new Vector2(size), Gold, position);
        star.Shade = 0.18f;
        star.ShadowColor = UiTheme.Darker(GoldDeep, 0.4f) with { W = 0.5f };
        star.ShadowOffset = new Vector2(0f, -size * 0.05f);
        star.ShadowSoftness = size * 0.06f;
        UiBuilder.Shape(star.Object, "Shine", ImageShape.Star, new Vector2(size * 0.45f), GoldShine);
        return star.Object;
    }

    /// <summary>A round close button with an X drawn from two bars.</summary>
    public static Button CloseButton(SceneObject parent, string name, float size)
    {
        var obj = UiBuilder.Child(parent, name, new Vector2(size));
        var face = obj.AddComponent<Image>();
        face.Shape = ImageShape.Circle;
        face.Color = Danger;
        face.Shade = 0.12f;
        face.ShadowColor = UiTheme.Darker(Danger, 0.35f);
        face.ShadowOffset = new Vector2(0f, -6f);
        face.ShadowSoftness = 2f;
        var button = obj.AddComponent<Button>();
        button.TargetGraphic = face;
        foreach (var angle in (ReadOnlySpan<float>)[45f, -45f])
        {
            var bar = UiBuilder.Shape(obj, "Bar", ImageShape.RoundedRectangle, new Vector2(size * 0.5f, size * 0.13f), Theme.TextLight);
            bar.CornerRadius = size * 0.065f;
            bar.Transform.LocalEulerAngles = new Vector3(0f, 0f, angle);
        }

        return button;
    }

    /// <summary>A banner across the top edge of a popup card carrying its title.</summary>
    public static Text Banner(SceneObject card, string title, Vector4 color, float width)
    {
        var banner = UiBuilder.Shape(card, "Banner", ImageShape.RoundedRectangle, new Vector2(width, 150f), color);
        // Centred on the card's top edge, so it stands out above the card.
        Pin(banner.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -6f));
        banner.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        banner.CornerRadius = 40f;
        banner.Shade = 0.14f;
        banner.ShadowColor = UiTheme.Darker(color, 0.4f);
        banner.ShadowOffset = new Vector2(0f, -8f);
        banner.ShadowSoftness = 3f;
        var text = UiBuilder.Label(banner.Object, "Title", title, 66f, Theme.TextLight, bold: true, theme: Theme);
        text.RectTransform.Stretch(left: 30, right: 30);
        text.ShadowColor = new Vector4(0f, 0f, 0f, 0.25f);
        text.ShadowOffset = new Vector2(0f, -4f);
        return text;
    }

    /// <summary>The rectangle of an interface object: every object the interface builder makes has one.</summary>
    public static RectTransform RectOf(SceneObject obj) =>
        obj.GetComponent<RectTransform>() ?? throw new InvalidOperationException($"\"{obj.Name}\" is no interface object: it has no RectTransform.");

    /// <summary>The label the interface builder puts on a button.</summary>
    public static Text LabelOf(Button button) =>
        button.Object.Find("Label")?.GetComponent<Text>() ?? throw new InvalidOperationException($"The button \"{button.Object.Name}\" has no label.");

    /// <summary>Anchors a rectangle at one point of its parent (and its pivot there too), offset by <paramref name="position"/>.</summary>
    public static void Pin(RectTransform rect, Vector2 anchor, Vector2 position)
    {
        rect.SetAnchors(anchor, anchor);
        rect.Pivot = anchor;
        rect.AnchoredPosition = position;
    }

    /// <summary>White bold text with a dark outline, readable over the 3D scene.</summary>
    public static void OverWorld(Text text)
    {
        text.Color = Theme.TextLight;
        text.Bold = true;
        text.OutlineWidth = 5f;
        text.OutlineColor = Outline;
        text.ShadowColor = new Vector4(0f, 0f, 0f, 0.35f);
        text.ShadowOffset = new Vector2(0f, -5f);
    }
}
