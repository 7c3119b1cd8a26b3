using System.Numerics;
using Mergefall.Engine.Scene;
using Mergefall.Engine.UI;

namespace Mergefall.Game.UI;

/// <summary>
/// The shop window: a dimmed backdrop that keeps the board from taking presses and closes the shop when clicked, and a
/// draggable card with the title, a close button and a scrolling list the entries are made in.
/// </summary>
internal static class ShopWindowTemplate
{
    public static readonly Vector2 CardSize = new(940f, 1060f);

    // Header above the list and margin below it, in canvas units.
    private const float ListTop = 250f;
    private const float ListBottom = 40f;

    public static Shop Build(SceneObject canvas, UIMediator mediator)
    {
        var theme = HudArt.Theme;
        var window = UiBuilder.Child(canvas, "Shop");

        // The card's sibling, not its parent, so that clicks on the card do not travel up to it.
        var backdrop = UiBuilder.Child(window, "Backdrop").AddComponent<Image>();
        backdrop.Color = HudArt.Dim with { W = 0.5f };
        var outside = backdrop.Object.AddComponent<Button>();

        var card = UiBuilder.Panel(window, "Window", CardSize, HudArt.Card, theme);
        card.Object.AddComponent<MoveMenu>();

        var title = UiBuilder.Label(card.Object, "Title", "Shop", 80f, HudArt.Ink, bold: true, size: new Vector2(560f, 110f), theme: theme);
        HudArt.Pin(title.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -44f));
        var subtitle = UiBuilder.Label(card.Object, "Subtitle", "New kinds of things for your board", 38f, HudArt.Muted, size: new Vector2(700f, 60f), theme: theme);
        HudArt.Pin(subtitle.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -160f));

        var close = HudArt.CloseButton(card.Object, "Close", 104f);
        HudArt.Pin(HudArt.RectOf(close.Object), new Vector2(1f, 1f), new Vector2(-30f, -30f));

        var list = UiBuilder.Child(card.Object, "List");
        var listRect = HudArt.RectOf(list);
        listRect.Stretch(left: 40f, bottom: ListBottom, right: 40f, top: ListTop);
        list.AddComponent<RectMask>();
        var entries = HudArt.RectOf(UiBuilder.Child(list, "Entries", Vector2.Zero));
        entries.SetAnchors(new Vector2(0f, 1f), Vector2.One);
        entries.Pivot = new Vector2(0.5f, 1f);
        entries.SizeDelta = Vector2.Zero;
        entries.AnchoredPosition = Vector2.Zero;
        var layout = entries.Object.AddComponent<LayoutGroup>();
        layout.Vertical = true;
        layout.StretchChildren = true;
        layout.FitContent = true;
        layout.Spacing = 18f;
        var fit = card.Object.AddComponent<FitHeightToContent>();
        fit._content = entries;
        fit._around = ListTop + ListBottom;
        fit._minHeight = 560f;
        fit._maxHeight = 1400f;
        var scroll = list.AddComponent<ScrollRect>();
        scroll.Viewport = listRect;
        scroll.Content = entries;
        scroll.ScrollSensitivity = ShopEntryTemplate.Size.Y;

        var shop = window.AddComponent<Shop>();
        shop._closeShopButton = close;
        shop._backdropButton = outside;
        shop._workersShop = entries;
        shop._uiMediator = mediator;
        window.SetActive(false);
        return shop;
    }
}
