namespace Mergefall.Engine.UI.Events;

/// <summary>Receives a click: a press and a release over the same widget, not turned into a drag of another one.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
