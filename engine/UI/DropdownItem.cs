using Mergefall.Engine.Scene;
using Mergefall.Engine.UI.Events;

namespace Mergefall.Engine.UI;

/// <summary>One option row of an open <see cref="Dropdown"/> list; a click chooses its option.</summary>
public sealed class DropdownItem : Component, IPointerClickHandler
{
    public Dropdown? Dropdown { get; internal set; }

    /// <summary>The option's index in the dropdown.</summary>
    public int Index { get; internal set; }

    public void OnPointerClick(PointerEventData eventData) => Dropdown?.Choose(Index);
}
