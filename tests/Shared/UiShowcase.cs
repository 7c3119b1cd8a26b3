/*
 * Builds a fixed sample interface on a stage supplied by the caller, using one theme throughout.
 * Build creates the canvas, adds a stretched backdrop, then hands the canvas root to Hud,
 * EditorCard, ResultPopup and Pointers, which each attach their own widgets to it. Hud in turn
 * calls MissionIcon for each tile and GemPicture for the one tile with a rendered picture. Nothing
 * is kept between calls: the results live in the scene objects, and values are set directly with
 * no handlers attached. Positions are hand-placed offsets from a parent's anchor, so resizing one
 * block means checking its neighbours.
 */
using System.Numerics;
using Mergefall.Engine.Rendering;
using Mergefall.Engine.Scene;
using Mergefall.Engine.UI;

namespace Mergefall.TestSupport;

/// <summary>
/// A portrait canvas holding every kind of widget in the looks a game screen uses (a HUD with mission icons, an
/// editor card, a result popup, the finger indicator and a trail), for looking at the interface and measuring it.
/// </summary>
internal static class UiShowcase
{
    /// <summary>Names of the 38 eases, as the trajectory editor lists them.</summary>
    public static readonly string[] EaseNames =
    [
        "Unset", "Linear", "InSine", "OutSine", "InOutSine", "InQuad", "OutQuad", "InOutQuad", "InCubic", "OutCubic",
        "InOutCubic", "InQuart", "OutQuart", "InOutQuart", "InQuint", "OutQuint", "InOutQuint", "InExpo", "OutExpo",
        "InOutExpo", "InCirc", "OutCirc", "InOutCirc", "InElastic", "OutElastic", "InOutElastic", "InBack", "OutBack",
        "InOutBack", "InBounce", "OutBounce", "InOutBounce", "Flash", "InFlash", "OutFlash", "InOutFlash", "INTERNAL_Zero",
        "INTERNAL_Custom",
    ];

    /// <summary>Builds the gallery on <paramref name="stage"/> and returns its canvas.</summary>
    public static Canvas Build(Stage stage, UiTheme? theme = null)
    {
        // Resolved once here, so the helpers below can take a theme that is not null.
        theme ??= UiTheme.Default;
        var canvas = UiBuilder.Canvas(stage, "Showcase");
        var root = canvas.Object;

        // The size is passed as zero because Stretch, on the next line, ties the rectangle to the
        // canvas instead.
        var sky = UiBuilder.Shape(root, "Backdrop", ImageShape.Rectangle, Vector2.Zero, UiTheme.Hex("#8FD3FF"), default);
        sky.RectTransform.Stretch();
        sky.Shade = 0.35f;

        Hud(root, theme);
        EditorCard(root, theme);
        ResultPopup(root, theme);
        Pointers(root, theme);
        return canvas;
    }

    private static void Hud(SceneObject root, UiTheme theme)
    {
        var bar = UiBuilder.Child(root, "HUD");
        var barRect = bar.GetComponent<RectTransform>()!;
        // Anchors spanning x from 0 to 1 with a zero width delta make the bar as wide as the
        // canvas. Both y anchors and the pivot sit at the top, so its 330 units hang down from the
        // upper edge.
        barRect.SetAnchors(new Vector2(0f, 1f), Vector2.One);
        barRect.Pivot = new Vector2(0.5f, 1f);
        barRect.SizeDelta = new Vector2(0f, 330f);
        barRect.AnchoredPosition = Vector2.Zero;

        var level = UiBuilder.Label(bar, "Level", "Level 3", 64f, theme.TextLight, bold: true, size: new Vector2(420, 90), theme: theme);
        level.RectTransform.SetAnchors(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f));
        // Level, Money and Shop all sit 80 below the top of the bar, which lines their centres up
        // in one row; move them together.
        level.RectTransform.AnchoredPosition = new Vector2(0f, -80f);
        level.OutlineWidth = 3f;
        level.OutlineColor = new Vector4(0.12f, 0.3f, 0.55f, 0.9f);

