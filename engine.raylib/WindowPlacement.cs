namespace Mergefall.Engine.Raylib;

/// <summary>
/// Where the window was and how large (in screen units, its inside without the frame), and whether it was
/// fullscreen; the size and place are the window's own even when it was fullscreen, to go back to.
/// </summary>
public readonly record struct WindowPlacement(int X, int Y, int Width, int Height, bool Fullscreen)
{
    /// <summary>The smallest window the host allows, in screen units.</summary>
    public const int MinWidth = 135;

    public const int MinHeight = 240;

    /// <summary>How far into the window, from its top, a hand grabs it to move it.</summary>
    private const int GrabDepth = 16;

    /// <summary>
    /// This placement put back on the desktop's monitors as they are now (the first being the primary one): kept where
    /// the middle of its top edge, where it is grabbed, lies on a monitor, else centred on the primary monitor;
    /// either way no larger than the monitor it is on and no smaller than the least window. Unchanged where no
    /// monitor is known.
    /// </summary>
    public WindowPlacement OnScreen(ReadOnlySpan<MonitorArea> monitors)
    {
        if (monitors.IsEmpty)
        {
            return this;
        }

        var grabX = X + (Width / 2);
        var grabY = Y + Math.Min(GrabDepth, Height / 2);
        foreach (var monitor in monitors)
        {
            if (monitor.Contains(grabX, grabY))
            {
                return FitInto(monitor, centre: false);
            }
        }

        return FitInto(monitors[0], centre: true);
    }

    private WindowPlacement FitInto(MonitorArea monitor, bool centre)
    {
        var width = Math.Clamp(Width, MinWidth, Math.Max(MinWidth, monitor.Width));
        var height = Math.Clamp(Height, MinHeight, Math.Max(MinHeight, monitor.Height));
        if (centre)
        {
            return this with { X = monitor.X + ((monitor.Width - width) / 2), Y = monitor.Y + ((monitor.Height - height) / 2), Width = width, Height = height };
        }

        // Shrunk to the monitor, it also moves onto it so none of it hangs off the far side.
        var x = Math.Clamp(X, monitor.X, Math.Max(monitor.X, monitor.X + monitor.Width - width));
        var y = Math.Clamp(Y, monitor.Y, Math.Max(monitor.Y, monitor.Y + monitor.Height - height));
        return width == Width && height == Height ? this with { Y = Math.Max(Y, monitor.Y) } : this with { X = x, Y = y, Width = width, Height = height };
    }
}
