using Mergefall.Engine.Scene;
using Mergefall.Engine.UI;

namespace Mergefall.Game.UI;

/// <summary>
/// Keeps a panel as tall as a list inside it needs, plus the room around the list, within a least and a most
/// height; a longer list scrolls.
/// </summary>
public sealed class FitHeightToContent : Component, ILayoutController
{
    [Setting]
    internal RectTransform? _content;

    /// <summary>Canvas units of the panel that are not the list (header, margins).</summary>
    [Setting]
    internal float _around;

    [Setting]
    [SettingRange(0, 100000)]
    internal float _minHeight = 400f;

    [Setting]
    [SettingRange(0, 100000)]
    internal float _maxHeight = 1400f;

    public void UpdateLayout()
    {
        if (_content is null || Object.GetComponent<RectTransform>() is not { } own)
        {
            return;
        }

        // The list is laid out after the panel in the frame's walk; sizing it first keeps the two in the same frame.
        _content.Object.GetComponent<LayoutGroup>()?.UpdateLayout();
        var wanted = Math.Clamp(_content.Size.Y + _around, _minHeight, _maxHeight);
        var size = own.SizeDelta;
        if (MathF.Abs(size.Y - wanted) > 0.01f)
        {
            own.SizeDelta = size with { Y = wanted };
        }
    }
}
