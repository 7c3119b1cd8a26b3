using System.Numerics;
using Mergefall.Engine.Scene;
using Mergefall.Engine.UI;
using Mergefall.Game.Model;

namespace Mergefall.Game.UI;

/// <summary>
/// The booster buttons, in a row at the bottom left of the HUD below the board, left of the shop button: a round
/// white face with the booster's picture and name, a red badge with the count owned, or a price tag under it.
/// </summary>
internal static class BoosterBarTemplate
{
    public const string Name = "Boosters";

    public const float ButtonSize = 130f;

    private const float Gap = 20f;

    /// <summary>The width of the row of buttons.</summary>
    public const float Width = (2f * ButtonSize) + Gap;

    public static readonly Vector2 Position = new(40f, 46f);

    public static SceneObject Build(SceneObject canvas)
    {
        var bar = UiBuilder.Child(canvas, Name, new Vector2(Width, ButtonSize + 20f));
        HudArt.Pin(HudArt.RectOf(bar), Vector2.Zero, Position);
        Button(bar, BoosterKind.Hint, "Hint", new Vector2(ButtonSize * 0.5f, 20f + (ButtonSize * 0.5f)), HintPicture);
        Button(bar, BoosterKind.Magnet, "Magnet", new Vector2((ButtonSize * 1.5f) + Gap, 20f + (ButtonSize * 0.5f)), MagnetPicture);
        return bar;
    }

    private static void Button(SceneObject bar, BoosterKind kind, string caption, Vector2 centre, Action<SceneObject> picture)
    {
        var theme = HudArt.Theme;
        var button = UiBuilder.Button(bar, kind.ToString(), "", new Vector2(ButtonSize), HudArt.Card, theme);
        var rect = HudArt.RectOf(button.Object);
        rect.SetAnchors(Vector2.Zero, Vector2.Zero);
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = centre;
        var face = (Image)button.TargetGraphic!;
        face.Shape = ImageShape.Circle;
        picture(UiBuilder.Child(button.Object, "Picture", new Vector2(100f), new Vector2(0f, 16f)));
        var name = UiBuilder.Label(button.Object, "Caption", caption, 30f, HudArt.Ink, bold: true, size: new Vector2(140f, 40f), theme: theme);
        name.RectTransform.AnchoredPosition = new Vector2(0f, -44f);

        var badge = UiBuilder.Shape(button.Object, "Count", ImageShape.Circle, new Vector2(58f), HudArt.Danger, new Vector2(54f, 54f));
        badge.RaycastTarget = false;
        var count = UiBuilder.Label(badge.Object, "Number", "0", 34f, theme.TextLight, bold: true, theme: theme);

        var tag = UiBuilder.Panel(button.Object, "Price", new Vector2(128f, 48f), HudArt.Gold, theme, new Vector2(0f, -82f));
        tag.CornerRadius = 24f;
        tag.RaycastTarget = false;
        var coin = HudArt.RectOf(HudArt.Coin(tag.Object, "Coin", 36f));
        HudArt.Pin(coin, new Vector2(0f, 0.5f), new Vector2(8f, 0f));
        var price = UiBuilder.Label(tag.Object, "Amount", "0", 30f, HudArt.Ink, TextAnchor.MiddleLeft, bold: true, size: new Vector2(80f, 40f), theme: theme);
        HudArt.Pin(price.RectTransform, new Vector2(0f, 0.5f), new Vector2(46f, 0f));

        var booster = button.Object.AddComponent<BoosterButton>();
        booster._kind = kind;
        booster._button = button;
        booster._countBadge = badge.Object;
        booster._countText = count;
        booster._priceTag = tag.Object;
        booster._priceText = price;
    }

    // A lit bulb: a round glass, a glow behind it and a screw base.
    private static void HintPicture(SceneObject picture)
    {
        UiBuilder.Shape(picture, "Glow", ImageShape.Circle, new Vector2(84f), HudArt.GoldShine with { W = 0.55f }, new Vector2(0f, 10f)).RaycastTarget = false;
        UiBuilder.Shape(picture, "Glass", ImageShape.Circle, new Vector2(58f), HudArt.Gold, new Vector2(0f, 12f)).RaycastTarget = false;
        var baseBand = UiBuilder.Shape(picture, "Base", ImageShape.RoundedRectangle, new Vector2(30f, 24f), HudArt.Muted, new Vector2(0f, -26f));
        baseBand.CornerRadius = 6f;
        baseBand.RaycastTarget = false;
    }

    // A horseshoe magnet: the lower half of a red ring (the rest clipped away), two red arms and silver tips.
    private static void MagnetPicture(SceneObject picture)
    {
        var bend = UiBuilder.Child(picture, "Bend", new Vector2(76f, 38f), new Vector2(0f, -10f));
        bend.AddComponent<RectMask>();
        var ring = UiBuilder.Shape(bend, "Ring", ImageShape.Ring, new Vector2(74f), HudArt.Danger, new Vector2(0f, 19f));
        ring.Thickness = 20f;
        ring.RaycastTarget = false;
        foreach (var x in (ReadOnlySpan<float>)[-27f, 27f])
        {
            UiBuilder.Shape(picture, "Arm", ImageShape.Rectangle, new Vector2(20f, 22f), HudArt.Danger, new Vector2(x, 19f)).RaycastTarget = false;
            UiBuilder.Shape(picture, "Tip", ImageShape.Rectangle, new Vector2(20f, 14f), UiTheme.Hex("#9AA6BA"), new Vector2(x, 37f)).RaycastTarget = false;
        }
    }
}
