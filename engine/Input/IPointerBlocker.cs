using System.Numerics;

namespace Mergefall.Engine.Input;

/// <summary>
/// Answers whether the interface owns the pointer at a screen point (a widget lies under it, or a widget
/// holds the pointer since a press); presses there never reach the 3D world.
/// </summary>
public interface IPointerBlocker
{
    bool BlocksPointer(Vector2 screenPosition);
}
