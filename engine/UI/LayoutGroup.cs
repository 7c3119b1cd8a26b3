using System.Numerics;
using Mergefall.Engine.Scene;

namespace Mergefall.Engine.UI;

/// <summary>
/// Stacks the active child rectangles of its object in a row or a column, in sibling order, with padding and
/// spacing; can grow its own rectangle along the stacking axis to fit them (a list's content).
/// </summary>
/// <remarks>
/// Children keep their own size along the stacking axis. Across it they keep their size and are aligned by
/// <see cref="ChildAlignment"/>, or fill the space between the paddings when <see cref="StretchChildren"/> is set.
/// </remarks>
public sealed class LayoutGroup : Component, ILayoutController
{
    [Setting]
    public bool Vertical { get; set; } = true;

    [Setting]
    [SettingRange(-10000, 10000)]
    public float Spacing { get; set; } = 8f;

    [Setting]
    [SettingRange(-10000, 10000)]
    public float PaddingLeft { get; set; }

    [Setting]
    [SettingRange(-10000, 10000)]
    public float PaddingRight { get; set; }

    [Setting]
    [SettingRange(-10000, 10000)]
    public float PaddingTop { get; set; }

    [Setting]
    [SettingRange(-10000, 10000)]
    public float PaddingBottom { get; set; }

    [Setting]
    public TextAnchor ChildAlignment { get; set; } = TextAnchor.UpperCenter;

    [Setting]
    public bool StretchChildren { get; set; }

    /// <summary>Sets the own size along the stacking axis to the children's total plus the paddings.</summary>
    [Setting]
    public bool FitContent { get; set; }

    public void UpdateLayout()
    {
        var own = Object.GetComponent<RectTransform>();
        if (own is null)
        {
            return;
        }

        var total = 0f;
        var count = 0;
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i).Object;
            if (child.ActiveSelf && child.GetComponent<RectTransform>() is { } rect)
            {
                total += Vertical ? rect.Size.Y : rect.Size.X;
                count++;
            }
        }

        if (count > 0)
        {
            total += Spacing * (count - 1);
        }

        if (FitContent)
        {
            var size = own.Size;
            var wanted = total + (Vertical ? PaddingTop + PaddingBottom : PaddingLeft + PaddingRight);
            var next = Vertical ? size with { Y = wanted } : size with { X = wanted };
            if (next != size)
            {
                own.Size = next;
            }
        }

        var area = own.Rect;
        var (mainAlign, crossAlign) = Alignment();
        var free = Vertical
            ? area.Height - PaddingTop - PaddingBottom - total
            : area.Width - PaddingLeft - PaddingRight - total;
        var cursor = MathF.Max(free, 0f) * mainAlign;
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i).Object;
            if (!child.ActiveSelf || child.GetComponent<RectTransform>() is not { } rect)
            {
                continue;
            }

            Place(rect, area, cursor, crossAlign);
            cursor += (Vertical ? rect.Size.Y : rect.Size.X) + Spacing;
        }
    }

    private void Place(RectTransform rect, UiRect area, float cursor, float crossAlign)
    {
        var size = rect.Size;
        var pivot = rect.Pivot;
        if (Vertical)
        {
            // Measured from the top edge downward.
            var top = area.YMax - PaddingTop - cursor;
            var y = top - (size.Y * (1f - pivot.Y));
            float x;
            if (StretchChildren)
            {
                var width = area.Width - PaddingLeft - PaddingRight;
                x = area.X + PaddingLeft + (width * pivot.X);
                size = size with { X = width };
            }
            else
            {
                var room = area.Width - PaddingLeft - PaddingRight - size.X;
                x = area.X + PaddingLeft + (room * crossAlign) + (size.X * pivot.X);
            }

            SetFrom(rect, new Vector2(x, y), size, area);
        }
        else
        {
            var left = area.X + PaddingLeft + cursor;
            var x = left + (size.X * pivot.X);
            float y;
            if (StretchChildren)
            {
                var height = area.Height - PaddingTop - PaddingBottom;
                y = area.Y + PaddingBottom + (height * pivot.Y);
                size = size with { Y = height };
            }
            else
            {
                var room = area.Height - PaddingTop - PaddingBottom - size.Y;
                y = area.Y + PaddingBottom + (room * (1f - crossAlign)) + (size.Y * pivot.Y);
            }

            SetFrom(rect, new Vector2(x, y), size, area);
        }
    }

    private static void SetFrom(RectTransform rect, Vector2 pivotInParent, Vector2 size, UiRect parentArea)
    {
        // Anchor every child at the parent's centre so its placement does not depend on its previous anchors.
        var centre = new Vector2(0.5f, 0.5f);
        if (rect.AnchorMin != centre || rect.AnchorMax != centre)
        {
            rect.SetAnchors(centre, centre);
        }

        if (rect.SizeDelta != size)
        {
            rect.SizeDelta = size;
        }

        var anchored = pivotInParent - parentArea.Center;
        if (rect.AnchoredPosition != anchored)
        {
            rect.AnchoredPosition = anchored;
        }
    }

    /// <summary>Fractions of the free space before the block along the stack, and before each child across it.</summary>
    private (float Main, float Cross) Alignment()
    {
        var column = (int)ChildAlignment % 3;
        var row = (int)ChildAlignment / 3;
        var horizontal = column * 0.5f;
        var vertical = row * 0.5f;
        return Vertical ? (vertical, horizontal) : (horizontal, vertical);
    }
}
