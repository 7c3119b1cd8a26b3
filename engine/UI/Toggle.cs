using Mergefall.Engine.Scene;
using Mergefall.Engine.UI.Events;

namespace Mergefall.Engine.UI;

/// <summary>An on/off switch: a click flips it; its check mark graphic is shown while it is on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    /// <summary>Shown while the toggle is on.</summary>
    [Setting]
    public Graphic? Checkmark { get; set; }

    [Setting]
    private bool _isOn;

    public event Action<bool>? OnValueChanged;

    public bool IsOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value)
            {
                return;
            }

            SetIsOnWithoutNotify(value);
            OnValueChanged?.Invoke(value);
        }
    }

    public void SetIsOnWithoutNotify(bool value)
    {
        _isOn = value;
        ShowState();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable)
        {
            IsOn = !IsOn;
        }
    }

    protected internal override void OnCreated() => ShowState();

    private void ShowState()
    {
        if (Checkmark is not null)
        {
            Checkmark.Enabled = _isOn;
        }
    }
}
