/*
 * Builds the two end-of-level popups under the given canvas and returns the components that drive
 * them. Both builders start from Card, which makes a hidden dimmer and a hidden panel whose
 * UIScaler holds the dimmer's fader; they then fill the card and hand the mediator to the
 * component on its button. The complete popup also gets a StarsActivator and a money label, which
 * the failed one lacks. Neither popup is shown here.
 */
using System.Numerics;
using Mergefall.Engine.Scene;
using Mergefall.Engine.Tweening;
using Mergefall.Engine.UI;

namespace Mergefall.Game.UI;

/// <summary>The level-complete and level-failed popups, each over a dimmer of its own; both start hidden.</summary>
internal static class PopupTemplates
{
    public const float ScaleInSeconds = 0.45f;
    public const float StarPopSeconds = 0.32f;
    public const float DimSeconds = 0.25f;

    /// <summary>
    /// StarX, StarY and StarSize are read by the same index, one star per index from left to right.
    /// StarX.Length drives the loops, so the other two need at least as many entries. Neighbours
    /// stand 250 apart, and half of 210 plus half of 270 is 240, which leaves 10 units between
    /// their boxes.
    /// </summary>
    private static readonly float[] StarX = [-250f, 0f, 250f];
    private static readonly float[] StarY = [-20f, 30f, -20f];
    private static readonly float[] StarSize = [210f, 270f, 210f];

    public static (UIScaler Popup, StarsActivator Stars) BuildComplete(SceneObject canvas, UIMediator mediator)
    {
        var theme = HudArt.Theme;
        var popup = Card(canvas, "Complete", new Vector2(880f, 1080f), out var card);
        HudArt.Banner(card, "Level Complete!", HudArt.Blue, 780f);

        var panel = UiBuilder.Child(card, "Stars", new Vector2(800f, 320f));
        HudArt.Pin(HudArt.RectOf(panel), new Vector2(0.5f, 1f), new Vector2(0f, -140f));
        for (var i = 0; i < StarX.Length; i++)
        {
            UiBuilder.Shape(panel, $"Slot{i}", ImageShape.Star, new Vector2(StarSize[i]), HudArt.StarEmpty, new Vector2(StarX[i], StarY[i]));
        }

        // Made in a second loop, after every slot, so each gold star lies over the empty slot of
        // the same place and size. They start inactive, leaving only the slots to be seen.
        var stars = new SceneObject[StarX.Length];
        for (var i = 0; i < StarX.Length; i++)
        {
            stars[i] = HudArt.GoldStar(panel, $"Star{i}", StarSize[i], new Vector2(StarX[i], StarY[i]));
            stars[i].SetActive(false);
        }

        var earned = UiBuilder.Label(card, "Earned", "Earned", 44f, HudArt.Muted, size: new Vector2(500f, 60f), theme: theme);
        HudArt.Pin(earned.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -490f));
        var coin = HudArt.RectOf(HudArt.Coin(card, "Coin", 100f));
        HudArt.Pin(coin, new Vector2(0.5f, 1f), new Vector2(-90f, -565f));
        var money = UiBuilder.Label(card, "Money", "0", 92f, HudArt.Ink, TextAnchor.MiddleLeft, bold: true, size: new Vector2(360f, 120f), theme: theme);
        HudArt.Pin(money.RectTransform, new Vector2(0.5f, 1f), new Vector2(-20f, -555f));
        // With the pivot at the label's left edge, X -20 fixes where the digits begin, so a longer
        // amount grows to the right, away from the coin.
        money.RectTransform.Pivot = new Vector2(0f, 1f);

