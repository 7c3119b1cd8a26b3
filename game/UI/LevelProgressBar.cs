using System.Numerics;
using Mergefall.Engine.Scene;
using Mergefall.Engine.UI;
using Mergefall.Game.Model;

namespace Mergefall.Game.UI;

/// <summary>A thin bar under the HUD's top row with the share of the level's merges made, and that share in per cent.</summary>
public sealed class LevelProgressBar : Component
{
    /// <summary>The bar's fill, anchored at its left edge and stretched to the share.</summary>
    [Setting]
    internal RectTransform? _fill;

    [Setting]
    internal Text? _label;

    private int _shownPercent = -1;

    /// <summary>The share of the level's merges made, 0 to 1.</summary>
    public float Share { get; private set; }

    /// <summary>Shows <paramref name="made"/> of the <paramref name="needed"/> merges that clear the level.</summary>
    public void Show(int made, int needed)
    {
        Share = needed <= 0 ? 0f : Math.Clamp(made / (float)needed, 0f, 1f);
        var fill = this.Required(_fill);
        fill.SetAnchors(Vector2.Zero, new Vector2(Share, 1f));
        fill.OffsetMin = Vector2.Zero;
        fill.OffsetMax = Vector2.Zero;
        var percent = (int)MathF.Floor(Share * 100f);
        if (percent != _shownPercent)
        {
            _shownPercent = percent;
            this.Required(_label).Value = UiTexts.Percent(percent);
        }
    }
}
