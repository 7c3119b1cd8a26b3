using System.Diagnostics.CodeAnalysis;
using Mergefall.Engine.Core;

namespace Mergefall.Game.UI;

/// <summary>
/// The windows open over the board (the shop, the pause menu and its pages), the last opened on top. Esc closes the
/// top one; and while any is open the board stands still: the stage's time is held (physics, flights, the hint's
/// wait, missions and popups all wait) until the last one closes.
/// </summary>
[SuppressMessage("Naming", "CA1711:Identifiers should not have incorrect suffix", Justification = "It is the stack of open windows, the last opened on top.")]
public sealed class PopupStack
{
    private readonly FrameTime _time;
    private readonly List<(IPopup Popup, TimeHold Hold)> _open = [];

    public PopupStack(FrameTime time) => _time = time;

    /// <summary>How many windows are open.</summary>
    public int Count => _open.Count;

    /// <summary>The window opened last, or null when none is open.</summary>
    public IPopup? Top => _open.Count == 0 ? null : _open[^1].Popup;

    public bool IsOpen(IPopup popup) => IndexOf(popup) >= 0;

    /// <summary>Puts a window that has just opened on top; one already open stays where it is.</summary>
    public void Opened(IPopup popup)
    {
        ArgumentNullException.ThrowIfNull(popup);
        if (!IsOpen(popup))
        {
            _open.Add((popup, _time.Hold()));
        }
    }

    /// <summary>Takes a window that has just closed off the stack, wherever it is in it.</summary>
    public void Closed(IPopup popup)
    {
        var index = IndexOf(popup);
        if (index >= 0)
        {
            _open[index].Hold.Dispose();
            _open.RemoveAt(index);
        }
    }

    /// <summary>Closes the top window; false when none is open.</summary>
    public bool CloseTop()
    {
        if (Top is not { } top)
        {
            return false;
        }

        top.Close();

        // A window that does not take itself off when it closes is taken off here, so Esc never sticks.
        Closed(top);
        return true;
    }

    private int IndexOf(IPopup popup)
    {
        for (var i = 0; i < _open.Count; i++)
        {
            if (ReferenceEquals(_open[i].Popup, popup))
            {
                return i;
            }
        }

        return -1;
    }
}
