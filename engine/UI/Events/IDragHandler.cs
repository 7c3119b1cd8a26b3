namespace Mergefall.Engine.UI.Events;

/// <summary>Receives every movement of the pointer while a press on the widget is held; the delta is in screen pixels since the previous drag event.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}
