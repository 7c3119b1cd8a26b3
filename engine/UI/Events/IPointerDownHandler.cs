namespace Mergefall.Engine.UI.Events;

/// <summary>Receives the press of the primary button on the widget (or a child without a handler of its own).</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}