        var money = UiBuilder.Panel(bar, "Money", new Vector2(270, 84), new Vector4(0.1f, 0.16f, 0.3f, 0.55f), theme);
        // Half of the height of 84, which rounds the ends into a pill. Changing the height means
        // changing this too.
        money.CornerRadius = 42f;
        money.ShadowColor = Vector4.Zero;
        money.RectTransform.SetAnchors(new Vector2(0f, 1f), new Vector2(0f, 1f));
        // The panel is 270 wide, so a centre at 175 leaves 175 - 135 = 40 at the left edge. Shop
        // mirrors this on the right: 140 - 100 = 40.
        money.RectTransform.AnchoredPosition = new Vector2(175f, -80f);
        var coin = UiBuilder.Shape(money.Object, "Coin", ImageShape.Circle, new Vector2(60, 60), theme.Accent, new Vector2(-97f, 0f));
        coin.Shade = 0.2f;
        UiBuilder.Shape(coin.Object, "Shine", ImageShape.Star, new Vector2(34, 34), new Vector4(1f, 0.95f, 0.75f, 1f));
        var amount = UiBuilder.Label(money.Object, "Amount", "1250", 46f, theme.TextLight, TextAnchor.MiddleLeft, bold: true, theme: theme);
        // The coin's right edge lies 135 - 97 + 30 = 68 from the panel's left, so an inset of 80
        // keeps the amount 12 clear of it.
        amount.RectTransform.Stretch(left: 80, right: 14);

        var shop = UiBuilder.Button(bar, "Shop", "Shop", new Vector2(200, 96), theme.Accent, theme);
        var shopRect = shop.Object.GetComponent<RectTransform>()!;
        shopRect.SetAnchors(Vector2.One, Vector2.One);
        shopRect.AnchoredPosition = new Vector2(-140f, -80f);

