using System.Numerics;
using Mergefall.Engine.Scene;
using Mergefall.Engine.UI;

namespace Mergefall.Game.UI;

/// <summary>
/// The game scene's interface: the HUD (level caption, money with its coin, shop button, the row where mission
/// icons go, the merge guide), the shop window and the two popups, on one canvas laid out for a portrait screen and anchored to
/// its edges so it holds on other sizes. It is built as a template and instantiated, so every component sees
/// its settings when it is created.
/// </summary>
public static class GameHud
{
    public static readonly Vector2 ReferenceResolution = new(1080f, 1920f);

    /// <summary>How much of the scene the popup dimmers let through at full strength.</summary>
    public const float DimOpacity = 0.62f;

    public const string MissionRowName = "Missions";

    /// <summary>The full-screen layer for further HUD controls (the sound settings): above the HUD, below the shop and popups.</summary>
    public const string ControlsLayerName = "Controls";

    public static UIMediator Create(Stage stage) => Create<UIMediator>(stage);

    /// <summary>Builds the interface into <paramref name="stage"/> and returns its mediator.</summary>
    public static TMediator Create<TMediator>(Stage stage)
        where TMediator : UIMediator, new()
    {
        ArgumentNullException.ThrowIfNull(stage);
        var live = stage.Instantiate(BuildTemplate<TMediator>());
        var mediator = live.GetComponent<TMediator>()!;
        foreach (var popup in (ReadOnlySpan<UIScaler?>)[mediator._completePopup, mediator._failedPopup])
        {
            popup!._effectManager!.image!.Tint = new Vector4(1f, 1f, 1f, DimOpacity);
        }

        return mediator;
    }

    /// <summary>The layer of a live HUD where further controls go, so the shop and the popups cover them.</summary>
    public static SceneObject ControlsLayer(UIMediator mediator)
    {
        ArgumentNullException.ThrowIfNull(mediator);
        return mediator.Object.Find(ControlsLayerName)!;
    }

    public static SceneObject BuildTemplate<TMediator>()
        where TMediator : UIMediator, new()
    {
        var theme = HudArt.Theme;
        var root = new SceneObject("HUD");
        root.AddComponent<RectTransform>();
        var canvas = root.AddComponent<Canvas>();
        canvas.ReferenceResolution = ReferenceResolution;
        canvas.ScaleMode = CanvasScaleMode.Expand;
        var mediator = root.AddComponent<TMediator>();

        var caption = UiBuilder.Label(root, "LevelCaption", UiTexts.Level(1), 72f, size: new Vector2(360f, 110f), theme: theme);
        HudArt.Pin(caption.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -48f));
        HudArt.OverWorld(caption);

        // Bottom right, below the board, leaving the top corners to the money and the settings.
        var shopButton = UiBuilder.Button(root, "ShopButton", "Shop", new Vector2(290f, 130f), HudArt.Blue, theme);
        HudArt.Pin(HudArt.RectOf(shopButton.Object), new Vector2(1f, 0f), new Vector2(-40f, 56f));
        var shopLabel = HudArt.LabelOf(shopButton);
        shopLabel.FontSize = 56f;
        shopLabel.RectTransform.Stretch(left: 100f, right: 24f);
        var shopCoin = HudArt.RectOf(HudArt.Coin(shopButton.Object, "Coin", 70f));
        HudArt.Pin(shopCoin, new Vector2(0f, 0.5f), new Vector2(30f, 0f));
        var mergeGuide = MergeGuideTemplate.Build(root);

        var missions = UiBuilder.Child(root, MissionRowName, new Vector2(1000f, 190f));
        HudArt.Pin(HudArt.RectOf(missions), new Vector2(0.5f, 1f), new Vector2(0f, -196f));
        var row = missions.AddComponent<LayoutGroup>();
        row.Vertical = false;
        row.Spacing = 24f;
        row.ChildAlignment = TextAnchor.MiddleCenter;
        var missionPanel = missions.AddComponent<MissionPanel>();
        missionPanel.MissionIconParent = missions.GetComponent<RectTransform>();

        UiBuilder.Child(root, ControlsLayerName);
        var shop = ShopWindowTemplate.Build(root, mediator);

        // After the shop window, so the money stays in sight above its backdrop while the player buys.
        var pill = UiBuilder.Panel(root, "Money", new Vector2(320f, 110f), HudArt.Card, theme);
        HudArt.Pin(pill.RectTransform, new Vector2(0f, 1f), new Vector2(36f, -48f));
        pill.CornerRadius = 55f;
        pill.RaycastTarget = false;
        var coin = HudArt.RectOf(HudArt.Coin(pill.Object, "Coin", 82f));
        HudArt.Pin(coin, new Vector2(0f, 0.5f), new Vector2(14f, 0f));
        var amount = UiBuilder.Label(pill.Object, "Amount", "0", 58f, HudArt.Ink, TextAnchor.MiddleLeft, bold: true, size: new Vector2(200f, 90f), theme: theme);
        HudArt.Pin(amount.RectTransform, new Vector2(0f, 0.5f), new Vector2(110f, 0f));
        var moneyText = pill.Object.AddComponent<MoneyText>();
        moneyText._money = amount;

        var (complete, stars) = PopupTemplates.BuildComplete(root, mediator);
        var failed = PopupTemplates.BuildFailed(root, mediator);

        mediator._completePopup = complete;
        mediator._failedPopup = failed;
        mediator._starsActivator = stars;
        mediator._levelNumberText = caption;
        mediator._moneyText = moneyText;
        mediator._shop = shop;
        mediator._shopOpenButton = shopButton;
        mediator._missionPanel = missionPanel;
        mediator._mergeGuide = mergeGuide;
        return root;
    }
}
