using System.Numerics;
using Mergefall.Engine.Scene;
using Mergefall.Engine.UI;

namespace Mergefall.Game.Tutorials.Editor;

/// <summary>
/// Keeps a point widget's card on the screen: the card hangs right of and below its point, and swings to the left
/// or above where there is no room. The point itself (the widget's pivot, marked by <see cref="Dot"/>) stays put.
/// </summary>
public sealed class PointCardSide : Component, IUpdatable
{
    /// <summary>The mark of the point; kept anchored at the pivot.</summary>
    [Setting]
    public RectTransform? Dot;

    public void Update()
    {
        var rect = Object.GetComponent<RectTransform>();
        if (rect is null || !IsOnStage)
        {
            return;
        }

        var canvas = Object.GetComponentInParent<Canvas>();
        var size = rect.SizeDelta * (canvas?.ScaleFactor ?? 1f);
        var at = rect.ScreenPosition;
        var input = Stage.Input;
        var pivot = new Vector2(
            at.X + size.X <= input.ScreenWidth ? 0f : 1f,
            at.Y - size.Y >= 0f ? 1f : 0f);
        if (rect.Pivot == pivot)
        {
            return;
        }

        rect.Pivot = pivot;
        Dot?.SetAnchors(pivot, pivot);
    }
}
