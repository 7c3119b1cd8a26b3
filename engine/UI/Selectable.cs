using System.Numerics;
using Mergefall.Engine.Scene;
using Mergefall.Engine.UI.Events;

namespace Mergefall.Engine.UI;

/// <summary>
/// The common part of the widgets the player operates: the interactable flag and the hover, pressed and disabled
/// looks, shown by tinting <see cref="TargetGraphic"/>.
/// </summary>
public abstract class Selectable : Component, IUpdatable, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>When false the widget is greyed and ignores the pointer.</summary>
    [Setting]
    public bool Interactable { get; set; } = true;

    /// <summary>The image that shows the widget's state; its own colour can be set freely.</summary>
    [Setting]
    public Graphic? TargetGraphic { get; set; }

    [Setting]
    public Vector4 NormalTint { get; set; } = Vector4.One;

    [Setting]
    public Vector4 HighlightedTint { get; set; } = new(0.93f, 0.93f, 0.93f, 1f);

    [Setting]
    public Vector4 PressedTint { get; set; } = new(0.78f, 0.78f, 0.78f, 1f);

    [Setting]
    public Vector4 DisabledTint { get; set; } = new(0.9f, 0.9f, 0.9f, 1f);

    /// <summary>The target's saturation while not interactable: greyed.</summary>
    [Setting]
    public float DisabledSaturation { get; set; } = 0.12f;

    /// <summary>Seconds to blend from one look to the next; 0 switches at once.</summary>
    [Setting]
    [SettingRange(0, 60)]
    public float FadeDuration { get; set => field = SettingGuard.NotNegative(value); } = 0.08f;

    public bool IsHovered { get; private set; }

    public bool IsPressed { get; private set; }

    /// <summary>Interactable, enabled and active: the widget answers the pointer.</summary>
    public bool IsInteractable => Interactable && IsActiveAndEnabled;

    /// <summary>The tint the current state asks for.</summary>
    public Vector4 StateTint => !IsInteractable ? DisabledTint : IsPressed ? PressedTint : IsHovered ? HighlightedTint : NormalTint;

    public virtual void OnPointerEnter(PointerEventData eventData) => IsHovered = true;

    public virtual void OnPointerExit(PointerEventData eventData) => IsHovered = false;

    public virtual void OnPointerDown(PointerEventData eventData) => IsPressed = IsInteractable;

    public virtual void OnPointerUp(PointerEventData eventData) => IsPressed = false;

    public virtual void Update()
    {
        if (TargetGraphic is null)
        {
            return;
        }

        var target = StateTint;
        var saturation = IsInteractable ? 1f : DisabledSaturation;
        var current = TargetGraphic.Tint;
        if (current == target && TargetGraphic.Saturation == saturation)
        {
            return;
        }

        var dt = IsOnStage ? Stage.Time.DeltaTime : 0f;
        var step = FadeDuration <= 0f || dt >= FadeDuration ? 1f : Math.Clamp(dt / FadeDuration, 0f, 1f);
        TargetGraphic.Tint = Vector4.DistanceSquared(current, target) < 1e-5f ? target : Vector4.Lerp(current, target, step);
        var nextSaturation = float.Lerp(TargetGraphic.Saturation, saturation, step);
        TargetGraphic.Saturation = MathF.Abs(nextSaturation - saturation) < 1e-3f ? saturation : nextSaturation;
    }

    protected internal override void Start()
    {
        if (TargetGraphic is not null)
        {
            TargetGraphic.Tint = StateTint;
            TargetGraphic.Saturation = IsInteractable ? 1f : DisabledSaturation;
        }
    }
}