        var next = UiBuilder.Button(card, "NextButton", "Next Level", new Vector2(580f, 170f), HudArt.Go, theme);
        var nextRect = HudArt.RectOf(next.Object);
        HudArt.Pin(nextRect, new Vector2(0.5f, 0f), new Vector2(0f, 175f));
        // A central pivot lets the pulse grow evenly on all sides. It also makes 175 the height of
        // the button's centre: its lower edge sits 175 - 85 = 90 above the card's bottom.
        nextRect.Pivot = new Vector2(0.5f, 0.5f);
        HudArt.LabelOf(next).FontSize = 64f;
        var pulse = next.Object.AddComponent<ButtonScaler>();
        pulse.MaxScale = new Vector3(1.07f, 1.07f, 1f);
        pulse.Easing = Ease.InOutSine;
        pulse.time = 0.55f;
        var nextLevel = next.Object.AddComponent<NextLevelButton>();
        // NextLevelButton reads both fields in Start through Required, so they have to be set
        // before it starts.
        nextLevel._button = next;
        nextLevel._uiMediator = mediator;

        var scaler = popup.GetComponent<UIScaler>()!;
        scaler._moneyText = money;
        var activator = popup.AddComponent<StarsActivator>();
        activator._stars = stars;
        activator._starsPanel = panel;
        activator._ease = Ease.OutBack;
        activator._duration = StarPopSeconds;
        return (scaler, activator);
    }

    public static UIScaler BuildFailed(SceneObject canvas, UIMediator mediator)
    {
        var theme = HudArt.Theme;
        var popup = Card(canvas, "Failed", new Vector2(880f, 900f), out var card);
        HudArt.Banner(card, "Level Failed", HudArt.Danger, 780f);

        var badge = UiBuilder.Shape(card, "Badge", ImageShape.Circle, new Vector2(250f), UiTheme.Hex("#FFE4E5"));
        HudArt.Pin(badge.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -130f));
        var ring = UiBuilder.Shape(badge.Object, "Ring", ImageShape.Ring, new Vector2(250f), HudArt.Danger);
        ring.Thickness = 14f;
        UiBuilder.Label(badge.Object, "Mark", "!", 170f, HudArt.Danger, bold: true, theme: theme);

        var message = UiBuilder.Label(card, "Message", "Give it another try!", 50f, HudArt.Ink, size: new Vector2(720f, 80f), theme: theme);
        HudArt.Pin(message.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -420f));

        var restart = UiBuilder.Button(card, "RestartButton", "Restart", new Vector2(580f, 170f), HudArt.Blue, theme);
        var restartRect = HudArt.RectOf(restart.Object);
        HudArt.Pin(restartRect, new Vector2(0.5f, 0f), new Vector2(0f, 175f));
        // Centred as on the complete popup, so both popups' buttons sit at the same height above
        // the card's bottom.
        restartRect.Pivot = new Vector2(0.5f, 0.5f);
        HudArt.LabelOf(restart).FontSize = 64f;
        var restartLevel = restart.Object.AddComponent<RestartLevelButton>();
        restartLevel._button = restart;
        restartLevel._uiMediator = mediator;

        return popup.GetComponent<UIScaler>()!;
    }

    // A dimmer and, above it, the popup root carrying the scaler; the card is the popup's own panel.
    private static SceneObject Card(SceneObject canvas, string name, Vector2 size, out SceneObject card)
    {
        // Created before the panel, so it lies beneath it, and as its sibling, so scaling the card
        // leaves the dimmer's size alone.
        var dimmer = UiBuilder.Child(canvas, name + "Dimmer");
        var dim = dimmer.AddComponent<Image>();
        dim.Color = HudArt.Dim;
        var fader = dimmer.AddComponent<DimedFader>();
        fader.image = dim;
        fader.timeAnimate = DimSeconds;
        dimmer.SetActive(false);

        var panel = UiBuilder.Panel(canvas, name + "Popup", size, HudArt.Card, HudArt.Theme);
        panel.CornerRadius = 56f;
        card = panel.Object;
        var scaler = card.AddComponent<UIScaler>();
        scaler._time = ScaleInSeconds;
        scaler._scale = 1f;
        // OutBack runs a little past the target scale of 1 before settling on it, which gives the
        // card its bounce.
        scaler._ease = Ease.OutBack;
        scaler._effectManager = fader;
        card.SetActive(false);
        // The returned popup root and the out card are the same object, which is why callers find
        // the UIScaler on what they get back.
        return card;
    }
}
