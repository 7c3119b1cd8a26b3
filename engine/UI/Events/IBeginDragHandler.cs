namespace Mergefall.Engine.UI.Events;

/// <summary>Told when the pointer first moves during a press on a draggable widget.</summary>
public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData eventData);
}
