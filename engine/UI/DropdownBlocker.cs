using Mergefall.Engine.Scene;
using Mergefall.Engine.UI.Events;

namespace Mergefall.Engine.UI;

/// <summary>The invisible full-screen layer under an open dropdown list: a press on it closes the list.</summary>
public sealed class DropdownBlocker : Component, IPointerDownHandler
{
    public Dropdown? Dropdown { get; internal set; }

    public void OnPointerDown(PointerEventData eventData) => Dropdown?.Hide();
}
