/*
 * Builds a popup with its dimmer and stars for tests of the show animations, and gives access to
 * the live parts. The constructor wires everything on a template canvas, instantiates it, and then
 * looks up each part by name in the copy. The properties therefore point at the live objects, and
 * changing the template afterwards would not reach them.
 */
using System.Numerics;
using Mergefall.Engine.Hosting;
using Mergefall.Engine.Scene;
using Mergefall.Engine.Tweening;
using Mergefall.Engine.UI;
using Mergefall.Game.UI;

namespace Mergefall.Game.Tests.UI;

/// <summary>
/// A canvas holding a dimmer and a popup with a stars row and, optionally, a money figure, built as a template
/// and instantiated so the components see their settings when they are created, as in the game scene.
/// Frames are 0.1 s so tween values fall on round numbers.
/// </summary>
internal sealed class PopupRig
{
    /// <summary>
    /// At 0.1 s a frame these last four, three and two frames, so each phase ends on a frame of its
    /// own length.
    /// </summary>
    public const float ScaleInSeconds = 0.4f;
    public const float StarSeconds = 0.3f;
    public const float FadeSeconds = 0.2f;

    public PopupRig(bool withMoneyFigure = true, int starCount = 3)
    {
        Host = new HeadlessHost(frameTime: 0.1f);
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();

        var dimmer = UiBuilder.Child(canvas, "Dimmer");
        var dimImage = dimmer.AddComponent<Image>();
        dimImage.Color = new Vector4(0.1f, 0.1f, 0.2f, 0.7f);
        var fader = dimmer.AddComponent<DimedFader>();
        fader.image = dimImage;
        fader.timeAnimate = FadeSeconds;
        // The dimmer, the popup and the stars start switched off, so whatever is active later was
        // switched on by the code under test.
        dimmer.SetActive(false);

        var popup = UiBuilder.Child(canvas, "Popup", new Vector2(800, 900));
        var scaler = popup.AddComponent<UIScaler>();
        scaler._time = ScaleInSeconds;
        scaler._scale = 1f;
        scaler._ease = Ease.Linear;
        // Links the popup's scaler to the fader on the dimmer.
        scaler._effectManager = fader;
        // Without the figure `_moneyText` stays unset, which lets tests cover a popup that has no
        // money to show.
        if (withMoneyFigure)
        {
            scaler._moneyText = UiBuilder.Label(popup, "Money", "", size: new Vector2(300, 80));
        }

        var panel = UiBuilder.Child(popup, "Stars", new Vector2(600, 200));
        // The array's order is the order in which `LitStars` and `StarScales` report; a count of 0
        // gives an empty row.
        var stars = new SceneObject[starCount];
        for (var i = 0; i < starCount; i++)
        {
            stars[i] = UiBuilder.Shape(panel, $"Star{i}", ImageShape.Star, new Vector2(150, 150), Vector4.One).Object;
            stars[i].SetActive(false);
        }

        var activator = popup.AddComponent<StarsActivator>();
        activator._stars = stars;
        activator._starsPanel = panel;
        activator._ease = Ease.Linear;
        activator._duration = StarSeconds;
        popup.SetActive(false);

        var live = Host.Stage.Instantiate(canvas);
        Scaler = live.Find("Popup")!.GetComponent<UIScaler>()!;
        Stars = live.Find("Popup")!.GetComponent<StarsActivator>()!;
        Fader = live.Find("Dimmer")!.GetComponent<DimedFader>()!;
        // The only lookup that may find nothing: it gives null when the rig was built without the
        // figure.
        MoneyFigure = live.Find("Popup/Money")?.GetComponent<Text>();
        StarsPanel = live.Find("Popup/Stars")!;
    }

    public HeadlessHost Host { get; }

    public UIScaler Scaler { get; }

    public StarsActivator Stars { get; }

    public DimedFader Fader { get; }

    public Text? MoneyFigure { get; }

    public SceneObject StarsPanel { get; }

    public SceneObject Popup => Scaler.Object;

    public SceneObject Dimmer => Fader.Object;

    /// <summary>Active flags of the stars, in order.</summary>
    public bool[] LitStars() => [.. Stars._stars.Select(s => s.ActiveSelf)];

    /// <summary>
    /// Reads the horizontal scale alone, rounded to three decimals so that float error does not
    /// upset comparisons with values such as 0.333.
    /// </summary>
    public float[] StarScales() => [.. Stars._stars.Select(s => MathF.Round(s.Transform.LocalScale.X, 3))];

    public void Run(float seconds) => Host.RunSeconds(seconds);
}
