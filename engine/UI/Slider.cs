using System.Numerics;
using Mergefall.Engine.Scene;
using Mergefall.Engine.UI.Events;

namespace Mergefall.Engine.UI;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> (0 and 1 by default) set by pressing on the
/// track or dragging the knob, left to right. The fill rectangle spans the track up to the value; the handle sits at it.
/// </summary>
public sealed class Slider : Selectable, IDragHandler, ILayoutController
{
    [Setting]
    public float MinValue { get; set; }

    [Setting]
    public float MaxValue { get; set; } = 1f;

    [Setting]
    public bool WholeNumbers { get; set; }

    /// <summary>Stretched from the left of its parent up to the value.</summary>
    [Setting]
    public RectTransform? FillRect { get; set; }

    /// <summary>Anchored at the value along its parent, the handle slide area.</summary>
    [Setting]
    public RectTransform? HandleRect { get; set; }

    [Setting]
    private float _value;

    private float _grabOffset;

    public event Action<float>? OnValueChanged;

    public float Value
    {
        get => _value;
        set
        {
            var next = Constrain(value);
            if (next == _value)
            {
                return;
            }

            _value = next;
            UpdateLayout();
            OnValueChanged?.Invoke(next);
        }
    }

    /// <summary>The value as a fraction of the range, 0..1.</summary>
    public float NormalizedValue
    {
        get => MaxValue == MinValue ? 0f : (_value - MinValue) / (MaxValue - MinValue);
        set => Value = float.Lerp(MinValue, MaxValue, Math.Clamp(value, 0f, 1f));
    }

    public void SetValueWithoutNotify(float value)
    {
        _value = Constrain(value);
        UpdateLayout();
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (!IsInteractable)
        {
            return;
        }

        // Grabbing the knob keeps it under the finger where it was taken; a press on the track jumps there.
        _grabOffset = 0f;
        if (HandleRect is not null && HandleRect.ContainsScreenPoint(eventData.Position))
        {
            var area = SlideArea;
            _grabOffset = area.ScreenToLocal(eventData.Position).X - area.ScreenToLocal(HandleRect.ScreenPosition).X;
        }

        FollowPointer(eventData.Position);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (IsInteractable && IsPressed)
        {
            FollowPointer(eventData.Position);
        }
    }

    public void UpdateLayout()
    {
        var n = NormalizedValue;
        if (FillRect is not null)
        {
            SetAnchorsIfChanged(FillRect, Vector2.Zero, new Vector2(n, 1f));
        }

        if (HandleRect is not null)
        {
            SetAnchorsIfChanged(HandleRect, new Vector2(n, 0f), new Vector2(n, 1f));
        }
    }

    protected internal override void OnCreated()
    {
        _value = Constrain(_value);
        UpdateLayout();
    }

    private RectTransform SlideArea =>
        HandleRect?.Transform.Parent?.Object.GetComponent<RectTransform>()
        ?? FillRect?.Transform.Parent?.Object.GetComponent<RectTransform>()
        ?? Object.GetComponent<RectTransform>()!;

    private static void SetAnchorsIfChanged(RectTransform rect, Vector2 min, Vector2 max)
    {
        if (rect.AnchorMin != min || rect.AnchorMax != max)
        {
            rect.SetAnchors(min, max);
        }
    }

    private void FollowPointer(Vector2 screen)
    {
        var area = SlideArea;
        var rect = area.Rect;
        if (rect.Width <= 0f)
        {
            return;
        }

        var x = area.ScreenToLocal(screen).X - _grabOffset;
        NormalizedValue = (x - rect.X) / rect.Width;
    }

    private float Constrain(float value)
    {
        var low = MathF.Min(MinValue, MaxValue);
        var high = MathF.Max(MinValue, MaxValue);
        var clamped = Math.Clamp(value, low, high);
        return WholeNumbers ? MathF.Round(clamped) : clamped;
    }
}
