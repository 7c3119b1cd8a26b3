namespace Mergefall.Engine.UI.Events;

/// <summary>Receives the release of a press that went down on this widget, wherever the pointer is then.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}
