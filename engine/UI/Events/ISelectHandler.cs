namespace Mergefall.Engine.UI.Events;

/// <summary>Told when a press makes this widget the selected one (keyboard focus).</summary>
public interface ISelectHandler
{
    void OnSelect(PointerEventData eventData);
}
