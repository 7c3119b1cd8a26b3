using System.Numerics;
using Mergefall.Engine.Input;
using Mergefall.Engine.Rendering;
using Mergefall.Engine.Scene;

namespace Mergefall.Engine.Physics;

/// <summary>
/// Delivers the primary pointer button to collision shapes: a press casts a ray from the main camera through the
/// pointer and the object of the nearest collider that takes the pointer captures it; its
/// <see cref="IPointerHandler"/> components get the press, a hold every frame while the button stays down, and the
/// release. A press that the <see cref="Blocker"/> claims (an interface widget under the pointer) never reaches the
/// world.
/// </summary>
/// <remarks>
/// Only colliders on objects with an enabled <see cref="IPointerHandler"/> take a press; the ray passes through the
/// rest (floors, walls, scenery). A wall's collider is usually much taller than what is drawn of it, to keep things
/// in, and a press must reach what the player sees behind it.
/// </remarks>
/// <remarks>
/// The handlers are collected once, at the press, into a list kept for reuse; a handler or object destroyed
/// meanwhile is skipped, so nothing more reaches it. Holding and releasing allocate nothing.
/// </remarks>
public sealed class ShapePointerDispatcher : IPointerDispatch
{
    private readonly Stage _stage;
    private readonly List<IPointerHandler> _handlers = [];
    private readonly List<IPointerHandler> _probe = [];
    private readonly Predicate<Collider> _takesPointer;
    private SceneObject? _captured;

    public ShapePointerDispatcher(Stage stage)
    {
        _stage = stage;
        _takesPointer = collider => TakesPointer(collider.Object);
    }

    /// <summary>The interface's claim on the pointer; presses it blocks do not reach shapes.</summary>
    public IPointerBlocker? Blocker { get; set; }

    /// <summary>The object that holds the pointer since the last press, while the button is down.</summary>
    public SceneObject? Captured => _captured;

    public void Dispatch()
    {
        // While the stage's time stands still (behind a pause menu) the world takes no pointer: a held object stays
        // where it is, and the release it is owed comes once the time moves again.
        if (_stage.Time.IsStill)
        {
            return;
        }

        var input = _stage.Input;

        // The frame's presses and releases in the order they came: a press lands where the pointer was then, and a
        // capture that began in this frame is held once before its release, at the pointer's place now, so a drag that
        // began and ended between two frames still carries the thing there. A press with no release seen since the
        // last one ends that capture.
        var events = false;
        var pressedNow = false;
        foreach (var pointerEvent in input.PointerEvents)
        {
            if (pointerEvent.Button != PointerButton.Primary)
            {
                continue;
            }

            events = true;
            if (_captured is not null)
            {
                if (pressedNow)
                {
                    Deliver(PointerPhase.Held);
                }

                Release();
            }

            if (pointerEvent.Pressed)
            {
                Press(pointerEvent.Position);
                pressedNow = true;
            }
        }

        if (_captured is null)
        {
            return;
        }

        if (!input.GetButton(PointerButton.Primary))
        {
            Release();
        }
        else if (!events)
        {
            Deliver(PointerPhase.Held);
        }
    }

    private void Press(Vector2 position)
    {
        if (Blocker is not null && Blocker.BlocksPointer(position))
        {
            return;
        }

        if (!TryPick(position, out var hit))
        {
            return;
        }

        _captured = hit.Collider.Object;
        _handlers.Clear();
        _captured.GetComponents(_handlers);
        Deliver(PointerPhase.Down);
    }

    /// <summary>
    /// The collider a press at <paramref name="screen"/> would land on, through the main camera: the nearest one whose
    /// object takes the pointer. The interface's claim is not asked.
    /// </summary>
    public bool TryPick(Vector2 screen, out RaycastHit hit)
    {
        hit = default;
        var camera = Camera.FindMain(_stage);
        if (camera is null || !camera.IsActiveAndEnabled)
        {
            return false;
        }

        return _stage.Physics.Raycast(camera.ScreenPointToRay(screen), camera.FarPlane, _takesPointer, out hit);
    }

    /// <summary>Whether a press can capture <paramref name="obj"/>: it has an enabled pointer handler.</summary>
    private bool TakesPointer(SceneObject obj)
    {
        _probe.Clear();
        obj.GetComponents(_probe);
        var takes = false;
        foreach (var handler in _probe)
        {
            takes |= ((Component)handler).IsActiveAndEnabled;
        }

        _probe.Clear();
        return takes && !IsGone(obj);
    }

    private void Release()
    {
        Deliver(PointerPhase.Up);
        _captured = null;
        _handlers.Clear();
    }

    private void Deliver(PointerPhase phase)
    {
        if (_captured is null || IsGone(_captured))
        {
            return;
        }

        for (var i = 0; i < _handlers.Count; i++)
        {
            var handler = _handlers[i];
            var component = (Component)handler;
            if (!component.IsActiveAndEnabled || IsGone(_captured))
            {
                continue;
            }

            try
            {
                switch (phase)
                {
                    case PointerPhase.Down:
                        handler.OnPointerDown();
                        break;
                    case PointerPhase.Held:
                        handler.OnPointerHeld();
                        break;
                    default:
                        handler.OnPointerUp();
                        break;
                }
            }
            catch (Exception ex)
            {
                _stage.Errors.Exception(ex, $"{component.GetType().Name}.OnPointer{phase} on '{_captured.Name}'");
            }
        }
    }

    /// <summary>Destroyed, or to be destroyed at the end of this frame: either way it takes no more input.</summary>
    private static bool IsGone(SceneObject obj)
    {
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            if (t.Object.IsDestroyed || t.Object.PendingDestroy)
            {
                return true;
            }
        }

        return false;
    }

    private enum PointerPhase
    {
        Down,
        Held,
        Up,
    }
}
