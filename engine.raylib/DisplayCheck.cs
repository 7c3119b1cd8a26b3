using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;

namespace Mergefall.Engine.Raylib;

/// <summary>
/// Asks an X display, before raylib is called, for everything raylib's window set-up needs: a connection, GLX 1.3
/// or later with the context-profile extensions, a double-buffered RGBA window configuration and an OpenGL 3.3
/// core context. raylib does not stop when its window platform fails; it goes on into its GL set-up and crashes
/// the process, so every "no" has to be found here.
/// </summary>
/// <remarks>
/// The check keeps its connection open until it is disposed, which the host does once raylib has its own. An X
/// server started without <c>-noreset</c> (as <c>xvfb-run</c> starts it) resets when its last client leaves and
/// refuses connections meanwhile; a connection closed just before raylib opens its own would let raylib connect
/// straight into that reset.
/// </remarks>
internal sealed unsafe class DisplayCheck : IDisposable
{
    private const int GlxRenderType = 0x8011;
    private const int GlxRgbaBit = 0x1;
    private const int GlxDrawableType = 0x8010;
    private const int GlxWindowBit = 0x1;
    private const int GlxXRenderable = 0x8012;
    private const int GlxDoubleBuffer = 5;
    private const int GlxRedSize = 8;
    private const int GlxGreenSize = 9;
    private const int GlxBlueSize = 10;
    private const int GlxContextMajorVersion = 0x2091;
    private const int GlxContextMinorVersion = 0x2092;
    private const int GlxContextProfileMask = 0x9126;
    private const int GlxContextCoreProfileBit = 0x1;

    private const string DesktopAdvice = "run it in a desktop session or under xvfb-run";
    private const string OpenGlAdvice = "the game needs OpenGL 3.3 with direct rendering";

    [ThreadStatic]
    private static int _xErrors;

    private readonly GlxCalls _calls;
    private nint _display;

    private DisplayCheck(GlxCalls calls, nint display, string? failure)
    {
        _calls = calls;
        _display = display;
        Failure = failure;
    }

    /// <summary>Why a window cannot open on the display, as the end of a one-line message; null when it can.</summary>
    public string? Failure { get; }

    /// <summary>Connects to the display (a few tries, for a server that is resetting) and asks it what raylib will need.</summary>
    public static DisplayCheck Run(string? displayName, int attempts = 5)
    {
        if (string.IsNullOrEmpty(displayName))
        {
            return new DisplayCheck(default, 0, "no display; " + DesktopAdvice);
        }

        if (!GlxCalls.TryLoad(out var calls, out var missing))
        {
            return new DisplayCheck(default, 0, missing);
        }

        var display = Connect(calls, displayName, attempts);
        if (display == 0)
        {
            return new DisplayCheck(calls, 0, "the display refused it; " + DesktopAdvice);
        }

        return new DisplayCheck(calls, display, Ask(calls, display));
    }

    /// <summary>Closes the check's connection; call it once raylib's window is open (or has failed).</summary>
    public void Dispose()
    {
        if (_display != 0)
        {
            _calls.CloseDisplay(_display);
            _display = 0;
        }
    }

    private static nint Connect(GlxCalls calls, string displayName, int attempts)
    {
        var name = Encoding.UTF8.GetBytes(displayName + "\0");
        for (var i = 0; i < attempts; i++)
        {
            fixed (byte* text = name)
            {
                var display = calls.OpenDisplay(text);
                if (display != 0)
                {
                    return display;
                }
            }

            // A resetting server accepts again within milliseconds; a display that is not there never does.
            if (i + 1 < attempts)
            {
                // No frame runs yet: the window waits on this answer, so a short pause is all there is to do.
#pragma warning disable RS0030
                Thread.Sleep(50 << i);
#pragma warning restore RS0030
            }
        }

        return 0;
    }

