/*
 * Binds native functions by name at run time and holds them as typed function pointers, so a
 * system lacking a library gets a plain false instead of a failed import at the first call.
 * TryLoad opens the three libraries and hands their handles to the private constructor, which
 * resolves the exports. X11PointerWatch.TryStart calls TryLoad first, then passes the struct by
 * value through its set-up and keeps a copy for its thread. The pointers may be called only after
 * TryLoad has returned true.
 */
using System.Runtime.InteropServices;

namespace Mergefall.Engine.Raylib;

/// <summary>
/// The Xlib and XInput2 functions the window's own pointer watch needs (<see cref="X11PointerWatch"/>), from the
/// same libX11 raylib's window layer loads and from libXi.
/// </summary>
internal readonly unsafe struct X11Calls
{
    public readonly delegate* unmanaged<byte*, nint> OpenDisplay;
    public readonly delegate* unmanaged<nint, int> CloseDisplay;
    public readonly delegate* unmanaged<nint, int> ConnectionNumber;
    public readonly delegate* unmanaged<nint, nuint> DefaultRootWindow;
    public readonly delegate* unmanaged<nint, int> Pending;
    /// <summary>
    /// Blocks while the queue is empty, so Listen calls it only after Pending reports an event. The
    /// buffer must hold a whole XEvent, 192 bytes where a C long has 8.
    /// </summary>
    public readonly delegate* unmanaged<nint, void*, int> NextEvent;
    public readonly delegate* unmanaged<nint, int> Flush;
    public readonly delegate* unmanaged<nint, int> Free;
    /// <summary>
    /// Sets the handler for the whole process, not for one display, and returns the previous one,
    /// which the watch keeps to forward other connections' errors and to put back on closing.
    /// </summary>
    public readonly delegate* unmanaged<nint, nint> SetErrorHandler;
    public readonly delegate* unmanaged<nint, byte*, int*, int*, int*, int> QueryExtension;
    public readonly delegate* unmanaged<nint, byte*, int, nuint> InternAtom;
    public readonly delegate* unmanaged<nint, nuint, nuint*, nuint*, nuint**, uint*, int> QueryTree;
    /// <summary>
    /// Returns 0 on success, the reverse of QueryTree, QueryPointer and GetGeometry, where 0 means
    /// failure. The value it hands out must be released with Free.
    /// </summary>
    public readonly delegate* unmanaged<nint, nuint, nuint, nint, nint, int, nuint, nuint*, int*, nuint*, nuint*, byte**, int> GetWindowProperty;
    public readonly delegate* unmanaged<nint, nuint, nuint*, nuint*, int*, int*, int*, int*, uint*, int> QueryPointer;
    public readonly delegate* unmanaged<nint, nuint, nuint*, int*, int*, uint*, uint*, uint*, uint*, int> GetGeometry;
    /// <summary>
    /// A nonzero result must be paired with FreeEventData on the same event, once its data has been
    /// read.
    /// </summary>
    public readonly delegate* unmanaged<nint, void*, int> GetEventData;
    public readonly delegate* unmanaged<nint, void*, void> FreeEventData;
    public readonly delegate* unmanaged<nint, int*, int*, int> XiQueryVersion;
    public readonly delegate* unmanaged<nint, nuint, void*, int, int> XiSelectEvents;
    public readonly delegate* unmanaged<PollFd*, nuint, int, int> Poll;

    private X11Calls(nint x11, nint xi, nint libc)
    {
        // The casts are unchecked: each signature must match its field and the C declaration, with
        // nuint for C's unsigned long (window and atom ids, poll's count) and int for int and
        // Bool. GetExport throws when a name is missing, so no half-filled struct gets out.
        Poll = (delegate* unmanaged<PollFd*, nuint, int, int>)NativeLibrary.GetExport(libc, "poll");
        OpenDisplay = (delegate* unmanaged<byte*, nint>)NativeLibrary.GetExport(x11, "XOpenDisplay");
        CloseDisplay = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
        ConnectionNumber = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XConnectionNumber");
        DefaultRootWindow = (delegate* unmanaged<nint, nuint>)NativeLibrary.GetExport(x11, "XDefaultRootWindow");
        Pending = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XPending");
        NextEvent = (delegate* unmanaged<nint, void*, int>)NativeLibrary.GetExport(x11, "XNextEvent");
        Flush = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XFlush");
        Free = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XFree");
        SetErrorHandler = (delegate* unmanaged<nint, nint>)NativeLibrary.GetExport(x11, "XSetErrorHandler");
        QueryExtension = (delegate* unmanaged<nint, byte*, int*, int*, int*, int>)NativeLibrary.GetExport(x11, "XQueryExtension");
        InternAtom = (delegate* unmanaged<nint, byte*, int, nuint>)NativeLibrary.GetExport(x11, "XInternAtom");
        QueryTree = (delegate* unmanaged<nint, nuint, nuint*, nuint*, nuint**, uint*, int>)NativeLibrary.GetExport(x11, "XQueryTree");
        GetWindowProperty = (delegate* unmanaged<nint, nuint, nuint, nint, nint, int, nuint, nuint*, int*, nuint*, nuint*, byte**, int>)NativeLibrary.GetExport(x11, "XGetWindowProperty");
        QueryPointer = (delegate* unmanaged<nint, nuint, nuint*, nuint*, int*, int*, int*, int*, uint*, int>)NativeLibrary.GetExport(x11, "XQueryPointer");
        GetGeometry = (delegate* unmanaged<nint, nuint, nuint*, int*, int*, uint*, uint*, uint*, uint*, int>)NativeLibrary.GetExport(x11, "XGetGeometry");
        GetEventData = (delegate* unmanaged<nint, void*, int>)NativeLibrary.GetExport(x11, "XGetEventData");
        FreeEventData = (delegate* unmanaged<nint, void*, void>)NativeLibrary.GetExport(x11, "XFreeEventData");
        XiQueryVersion = (delegate* unmanaged<nint, int*, int*, int>)NativeLibrary.GetExport(xi, "XIQueryVersion");
        XiSelectEvents = (delegate* unmanaged<nint, nuint, void*, int, int>)NativeLibrary.GetExport(xi, "XISelectEvents");
    }

    /// <summary>Loads libX11 and libXi; false when either is missing or lacks a function.</summary>
    public static bool TryLoad(out X11Calls calls)
    {
        calls = default;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11) || !NativeLibrary.TryLoad("libXi.so.6", out var xi) || !NativeLibrary.TryLoad("libc.so.6", out var libc))
        {
            return false;
        }

        try
        {
            // Assigned only once the constructor has finished, so after a throw the caller still
            // gets the default value, whose pointers are all null.
            calls = new X11Calls(x11, xi, libc);
            return true;
        }
        catch (EntryPointNotFoundException)
        {
            return false;
        }
    }
}
