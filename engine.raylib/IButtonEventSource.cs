namespace Mergefall.Engine.Raylib;

/// <summary>
/// Every press and release of the mouse buttons on the game's window, in order and each where it was made, and the
/// wheel's steps, taken from the window system itself where raylib keeps only each poll's last state.
/// </summary>
internal interface IButtonEventSource : IDisposable
{
    /// <summary>Moves the presses, releases and wheel steps seen since the last call into <paramref name="events"/> and <paramref name="wheel"/>.</summary>
    void Drain(List<WindowButtonEvent> events, ref float wheel);
}
