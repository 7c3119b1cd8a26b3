using System.Runtime.InteropServices;
using System.Text;

namespace Mergefall.Bench.Rendering;

/// <summary>
/// One connection to the X display, held while the bench runs, as the game holds its window's for its whole run.
/// An X server started without <c>-noreset</c> (as plain <c>xvfb-run</c> starts one) resets whenever its last
/// client leaves and refuses connections meanwhile; the window sets open and close a window after another, and
/// one opened into a reset is refused.
/// </summary>
internal sealed unsafe class DisplayHold : IDisposable
{
    private readonly delegate* unmanaged<nint, int> _close;
    private nint _display;

    private DisplayHold(nint display, delegate* unmanaged<nint, int> close)
    {
        _display = display;
        _close = close;
    }

    /// <summary>Connects to the display named by <c>DISPLAY</c>; null (said on stderr) where there is none to hold.</summary>
    public static DisplayHold? Open()
    {
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(name))
        {
            return null;
        }

        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
        {
            Console.Error.WriteLine("bench: libX11.so.6 is not installed; no display connection is held between windows");
            return null;
        }

        var open = (delegate* unmanaged<byte*, nint>)NativeLibrary.GetExport(x11, "XOpenDisplay");
        var close = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
        var bytes = Encoding.UTF8.GetBytes(name + "\0");
        nint display;
        fixed (byte* text = bytes)
        {
            display = open(text);
        }

        if (display == 0)
        {
            Console.Error.WriteLine($"bench: the display {name} refused a connection; the window sets will say so");
            return null;
        }

        return new DisplayHold(display, close);
    }

    public void Dispose()
    {
        if (_display != 0)
        {
            _close(_display);
            _display = 0;
        }
    }
}
