using System.Numerics;

namespace Mergefall.Engine.Input;

/// <summary>
/// One press or release of a pointer button, where the pointer was when it happened (pixels, origin bottom-left,
/// y up). A frame keeps its events in the order they arrived, so a press and a release that both came between two
/// frames still make a click, and one that moved in between still makes a drag.
/// </summary>
public readonly record struct PointerEvent(PointerButton Button, bool Pressed, Vector2 Position);
