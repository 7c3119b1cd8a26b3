namespace Mergefall.Game.UI;

/// <summary>A window over the board that the player can close: with its own button, Esc, or a click beside it.</summary>
public interface IPopup
{
    /// <summary>Closes the window, as its own close button does.</summary>
    void Close();
}
