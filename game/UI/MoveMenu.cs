using Mergefall.Engine.Scene;
using Mergefall.Engine.UI;
using Mergefall.Engine.UI.Events;

using Mergefall.Game.Model;

namespace Mergefall.Game.UI;

/// <summary>Lets the player drag a panel: pointer pixels are turned into canvas units, so it follows on any screen.</summary>
public sealed class MoveMenu : Component, IDragHandler
{
    internal RectTransform? _rectTransform;

    internal Canvas? _canvas;

    public void OnDrag(PointerEventData eventData)
    {
        var scale = Canvas.ScaleFactor;
        RectTransform.AnchoredPosition += eventData.Delta / scale;
    }

    protected override void OnCreated()
    {
        _rectTransform = Object.GetComponent<RectTransform>();
        _canvas = Object.GetComponent<Image>()?.Canvas;
    }

    private Canvas Canvas => this.Required(_canvas);

    private RectTransform RectTransform => this.Required(_rectTransform);
}
