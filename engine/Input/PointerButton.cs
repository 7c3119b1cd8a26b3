namespace Mergefall.Engine.Input;

/// <summary>Pointer buttons: the primary is the left mouse button or the first touch.</summary>
public enum PointerButton
{
    Primary = 0,
    Secondary = 1,
    Middle = 2,
}
