namespace Mergefall.Engine.UI.Events;

/// <summary>Receives the mouse wheel over the widget.</summary>
public interface IScrollHandler
{
    void OnScroll(PointerEventData eventData);
}
