namespace Mergefall.Engine.Input;

/// <summary>Fills an <see cref="InputState"/> at the start of every frame: the window, or a script.</summary>
public interface IInputSource
{
    void Sample(InputState state);
}
