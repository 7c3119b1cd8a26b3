namespace Mergefall.Engine.UI.Events;

/// <summary>Told when the selection moves away from this widget.</summary>
public interface IDeselectHandler
{
    void OnDeselect(PointerEventData eventData);
}
