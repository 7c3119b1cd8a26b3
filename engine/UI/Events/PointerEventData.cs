using System.Numerics;
using Mergefall.Engine.Input;
using Mergefall.Engine.Scene;

namespace Mergefall.Engine.UI.Events;

/// <summary>
/// What a pointer event carries. One instance is reused for every event of an event system: read it inside the
/// handler, do not keep it.
/// </summary>
public sealed class PointerEventData
{
    internal PointerEventData(UiEventSystem eventSystem) => EventSystem = eventSystem;

    public UiEventSystem EventSystem { get; }

    /// <summary>The pointer position in screen pixels (origin bottom-left, y up).</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Pointer movement in screen pixels since the previous event of the same kind.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the current press began, in screen pixels.</summary>
    public Vector2 PressPosition { get; internal set; }

    public PointerButton Button { get; internal set; } = PointerButton.Primary;

    /// <summary>Wheel movement for scroll events, positive away from the user.</summary>
    public float ScrollDelta { get; internal set; }

    /// <summary>The top-most raycast target under the pointer when the event was sent.</summary>
    public SceneObject? Hit { get; internal set; }

    /// <summary>The object whose handler is being called.</summary>
    public SceneObject? Target { get; internal set; }
}
