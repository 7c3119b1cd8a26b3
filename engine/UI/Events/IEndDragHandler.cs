namespace Mergefall.Engine.UI.Events;

/// <summary>Told when the press that dragged the widget is released.</summary>
public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData eventData);
}
