using System.Numerics;
using Mergefall.Engine.Scene;
using Mergefall.Engine.UI.Events;

namespace Mergefall.Engine.UI;

/// <summary>
/// Scrolls a content rectangle taller than its viewport by dragging and with the mouse wheel. The content is
/// kept within range: its top never comes below the viewport's top, its bottom never above the viewport's bottom.
/// </summary>
/// <remarks>The content should be anchored to the viewport's top edge with its pivot on its own top edge.</remarks>
public sealed class ScrollRect : Component, IBeginDragHandler, IDragHandler, IScrollHandler, ILayoutController
{
    [Setting]
    public RectTransform? Viewport { get; set; }

    [Setting]
    public RectTransform? Content { get; set; }

    /// <summary>A bar whose length and place along its parent show the visible part of the content.</summary>
    [Setting]
    public RectTransform? Indicator { get; set; }

    /// <summary>Canvas units scrolled per wheel notch.</summary>
    [Setting]
    [SettingRange(0, 10000)]
    public float ScrollSensitivity { get; set => field = SettingGuard.NotNegative(value); } = 80f;

    /// <summary>How far the content can be scrolled, in canvas units (0 when it fits).</summary>
    public float ScrollRange
    {
        get
        {
            if (Viewport is null || Content is null)
            {
                return 0f;
            }

            return MathF.Max(0f, Content.Size.Y - Viewport.Size.Y);
        }
    }

    /// <summary>0 at the top, 1 at the bottom.</summary>
    public float NormalizedPosition
    {
        get
        {
            var range = ScrollRange;
            return range <= 0f || Content is null ? 0f : Math.Clamp(Content.AnchoredPosition.Y / range, 0f, 1f);
        }
        set => SetOffset(Math.Clamp(value, 0f, 1f) * ScrollRange);
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (Content is null)
        {
            return;
        }

        // Screen pixels into the content's parent units: the parent's world scale along y.
        var scale = WorldScaleY(Content);
        SetOffset(Content.AnchoredPosition.Y + (eventData.Delta.Y / scale));
    }

    public void OnScroll(PointerEventData eventData)
    {
        if (Content is null)
        {
            return;
        }

        SetOffset(Content.AnchoredPosition.Y - (eventData.ScrollDelta * ScrollSensitivity));
    }

    /// <summary>Scrolls the least distance that shows <paramref name="item"/>, a rectangle under the content.</summary>
    public void ScrollIntoView(RectTransform item)
    {
        if (Viewport is null || Content is null)
        {
            return;
        }

        var view = Viewport.ScreenRect;
        var target = item.ScreenRect;
        var scale = WorldScaleY(Content);
        var offset = Content.AnchoredPosition.Y;
        if (target.YMax > view.YMax)
        {
            offset -= (target.YMax - view.YMax) / scale;
        }
        else if (target.Y < view.Y)
        {
            offset += (view.Y - target.Y) / scale;
        }

        SetOffset(offset);
    }

    public void UpdateLayout()
    {
        if (Content is null)
        {
            return;
        }

        SetOffset(Content.AnchoredPosition.Y);
        if (Indicator is null || Viewport is null)
        {
            return;
        }

        var range = ScrollRange;
        var scrollable = range > 0f;
        if (Indicator.Object.ActiveSelf != scrollable)
        {
            Indicator.Object.SetActive(scrollable);
        }

        if (!scrollable)
        {
            return;
        }

        var visible = Math.Clamp(Viewport.Size.Y / Content.Size.Y, 0.05f, 1f);
        var top = 1f - (NormalizedPosition * (1f - visible));
        var min = Indicator.AnchorMin with { Y = top - visible };
        var max = Indicator.AnchorMax with { Y = top };
        if (Indicator.AnchorMin != min || Indicator.AnchorMax != max)
        {
            Indicator.SetAnchors(min, max);
        }
    }

    private static float WorldScaleY(RectTransform rect)
    {
        var parent = rect.Transform.Parent;
        var scale = parent is null ? 1f : new Vector2(parent.LocalToWorld.M21, parent.LocalToWorld.M22).Length();
        return scale > 1e-6f ? scale : 1f;
    }

    private void SetOffset(float offset)
    {
        if (Content is null)
        {
            return;
        }

        var clamped = Math.Clamp(offset, 0f, ScrollRange);
        var position = Content.AnchoredPosition;
        if (position.Y != clamped)
        {
            Content.AnchoredPosition = position with { Y = clamped };
        }
    }
}
