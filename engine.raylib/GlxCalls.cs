/*
 * Binds the Xlib and GLX functions for a display check as raw function pointers, without a window
 * or a GL context. TryLoad opens the two libraries and passes their handles to the private
 * constructor, which resolves the exports by name. The result is all or nothing: either every
 * pointer is set, or the caller gets an empty struct and a readable reason.
 */
using System.Runtime.InteropServices;

namespace Mergefall.Engine.Raylib;

/// <summary>
/// The Xlib and GLX functions the display check needs, looked up in the same libraries raylib's window layer
/// loads (libX11, then libGLX or libGL), so the check sees what the window will see.
/// </summary>
internal readonly unsafe struct GlxCalls
{
    /// <summary>
    /// A null name makes Xlib use the DISPLAY environment variable. The result is zero when no
    /// connection can be made, and an open display is released with CloseDisplay.
    /// </summary>
    public readonly delegate* unmanaged<byte*, nint> OpenDisplay;
    public readonly delegate* unmanaged<nint, int> CloseDisplay;
    public readonly delegate* unmanaged<nint, int> DefaultScreen;
    /// <summary>
    /// Waits until the server has handled all requests sent so far, so errors they cause reach the
    /// handler before this returns. A non-zero second argument also discards queued events.
    /// </summary>
    public readonly delegate* unmanaged<nint, int, int> Sync;
    public readonly delegate* unmanaged<nint, int> Free;
    /// <summary>
    /// The handler applies to the whole process. The call returns the previous one, which a
    /// temporary handler's owner needs in order to put it back.
    /// </summary>
    public readonly delegate* unmanaged<nint, nint> SetErrorHandler;
    public readonly delegate* unmanaged<nint, int*, int*, int> QueryExtension;
    public readonly delegate* unmanaged<nint, int*, int*, int> QueryVersion;
    public readonly delegate* unmanaged<nint, int, nint> QueryExtensionsString;
    /// <summary>
    /// Returns an array whose length is written through the last pointer, or null when nothing
    /// matches. The array is released with Free, as is the visual from GetVisualFromFbConfig.
    /// </summary>
    public readonly delegate* unmanaged<nint, int, int*, int*, nint*> ChooseFbConfig;
    public readonly delegate* unmanaged<nint, nint, nint> GetVisualFromFbConfig;
    /// <summary>
    /// A non-null result does not prove that the driver supports the function, so the extension
    /// string has to be checked as well.
    /// </summary>
    public readonly delegate* unmanaged<byte*, nint> GetProcAddress;
    public readonly delegate* unmanaged<nint, nint, void> DestroyContext;

    /// <summary>
    /// GetExport throws EntryPointNotFoundException on the first missing name, which TryLoad turns
    /// into a failure message.
    /// </summary>
    private GlxCalls(nint x11, nint glx)
    {
        OpenDisplay = (delegate* unmanaged<byte*, nint>)NativeLibrary.GetExport(x11, "XOpenDisplay");
        CloseDisplay = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
        DefaultScreen = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XDefaultScreen");
        Sync = (delegate* unmanaged<nint, int, int>)NativeLibrary.GetExport(x11, "XSync");
        Free = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XFree");
        SetErrorHandler = (delegate* unmanaged<nint, nint>)NativeLibrary.GetExport(x11, "XSetErrorHandler");
        QueryExtension = (delegate* unmanaged<nint, int*, int*, int>)NativeLibrary.GetExport(glx, "glXQueryExtension");
        QueryVersion = (delegate* unmanaged<nint, int*, int*, int>)NativeLibrary.GetExport(glx, "glXQueryVersion");
        QueryExtensionsString = (delegate* unmanaged<nint, int, nint>)NativeLibrary.GetExport(glx, "glXQueryExtensionsString");
        ChooseFbConfig = (delegate* unmanaged<nint, int, int*, int*, nint*>)NativeLibrary.GetExport(glx, "glXChooseFBConfig");
        GetVisualFromFbConfig = (delegate* unmanaged<nint, nint, nint>)NativeLibrary.GetExport(glx, "glXGetVisualFromFBConfig");
        GetProcAddress = (delegate* unmanaged<byte*, nint>)NativeLibrary.GetExport(glx, "glXGetProcAddressARB");
        DestroyContext = (delegate* unmanaged<nint, nint, void>)NativeLibrary.GetExport(glx, "glXDestroyContext");
    }

    /// <summary>Loads both libraries; false when either is missing or lacks a function. They stay loaded for the window.</summary>
    public static bool TryLoad(out GlxCalls calls, out string failure)
    {
        calls = default;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
        {
            failure = "the X client library (libX11.so.6) is not installed";
            return false;
        }

        // The second library is tried only if the first fails to load, and either one fills the
        // same handle.
        if (!NativeLibrary.TryLoad("libGLX.so.0", out var glx) && !NativeLibrary.TryLoad("libGL.so.1", out glx))
        {
            failure = "the OpenGL library (libGL.so.1) is not installed";
            return false;
        }

        try
        {
            // If the constructor throws, this assignment never happens and calls keeps its default
            // value.
            calls = new GlxCalls(x11, glx);
        }
        catch (EntryPointNotFoundException ex)
        {
            failure = $"the X or OpenGL library lacks a function ({ex.Message})";
            return false;
        }

        failure = "";
        return true;
    }
}
