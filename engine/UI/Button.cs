using Mergefall.Engine.UI.Events;

namespace Mergefall.Engine.UI;

/// <summary>A push button: a click while it is interactable runs its click listeners, in the order they were added.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    /// <summary>The click listeners.</summary>
    public event Action? OnClick;

    public void OnPointerClick(PointerEventData eventData) => Click();

    /// <summary>Clicks the button from code; does nothing while it is not interactable.</summary>
    public void Click()
    {
        if (IsInteractable)
        {
            OnClick?.Invoke();
        }
    }

    public void RemoveAllClickListeners() => OnClick = null;
}
