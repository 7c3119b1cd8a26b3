/*
 * Builds one shop row in code and returns its BuyingPanel, with the icon holder, texts and button
 * already assigned. The name and price are left empty, since they differ by category. The buy
 * button and the "Owned" mark share one place on the right, and OwnedBadge shows the mark whenever
 * the button is inactive.
 */
using System.Numerics;
using Mergefall.Engine.UI;

namespace Mergefall.Game.UI;

/// <summary>
/// The shop entry template: a rounded row with the category's icon on a disc, its name, its price beside a
/// coin, and a buy button on the right over an "Owned" mark that shows once the button is gone. Rows are low
/// enough that the shop window shows six of them without scrolling.
/// </summary>
public static class ShopEntryTemplate
{
    public const string Name = "BuyingPanel";

    /// <summary>
    /// Six rows take 6 x 168 = 1008 units of height before any spacing, so a taller row affects how
    /// many fit in the window.
    /// </summary>
    public static readonly Vector2 Size = new(860f, 168f);

    public static BuyingPanel Build()
    {
        var theme = HudArt.Theme;
        var root = UiBuilder.Template(Name, Size);
        var face = root.AddComponent<Image>();
        face.Shape = ImageShape.RoundedRectangle;
        face.CornerRadius = 36f;
        face.Color = HudArt.Row;
        face.RaycastTarget = false;

        var disc = UiBuilder.Shape(root, "IconDisc", ImageShape.Circle, new Vector2(140f), HudArt.IconBack);
        HudArt.Pin(disc.RectTransform, new Vector2(0f, 0.5f), new Vector2(20f, 0f));
        disc.ShadowColor = theme.PanelShadow with { W = 0.18f };
        disc.ShadowOffset = new Vector2(0f, -4f);
        disc.ShadowSoftness = 10f;
        var iconParent = HudArt.RectOf(UiBuilder.Child(disc.Object, "Icon"));
        // A margin of 12 on each side leaves the icon 140 - 24 = 116 units each way inside the
        // disc.
        iconParent.Stretch(12, 12, 12, 12);

        var name = UiBuilder.Label(root, "Name", "", 48f, HudArt.Ink, TextAnchor.MiddleLeft, bold: true, size: new Vector2(360f, 70f), theme: theme);
        HudArt.Pin(name.RectTransform, new Vector2(0f, 0.5f), new Vector2(186f, 8f));
        // With the pivot at the bottom left, the name spans 8 to 78 above the row's middle. The
        // price, centred on -36 and 60 high, spans -66 to -6, so the two lines stay 14 apart.
        name.RectTransform.Pivot = new Vector2(0f, 0f);

        var coin = HudArt.RectOf(HudArt.Coin(root, "Coin", 50f));
        HudArt.Pin(coin, new Vector2(0f, 0.5f), new Vector2(188f, -36f));
        var price = UiBuilder.Label(root, "Price", "", 44f, HudArt.Ink, TextAnchor.MiddleLeft, bold: true, size: new Vector2(260f, 60f), theme: theme);
        HudArt.Pin(price.RectTransform, new Vector2(0f, 0.5f), new Vector2(250f, -36f));
        price.RectTransform.Pivot = new Vector2(0f, 0.5f);

        var badge = UiBuilder.Child(root, "Owned", new Vector2(230f, 100f));
        HudArt.Pin(HudArt.RectOf(badge), new Vector2(1f, 0.5f), new Vector2(-28f, 0f));
        var check = UiBuilder.Shape(badge, "Check", ImageShape.Check, new Vector2(54f), HudArt.Go, new Vector2(-70f, 0f));
        check.Thickness = 10f;
        var ownedText = UiBuilder.Label(badge, "Label", "Owned", 42f, HudArt.Go, TextAnchor.MiddleLeft, bold: true, size: new Vector2(150f, 60f), theme: theme);
        ownedText.RectTransform.AnchoredPosition = new Vector2(36f, 0f);
        // Hidden to match the button, which starts active; OwnedBadge changes the mark only when
        // the two disagree.
        badge.SetActive(false);

        var button = UiBuilder.Button(root, "BuyButton", "Buy", new Vector2(230f, 104f), HudArt.Go, theme);
        HudArt.Pin(HudArt.RectOf(button.Object), new Vector2(1f, 0.5f), new Vector2(-28f, 0f));

        // Placed on the root, which stays active while the button and the mark are switched. It
        // polls the button's state, so hiding the button is enough to bring up the mark.
        var owned = root.AddComponent<OwnedBadge>();
        owned._button = button.Object;
        owned._badge = badge;

        var panel = root.AddComponent<BuyingPanel>();
        panel._iconParent = iconParent;
        panel._nameText = name;
        panel._button = button;
        panel._priceText = price;
        panel._failTextColor = HudArt.Danger;
        return panel;
    }
}
