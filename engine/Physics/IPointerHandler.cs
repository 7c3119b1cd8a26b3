namespace Mergefall.Engine.Physics;

/// <summary>
/// Pointer events on an object's collision shapes, for components on that object. A primary press on one of its
/// shapes gives <see cref="OnPointerDown"/>; then, once per frame while the button stays down,
/// <see cref="OnPointerHeld"/>; the release gives <see cref="OnPointerUp"/>. Only the pressed object hears them,
/// wherever the pointer goes meanwhile. Events run in the frame's pointer phase, before the frame updates.
/// </summary>
public interface IPointerHandler
{
    void OnPointerDown()
    {
    }

    void OnPointerHeld()
    {
    }

    void OnPointerUp()
    {
    }
}
