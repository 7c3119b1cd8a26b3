using Mergefall.Engine.Scene;

namespace Mergefall.Engine.UI;

/// <summary>
/// Clips the drawing and the pointer hits of its object's children to its rectangle (the screen bounds of it, so
/// keep masks unrotated).
/// </summary>
public sealed class RectMask : Component
{
}