        var missions = UiBuilder.Child(bar, "Missions", new Vector2(900, 170));
        var missionsRect = missions.GetComponent<RectTransform>()!;
        missionsRect.SetAnchors(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f));
        // Anchored to the bottom of the bar, the 170-high row covers 5 to 175 above that edge and
        // stays below the level label, whose lower edge is at 330 - 125 = 205.
        missionsRect.AnchoredPosition = new Vector2(0f, 90f);
        // The group places the tiles, which is why MissionIcon passes no position for them. Four
        // tiles of 150 with three gaps of 26 take 678 of the 900 units.
        var row = missions.AddComponent<LayoutGroup>();
        row.Vertical = false;
        row.Spacing = 26f;
        row.ChildAlignment = TextAnchor.MiddleCenter;
        Vector4[] colours = [UiTheme.Hex("#FF7A59"), UiTheme.Hex("#7C5CFF"), UiTheme.Hex("#2EC4B6"), UiTheme.Hex("#FFB020")];
        // Read with the same index as the colours, so both arrays need equal lengths. The 0 makes
        // the third tile show a check mark instead of a number.
        int[] counts = [2, 1, 0, 3];
        for (var i = 0; i < colours.Length; i++)
        {
            // Only the second tile gets a rendered picture; the others pass null and take the flat
            // plate, so both branches of MissionIcon appear.
            MissionIcon(missions, $"Mission {i}", colours[i], counts[i], theme, i == 1 ? GemPicture(colours[i]) : null);
        }
    }

    /// <summary>A category picture rendered from a small 3D template, as the game's icons are.</summary>
    private static TextureRef GemPicture(Vector4 colour)
    {
        // The object is given no parent and is not added to the stage; it serves only as the
        // template for the texture.
        var gem = new SceneObject("Gem");
        var mesh = gem.AddComponent<MeshRenderer>();
        mesh.Shape = MeshShape.Diamond;
        mesh.Size = new Vector3(1f, 0.8f, 1f);
        mesh.Color = colour;
        return TextureRef.FromTemplate(gem, 128);
    }

    /// <summary>
    /// Builds one tile: a picture or a coloured plate with a star, then a badge in the lower right
    /// corner. The colour is used only for the plate, since a supplied picture already carries its
    /// own.
    /// </summary>
    private static void MissionIcon(SceneObject parent, string name, Vector4 colour, int count, UiTheme theme, TextureRef? picture)
    {
        var tile = UiBuilder.Panel(parent, name, new Vector2(150, 150), theme.Panel, theme);
        tile.CornerRadius = 34f;
        tile.ShadowSoftness = 18f;
        tile.ShadowOffset = new Vector2(0f, -6f);
        if (picture is not null)
        {
            // Tinted white because GemPicture has already put the mission colour on the mesh.
            UiBuilder.Shape(tile.Object, "Picture", ImageShape.Rectangle, new Vector2(112, 112), Vector4.One, new Vector2(0f, 8f)).Texture = picture;
        }
        else
        {
            var plate = UiBuilder.Shape(tile.Object, "Picture", ImageShape.RoundedRectangle, new Vector2(92, 92), colour, new Vector2(0f, 8f));
            plate.CornerRadius = 26f;
            plate.Shade = 0.25f;
            UiBuilder.Shape(plate.Object, "Gem", ImageShape.Star, new Vector2(54, 54), new Vector4(1f, 1f, 1f, 0.85f));
        }
        // The badge reaches 52 + 29 = 81 from the tile's centre while the tile ends at 75, so it
        // overhangs the right and bottom edges by 6.
        var badge = UiBuilder.Shape(tile.Object, "Badge", ImageShape.Circle, new Vector2(58, 58), count == 0 ? theme.Success : theme.Danger, new Vector2(52f, -52f));
        badge.ShadowColor = new Vector4(0f, 0f, 0f, 0.2f);
        badge.ShadowOffset = new Vector2(0f, -3f);
        badge.ShadowSoftness = 6f;
        if (count == 0)
        {
            var check = UiBuilder.Shape(badge.Object, "Check", ImageShape.Check, new Vector2(32, 30), theme.TextLight);
            check.Thickness = 8f;
        }
        else
        {
            var counter = UiBuilder.Label(badge.Object, "Counter", count.ToString(System.Globalization.CultureInfo.InvariantCulture), 34f, theme.TextLight, bold: true, theme: theme);
            counter.ShrinkToFit = false;
        }
    }

    private static void EditorCard(SceneObject root, UiTheme theme)
    {
        // Centred 320 above the middle and 560 high, the card covers y from 40 to 600. The popup's
        // ribbon tops out at -25, which leaves 65 between them.
        var card = UiBuilder.Panel(root, "Point", new Vector2(940, 560), theme.Panel, theme, new Vector2(0f, 320f));
        var title = UiBuilder.Label(card.Object, "Title", "Point 2", 44f, theme.TextDark, TextAnchor.MiddleLeft, bold: true, size: new Vector2(400, 60), theme: theme, position: new Vector2(-210f, 220f));
        title.ShrinkToFit = false;

        var arrow = UiBuilder.Shape(card.Object, "Arrow", ImageShape.Arrow, new Vector2(90, 44), theme.Primary, new Vector2(380f, 220f));
        arrow.Transform.LocalEulerAngles = new Vector3(0f, 0f, -45f);

        // Rows share two columns: labels end at -330 + 100 = -230 and the 560-wide controls start
        // at 110 - 280 = -170. A wider label or control eats into that gap of 60.
        UiBuilder.Label(card.Object, "Rotate Label", "Rotate", 34f, theme.TextMuted, TextAnchor.MiddleLeft, size: new Vector2(200, 50), theme: theme, position: new Vector2(-330f, 130f));
        var slider = UiBuilder.Slider(card.Object, "Rotate", new Vector2(560, 56), theme, new Vector2(110f, 130f));
        slider.Value = 0.35f;

        UiBuilder.Label(card.Object, "Ease Label", "Ease", 34f, theme.TextMuted, TextAnchor.MiddleLeft, size: new Vector2(200, 50), theme: theme, position: new Vector2(-330f, 30f));
        var easing = UiBuilder.Dropdown(card.Object, "Easing", new Vector2(560, 84), 5, theme, new Vector2(110f, 30f));
        easing.AddOptions(EaseNames);
        // The index counts from 0, so 6 selects "OutQuad". The options have to be added first for
        // the index to refer to an entry.
        easing.SetValueWithoutNotify(6);

        UiBuilder.Label(card.Object, "Duration Label", "Duration", 34f, theme.TextMuted, TextAnchor.MiddleLeft, size: new Vector2(200, 50), theme: theme, position: new Vector2(-330f, -75f));
        var duration = UiBuilder.InputField(card.Object, "Duration", new Vector2(560, 84), "seconds", theme, new Vector2(110f, -75f));
        duration.SetTextWithoutNotify("1.5");

        var stop = UiBuilder.Toggle(card.Object, "Stop", "Stop here", new Vector2(330, 60), theme, new Vector2(-220f, -195f));
        // Only this toggle is switched on explicitly; Press keeps the state the builder gives it.
        stop.SetIsOnWithoutNotify(true);
        UiBuilder.Toggle(card.Object, "Press", "Press", new Vector2(260, 60), theme, new Vector2(200f, -195f));
    }

    private static void ResultPopup(SceneObject root, UiTheme theme)
    {
        var popup = UiBuilder.Panel(root, "Complete Popup", new Vector2(760, 620), theme.Panel, theme, new Vector2(0f, -380f));
        // The popup's top edge is 310 above its centre and the ribbon spans 245 to 355, so it
        // sticks out by 45. The radius of 55 is half its height and rounds the ends fully.
        var ribbon = UiBuilder.Shape(popup.Object, "Ribbon", ImageShape.RoundedRectangle, new Vector2(600, 110), theme.Primary, new Vector2(0f, 300f));
        ribbon.CornerRadius = 55f;
        ribbon.Shade = 0.15f;
        // A darker shade of the ribbon's own colour with little softness makes the shadow look
        // like a solid lower edge rather than a blur.
        ribbon.ShadowColor = UiTheme.Darker(theme.Primary, 0.35f);
        ribbon.ShadowOffset = new Vector2(0f, -8f);
        ribbon.ShadowSoftness = 2f;
        var title = UiBuilder.Label(ribbon.Object, "Title", "Level Complete!", 54f, theme.TextLight, bold: true, theme: theme);
        title.ShadowColor = new Vector4(0f, 0f, 0f, 0.25f);

        // The stars need 140 + 170 + 140 plus two gaps of 20, or 490 of the 520 units, and the
        // height matches the larger middle star.
        var stars = UiBuilder.Child(popup.Object, "Stars", new Vector2(520, 170), new Vector2(0f, 130f));
        var starsRow = stars.AddComponent<LayoutGroup>();
        starsRow.Vertical = false;
        starsRow.Spacing = 20f;
        starsRow.ChildAlignment = TextAnchor.MiddleCenter;
        for (var i = 0; i < 3; i++)
        {
            // The first two stars use the accent colour and the third the track colour, showing a
            // result of two out of three. The third also loses its shadow, through an alpha of 0.
            var star = UiBuilder.Shape(stars, $"Star {i}", ImageShape.Star, new Vector2(i == 1 ? 170 : 140, i == 1 ? 170 : 140), i < 2 ? theme.Accent : theme.Track, default);
            star.Shade = 0.18f;
            star.ShadowColor = new Vector4(0.55f, 0.35f, 0f, i < 2 ? 0.35f : 0f);
            star.ShadowOffset = new Vector2(0f, -5f);
            star.ShadowSoftness = 6f;
        }

        var earned = UiBuilder.Label(popup.Object, "Money", "+120", 72f, theme.Accent, bold: true, size: new Vector2(400, 100), theme: theme, position: new Vector2(0f, -25f));
        earned.OutlineWidth = 3f;
        earned.OutlineColor = new Vector4(0.55f, 0.33f, 0f, 0.9f);

        UiBuilder.Button(popup.Object, "Next", "Next", new Vector2(300, 110), theme.Success, theme, new Vector2(-170f, -190f));
        var buy = UiBuilder.Button(popup.Object, "Buy", "Buy 500", new Vector2(300, 110), theme.Primary, theme, new Vector2(170f, -190f));
        // Disabled on purpose so that the gallery shows this look beside the active Next button.
        buy.Interactable = false;
    }

    private static void Pointers(SceneObject root, UiTheme theme)
    {
        var ring = UiBuilder.Shape(root, "Finger Ring", ImageShape.Ring, new Vector2(190, 190), new Vector4(1f, 1f, 1f, 0.85f), new Vector2(-330f, -800f));
        ring.Thickness = 10f;
        // A child of the ring, so the offset is relative to the ring's centre. It lies 60 away (48
        // and 36), and with a radius of 44 the knob reaches 104, crossing the ring's outer edge at
        // 95.
        var knob = UiBuilder.Shape(ring.Object, "Finger Knob", ImageShape.Circle, new Vector2(88, 88), new Vector4(1f, 1f, 1f, 0.9f), new Vector2(48f, 36f));
        knob.ShadowColor = new Vector4(0f, 0f, 0f, 0.2f);
        knob.ShadowOffset = new Vector2(0f, -4f);
        knob.ShadowSoftness = 10f;

        var hand = UiBuilder.Shape(root, "Hand", ImageShape.Circle, new Vector2(70, 70), new Vector4(1f, 0.85f, 0.7f, 1f), new Vector2(300f, -780f));
        hand.ShadowColor = new Vector4(0f, 0f, 0f, 0.25f);
        hand.ShadowOffset = new Vector2(0f, -4f);
        hand.ShadowSoftness = 8f;
        // Width runs from 26 to 0 and alpha from 0.9 to 0, so the tail thins and fades together.
        // Nothing here moves the hand; motion is up to the caller.
        var trail = hand.Object.AddComponent<TrailRenderer>();
        trail.Width = 26f;
        trail.EndWidth = 0f;
        trail.Time = 0.5f;
        trail.MinVertexDistance = 6f;
        trail.Color = new Vector4(1f, 1f, 1f, 0.9f);
        trail.EndColor = new Vector4(1f, 1f, 1f, 0f);
    }
}