    private static string? Ask(GlxCalls calls, nint display)
    {
        int errorBase, eventBase;
        if (calls.QueryExtension(display, &errorBase, &eventBase) == 0)
        {
            return "the display has no OpenGL support (GLX); " + OpenGlAdvice;
        }

        int major, minor;
        if (calls.QueryVersion(display, &major, &minor) == 0 || major < 1 || (major == 1 && minor < 3))
        {
            return $"the display's GLX is version {major}.{minor}, below 1.3; " + OpenGlAdvice;
        }

        var screen = calls.DefaultScreen(display);
        var extensions = Marshal.PtrToStringUTF8(calls.QueryExtensionsString(display, screen)) ?? "";
        var createContext = GetProc(calls, "glXCreateContextAttribsARB");
        if (!HasExtension(extensions, "GLX_ARB_create_context") || !HasExtension(extensions, "GLX_ARB_create_context_profile")
            || createContext == 0)
        {
            return "the display cannot create OpenGL core contexts (no GLX_ARB_create_context_profile); " + OpenGlAdvice;
        }

        int* wanted = stackalloc int[]
        {
            GlxRenderType, GlxRgbaBit, GlxDrawableType, GlxWindowBit, GlxXRenderable, 1, GlxDoubleBuffer, 1,
            GlxRedSize, 1, GlxGreenSize, 1, GlxBlueSize, 1, 0,
        };
        var count = 0;
        var configs = calls.ChooseFbConfig(display, screen, wanted, &count);
        // The count is written through its pointer by the native call, which the analysis does not see.
#pragma warning disable CA1508
        if (configs == null || count == 0)
#pragma warning restore CA1508
        {
            if (configs != null)
            {
                calls.Free((nint)configs);
            }

            return "the display offers no double-buffered RGBA window configuration; " + OpenGlAdvice;
        }

        var config = configs[0];
        var visual = calls.GetVisualFromFbConfig(display, config);
        calls.Free((nint)configs);
        if (visual == 0)
        {
            return "the display offers no visual for its RGBA window configuration; " + OpenGlAdvice;
        }

        calls.Free(visual);
        return CanCreateCoreContext(calls, display, config, createContext)
            ? null
            : "the display cannot create an OpenGL 3.3 core context (an older driver, or indirect GLX); " + OpenGlAdvice;
    }

    /// <summary>Creates and destroys the context raylib will ask for, with X errors caught instead of ending the process.</summary>
    private static bool CanCreateCoreContext(GlxCalls calls, nint display, nint config, nint createContext)
    {
        var create = (delegate* unmanaged<nint, nint, nint, int, int*, nint>)createContext;
        int* attributes = stackalloc int[]
        {
            GlxContextMajorVersion, 3, GlxContextMinorVersion, 3, GlxContextProfileMask, GlxContextCoreProfileBit, 0,
        };

        // Xlib's own handler ends the process on the first error; a refused context is an X error.
        calls.Sync(display, 0);
        _xErrors = 0;
        var previous = calls.SetErrorHandler((nint)(delegate* unmanaged[Cdecl]<nint, nint, int>)&CountError);
        try
        {
            var context = create(display, config, 0, 1, attributes);
            calls.Sync(display, 0);
            // The X error handler, a native callback, counts into _xErrors during the calls above.
#pragma warning disable CA1508
            var created = context != 0 && _xErrors == 0;
#pragma warning restore CA1508
            if (context != 0)
            {
                calls.DestroyContext(display, context);
                calls.Sync(display, 0);
            }

            return created;
        }
        finally
        {
            calls.SetErrorHandler(previous);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int CountError(nint display, nint error)
    {
        _xErrors++;
        return 0;
    }

    private static nint GetProc(GlxCalls calls, string name)
    {
        var bytes = Encoding.ASCII.GetBytes(name + "\0");
        fixed (byte* text = bytes)
        {
            return calls.GetProcAddress(text);
        }
    }

    private static bool HasExtension(string extensions, string name)
    {
        foreach (var part in extensions.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (part == name)
            {
                return true;
            }
        }

        return false;
    }
}
