using System.Numerics;
using Mergefall.Engine.Input;
using Mergefall.Engine.Scene;
using Mergefall.Engine.UI.Drawing;
using Mergefall.Engine.UI.Events;

namespace Mergefall.Engine.UI;

/// <summary>
/// Delivers the primary pointer's events to the interface of a stage: the top-most raycast target under the
/// pointer is hit, and each event goes to the nearest object from the hit upward that handles it.
/// </summary>
/// <remarks>
/// <para>The frame's presses and releases are taken in the order they came, each where the pointer was then, so a
/// press and a release within one frame are a click and a press, a move and a release a drag. A press sends
/// pointer-down and selects the nearest selectable (deselecting the previous one); every frame
/// the pointer moves while held sends a drag with the movement since the previous drag; the release sends
/// pointer-up to the pressed object and a click when the pointer is still over the object that took the press,
/// unless the press was turned into a drag of another object (a list scrolled under a button). The wheel scrolls
/// what is under the pointer.</para>
/// <para>It runs first in the frame's pointer phase and tells the 3D world, as an <see cref="IPointerBlocker"/>,
/// where the interface owns the pointer: over any raycast target, and anywhere while a press that began on the
/// interface is held.</para>
/// </remarks>
public sealed class UiEventSystem : IPointerDispatch, IPointerBlocker
{
    private readonly Stage _stage;
    private readonly UiDrawListBuilder _builder = new();
    private readonly List<UiHitTarget> _hits = [];
    private readonly PointerEventData _event;
    private long _builtFrame = -1;
    private SceneObject? _hoverTarget;
    private SceneObject? _pressTarget;
    private SceneObject? _clickTarget;
    private SceneObject? _dragTarget;
    private SceneObject? _selected;
    private bool _pressing;
    private bool _pressOnInterface;
    private bool _dragging;
    private bool _clickEligible;
    private Vector2 _lastDragPosition;
    private float _travel;

    public UiEventSystem(Stage stage)
    {
        _stage = stage;
        _event = new PointerEventData(this);
    }

    /// <summary>Screen pixels a press may travel while dragging another object before it stops counting as a click.</summary>
    public float ClickSlop { get; set; } = 12f;

    /// <summary>The object whose pointer-enter handler has the pointer now.</summary>
    public SceneObject? HoveredObject => Alive(_hoverTarget);

    /// <summary>The object that took the press being held.</summary>
    public SceneObject? PressedObject => Alive(_pressTarget);

    /// <summary>The selected object (a focused text field).</summary>
    public SceneObject? SelectedObject => Alive(_selected);

    /// <summary>True while a text field has the keyboard: game shortcuts should leave typed keys alone then.</summary>
    public bool IsEditingText => SelectedObject?.GetComponent<InputField>() is { IsFocused: true };

    /// <summary>True when a raycast target lies under the pointer.</summary>
    public bool IsPointerOverInterface => Raycast(_stage.Input.PointerPosition) is not null;

    public void Dispatch()
    {
        Rebuild();
        var input = _stage.Input;
        _event.Button = PointerButton.Primary;

        // The frame's presses and releases in the order they came, each where the pointer was: a press and a release
        // between two frames are still a click, and a press, a move and a release a drag.
        var delivered = false;
        foreach (var pointerEvent in input.PointerEvents)
        {
            if (pointerEvent.Button != PointerButton.Primary)
            {
                continue;
            }

            // What an earlier event of this frame opened or closed is there for the next one.
            if (delivered)
            {
                Rebuild();
            }

            var at = pointerEvent.Position;
            var under = Raycast(at)?.Object;
            _event.Position = at;
            _event.Hit = under;
            // A press with no release seen since the last one ends that press without a click.
            if (_pressing)
            {
                Move(at);
                Release(pointerEvent.Pressed ? null : under);
            }

            if (pointerEvent.Pressed)
            {
                UpdateHover(under);
                Press(under, at);
            }

            delivered = true;
        }

        if (delivered)
        {
            Rebuild();
        }

        var position = input.PointerPosition;
        var hit = Raycast(position)?.Object;
        _event.Position = position;
        _event.Hit = hit;

        UpdateHover(hit);

        if (_pressing && input.GetButton(PointerButton.Primary))
        {
            Move(position);
        }

        if (input.Scroll != 0f && FindHandler<IScrollHandler>(hit) is { } scrollTarget)
        {
            _event.ScrollDelta = input.Scroll;
            Send<IScrollHandler>(scrollTarget, static (h, e) => h.OnScroll(e));
            _event.ScrollDelta = 0f;
        }
    }

    public bool BlocksPointer(Vector2 screenPosition)
    {
        if (_builtFrame != _stage.Time.FrameCount)
        {
            Rebuild();
        }

        return (_pressing && _pressOnInterface) || Raycast(screenPosition) is not null;
    }

