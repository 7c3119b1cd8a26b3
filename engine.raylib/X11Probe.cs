using System.Runtime.InteropServices;
using System.Text;

namespace Mergefall.Engine.Raylib;

/// <summary>
/// Checks that an X display accepts a connection before raylib is asked to open a window on it: raylib's
/// window set-up crashes the process when the display refuses, so the host asks first and fails with a message
/// instead.
/// </summary>
internal static unsafe class X11Probe
{
    /// <summary>True when a connection to the named display opens (tried a few times, for a busy server).</summary>
    public static bool CanConnect(string? displayName, int attempts = 4)
    {
        // The library is left loaded: the window is about to use it.
        if (string.IsNullOrEmpty(displayName)
            || !NativeLibrary.TryLoad("libX11.so.6", out var library)
            || !NativeLibrary.TryGetExport(library, "XOpenDisplay", out var open)
            || !NativeLibrary.TryGetExport(library, "XCloseDisplay", out var close))
        {
            return false;
        }

        var openDisplay = (delegate* unmanaged<byte*, nint>)open;
        var closeDisplay = (delegate* unmanaged<nint, int>)close;
        var name = Encoding.UTF8.GetBytes(displayName + "\0");
        for (var i = 0; i < attempts; i++)
        {
            nint display;
            fixed (byte* text = name)
            {
                display = openDisplay(text);
            }

            if (display != 0)
            {
                closeDisplay(display);
                return true;
            }

            if (i + 1 < attempts)
            {
                Thread.Sleep(250 << i);
            }
        }

        return false;
    }
}
