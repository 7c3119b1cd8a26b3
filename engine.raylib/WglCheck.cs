using System.Runtime.InteropServices;
using System.Runtime.Versioning;

namespace Mergefall.Engine.Raylib;

/// <summary>
/// Asks Windows' OpenGL, before raylib is called, for the OpenGL 3.3 core context raylib's window needs: a hidden
/// window's device context, an RGBA double-buffered pixel format, a first context to reach
/// <c>wglCreateContextAttribsARB</c>, and with it a 3.3 core one. raylib does not stop when its window cannot have that
/// context; it goes on into its GL set-up and crashes the process, so the "no" has to be found here.
/// </summary>
[SupportedOSPlatform("windows")]
internal static unsafe partial class WglCheck
{
    private const uint PopupStyle = 0x80000000;
    private const uint DrawToWindow = 0x4;
    private const uint SupportOpenGl = 0x20;
    private const uint DoubleBuffer = 0x1;
    private const int PixelFormatBytes = 40;
    private const int ContextMajorVersion = 0x2091;
    private const int ContextMinorVersion = 0x2092;
    private const int ContextProfileMask = 0x9126;
    private const int ContextCoreProfileBit = 0x1;

    private const string OpenGlAdvice = "the game needs OpenGL 3.3; updating the graphics driver may give it";

    /// <summary>Why the window cannot have its context, as the end of a one-line message; null when it can.</summary>
    public static string? Run()
    {
        var window = CreateWindowEx(0, "STATIC", "", PopupStyle, 0, 0, 1, 1, 0, 0, 0, 0);
        if (window == 0)
        {
            return "Windows gave no window to try OpenGL in";
        }

        var device = GetDC(window);
        nint first = 0;
        nint core = 0;
        try
        {
            // The descriptor's size, version, flags, RGBA type (0), 32 colour bits; 24 depth and 8 stencil bits.
            var format = stackalloc byte[PixelFormatBytes];
            new Span<byte>(format, PixelFormatBytes).Clear();
            *(ushort*)format = PixelFormatBytes;
            *(ushort*)(format + 2) = 1;
            *(uint*)(format + 4) = DrawToWindow | SupportOpenGl | DoubleBuffer;
            format[9] = 32;
            format[23] = 24;
            format[24] = 8;
            var chosen = device == 0 ? 0 : ChoosePixelFormat(device, format);
            if (chosen == 0 || !SetPixelFormat(device, chosen, format))
            {
                return "the graphics driver has no OpenGL window format; " + OpenGlAdvice;
            }

            first = wglCreateContext(device);
            if (first == 0 || !wglMakeCurrent(device, first))
            {
                return "the graphics driver gives no OpenGL context; " + OpenGlAdvice;
            }

            var createAttributes = (delegate* unmanaged[Stdcall]<nint, nint, int*, nint>)wglGetProcAddress("wglCreateContextAttribsARB");
            if (createAttributes is null)
            {
                return "the graphics driver gives only an old OpenGL; " + OpenGlAdvice;
            }

            var attributes = stackalloc int[] { ContextMajorVersion, 3, ContextMinorVersion, 3, ContextProfileMask, ContextCoreProfileBit, 0 };
            core = createAttributes(device, 0, attributes);
            return core == 0 ? "the graphics driver gives no OpenGL 3.3 context; " + OpenGlAdvice : null;
        }
        finally
        {
            _ = wglMakeCurrent(0, 0);
            if (core != 0)
            {
                _ = wglDeleteContext(core);
            }

            if (first != 0)
            {
                _ = wglDeleteContext(first);
            }

            if (device != 0)
            {
                _ = ReleaseDC(window, device);
            }

            _ = DestroyWindow(window);
        }
    }

    [LibraryImport("user32.dll", EntryPoint = "CreateWindowExW", StringMarshalling = StringMarshalling.Utf16)]
    private static partial nint CreateWindowEx(uint extendedStyle, string className, string title, uint style, int x, int y, int width, int height, nint parent, nint menu, nint instance, nint parameter);

    [LibraryImport("user32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool DestroyWindow(nint window);

    [LibraryImport("user32.dll")]
    private static partial nint GetDC(nint window);

    [LibraryImport("user32.dll")]
    private static partial int ReleaseDC(nint window, nint device);

    [LibraryImport("gdi32.dll")]
    private static partial int ChoosePixelFormat(nint device, byte* descriptor);

    [LibraryImport("gdi32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool SetPixelFormat(nint device, int format, byte* descriptor);

    [LibraryImport("opengl32.dll")]
    private static partial nint wglCreateContext(nint device);

    [LibraryImport("opengl32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool wglMakeCurrent(nint device, nint context);

    [LibraryImport("opengl32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool wglDeleteContext(nint context);

    [LibraryImport("opengl32.dll", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint wglGetProcAddress(string name);
}
