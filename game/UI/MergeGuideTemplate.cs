using System.Numerics;
using Mergefall.Engine.Scene;
using Mergefall.Engine.UI;

namespace Mergefall.Game.UI;

/// <summary>
/// The merge guide's card, pinned to the bottom left of the HUD beside the shop button, below the board; hidden
/// until the board asks the mediator to show it. Nothing in it takes a press, so it never stands in a drag's way.
/// </summary>
internal static class MergeGuideTemplate
{
    public static readonly Vector2 Position = new(40f, 56f);

    public static MergeGuide Build(SceneObject canvas)
    {
        var theme = HudArt.Theme;
        var card = UiBuilder.Panel(canvas, "MergeGuide", new Vector2(MergeGuide.MaxWidth, MergeGuide.Height), HudArt.Card, theme);
        HudArt.Pin(card.RectTransform, Vector2.Zero, Position);
        card.RaycastTarget = false;
        card.CornerRadius = 40f;

        var chain = UiBuilder.Child(card.Object, "Chain");
        var row = UiBuilder.Child(chain, "Row");
        var held = UiBuilder.Shape(chain, "HeldRing", ImageShape.Ring, new Vector2(106f), HudArt.Blue);
        held.Thickness = 7f;
        var next = UiBuilder.Shape(chain, "NextRing", ImageShape.Ring, new Vector2(106f), HudArt.GoldDeep);
        next.Thickness = 9f;
        var nextLabel = UiBuilder.Label(chain, "NextLabel", UiTexts.NextGrade, 30f, HudArt.GoldDeep, bold: true, size: new Vector2(140f, 36f), theme: theme);

        var hint = UiBuilder.Label(card.Object, "Hint", UiTexts.MergeHint, 46f, HudArt.Ink, bold: true, theme: theme);
        hint.RectTransform.Stretch(left: 30f, right: 30f);

        var guide = card.Object.AddComponent<MergeGuide>();
        guide._card = card;
        guide._chain = chain;
        guide._row = row;
        guide._heldRing = held;
        guide._nextRing = next;
        guide._nextLabel = nextLabel;
        guide._hint = hint;
        card.Object.SetActive(false);
        return guide;
    }
}