    /// <summary>The top-most raycast target at a screen point, from the layout of this frame's pointer phase.</summary>
    public Graphic? Raycast(Vector2 screen)
    {
        for (var i = _hits.Count - 1; i >= 0; i--)
        {
            var (graphic, clipped, clip) = _hits[i];
            if (graphic.IsDestroyed || !graphic.Enabled || !graphic.RaycastTarget || (clipped && !clip.Contains(screen)))
            {
                continue;
            }

            if (!Matrix4x4.Invert(graphic.Transform.LocalToWorld, out var toLocal))
            {
                continue;
            }

            var local3 = Vector3.Transform(new Vector3(screen, 0f), toLocal);
            var local = new Vector2(local3.X, local3.Y);
            var rect = graphic.RectTransform.Rect;
            if (!rect.Contains(local))
            {
                continue;
            }

            if (graphic is Image { Shape: ImageShape.Circle or ImageShape.Ring, Texture: null } && !InsideEllipse(rect, local))
            {
                continue;
            }

            return graphic;
        }

        return null;
    }

    /// <summary>Lays the interface out and lists its raycast targets for this frame.</summary>
    public void Rebuild()
    {
        _builder.Build(_stage, null, _hits);
        _builtFrame = _stage.Time.FrameCount;
    }

    private static SceneObject? Alive(SceneObject? obj) => obj is { IsDestroyed: false } ? obj : null;

    private static bool InsideEllipse(UiRect rect, Vector2 point)
    {
        var half = rect.Size * 0.5f;
        if (half.X <= 0f || half.Y <= 0f)
        {
            return false;
        }

        var d = (point - rect.Center) / half;
        return d.LengthSquared() <= 1f;
    }

    private static SceneObject? FindHandler<T>(SceneObject? start)
        where T : class
    {
        for (var t = start?.Transform; t is not null; t = t.Parent)
        {
            var components = t.Object.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is T && components[i] is { Enabled: true, IsDestroyed: false })
                {
                    return t.Object;
                }
            }
        }

        return null;
    }

    private void UpdateHover(SceneObject? hit)
    {
        var target = FindHandler<IPointerEnterHandler>(hit);
        if (target == _hoverTarget)
        {
            return;
        }

        if (Alive(_hoverTarget) is { } previous)
        {
            Send<IPointerExitHandler>(previous, static (h, e) => h.OnPointerExit(e));
        }

        _hoverTarget = target;
        if (target is not null)
        {
            Send<IPointerEnterHandler>(target, static (h, e) => h.OnPointerEnter(e));
        }
    }

    private void Press(SceneObject? hit, Vector2 position)
    {
        _pressing = true;
        _pressOnInterface = hit is not null;
        _event.PressPosition = position;
        _lastDragPosition = position;
        _travel = 0f;
        _dragging = false;

        var select = FindHandler<ISelectHandler>(hit);
        if (select != _selected && Alive(_selected) is { } previous)
        {
            Send<IDeselectHandler>(previous, static (h, e) => h.OnDeselect(e));
        }

        _selected = select;
        if (select is not null)
        {
            Send<ISelectHandler>(select, static (h, e) => h.OnSelect(e));
        }

        _pressTarget = FindHandler<IPointerDownHandler>(hit);
        _clickTarget = FindHandler<IPointerClickHandler>(hit);
        _dragTarget = FindHandler<IDragHandler>(hit);
        _clickEligible = _clickTarget is not null;
        if (_pressTarget is not null)
        {
            Send<IPointerDownHandler>(_pressTarget, static (h, e) => h.OnPointerDown(e));
        }
    }

    private void Move(Vector2 position)
    {
        if (position == _lastDragPosition)
        {
            return;
        }

        var delta = position - _lastDragPosition;
        _lastDragPosition = position;
        _travel += delta.Length();
        if (Alive(_dragTarget) is not { } target)
        {
            return;
        }

        if (!_dragging)
        {
            _dragging = true;
            _event.Delta = Vector2.Zero;
            Send<IBeginDragHandler>(target, static (h, e) => h.OnBeginDrag(e));
        }

        _event.Delta = delta;
        Send<IDragHandler>(target, static (h, e) => h.OnDrag(e));
        _event.Delta = Vector2.Zero;
        if (_travel > ClickSlop && target != _clickTarget)
        {
            _clickEligible = false;
        }
    }

    private void Release(SceneObject? hit)
    {
        if (Alive(_pressTarget) is { } pressed)
        {
            Send<IPointerUpHandler>(pressed, static (h, e) => h.OnPointerUp(e));
        }

        if (_clickEligible && Alive(_clickTarget) is { } clicked && FindHandler<IPointerClickHandler>(hit) == clicked)
        {
            Send<IPointerClickHandler>(clicked, static (h, e) => h.OnPointerClick(e));
        }

        if (_dragging && Alive(_dragTarget) is { } dragged)
        {
            Send<IEndDragHandler>(dragged, static (h, e) => h.OnEndDrag(e));
        }

        _pressing = false;
        _pressOnInterface = false;
        _dragging = false;
        _pressTarget = null;
        _clickTarget = null;
        _dragTarget = null;
    }

    private void Send<T>(SceneObject target, Action<T, PointerEventData> call)
        where T : class
    {
        _event.Target = target;
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not T handler || components[i] is not { Enabled: true, IsDestroyed: false } component)
            {
                continue;
            }

            try
            {
                call(handler, _event);
            }
            catch (Exception ex)
            {
                _stage.Errors.Exception(ex, $"{component.GetType().Name} pointer event on '{target.Name}'");
            }

            // A handler may destroy components of its own object (a list closing itself).
            if (components.Count <= i)
            {
                break;
            }
        }

        _event.Target = null;
    }
}
