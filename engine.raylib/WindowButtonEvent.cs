using System.Numerics;
using Mergefall.Engine.Input;

namespace Mergefall.Engine.Raylib;

/// <summary>A press or release of a pointer button on the window, where the pointer was (window units, origin top-left).</summary>
internal readonly record struct WindowButtonEvent(PointerButton Button, bool Pressed, Vector2 Position);
