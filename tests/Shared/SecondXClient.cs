using System.Runtime.InteropServices;

namespace Mergefall.TestSupport;

/// <summary>
/// Another X client on the test's display: it sends pointer input through the XTest extension (as xdotool does) and can
/// open a small window of its own and give it the keyboard focus, taking it from the game's window.
/// </summary>
public sealed unsafe partial class SecondXClient : IDisposable
{
    private readonly nint _display;
    private nuint _window;

    public SecondXClient()
    {
        _display = XOpenDisplay(null);
        if (_display == 0)
        {
            throw new InvalidOperationException("the test display refused a second client");
        }
    }

    /// <summary>Moves the pointer to a point of the screen.</summary>
    public void MoveTo(int x, int y) => Sent(XTestFakeMotionEvent(_display, -1, x, y, 0), "a pointer move");

    /// <summary>Presses (or releases) an X button: 1 left, 3 right.</summary>
    public void Button(uint button, bool press) => Sent(XTestFakeButtonEvent(_display, button, press ? 1 : 0, 0), "a button event");

    /// <summary>Presses and releases the key of an X key name ("Escape", "m"), as one tap, and waits until the server has carried it out.</summary>
    public void Key(string keyName)
    {
        var name = System.Text.Encoding.ASCII.GetBytes(keyName + "\0");
        nuint keysym;
        fixed (byte* text = name)
        {
            keysym = XStringToKeysym(text);
        }

        var code = XKeysymToKeycode(_display, keysym);
        if (code == 0)
        {
            throw new InvalidOperationException($"the test display has no key for \"{keyName}\"");
        }

        Sent(XTestFakeKeyEvent(_display, code, 1, 0), "a key press");
        Sent(XTestFakeKeyEvent(_display, code, 0, 0), "a key release");
        Sync();
    }

    /// <summary>Waits until the server has carried out everything sent so far: the game's window has it queued then.</summary>
    public void Sync() => _ = XSync(_display, 0);

    /// <summary>Opens a small window of this client's own and gives it the keyboard focus.</summary>
    public void TakeFocus()
    {
        var root = XDefaultRootWindow(_display);
        _window = XCreateSimpleWindow(_display, root, 0, 0, 64, 64, 0, 0, 0);
        _ = XMapRaised(_display, _window);
        _ = XSync(_display, 0);
        _ = XSetInputFocus(_display, _window, 1, 0);
        _ = XSync(_display, 0);
    }

    public void Dispose()
    {
        if (_window != 0)
        {
            _ = XDestroyWindow(_display, _window);
        }

        _ = XCloseDisplay(_display);
    }

    /// <summary>The XTest calls answer 0 where the server has no XTest: nothing was sent then.</summary>
    private static void Sent(int result, string what)
    {
        if (result == 0)
        {
            throw new InvalidOperationException($"the test display took no {what} (no XTest extension?)");
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial nint XOpenDisplay(byte* name);

    [LibraryImport("libX11.so.6")]
    private static partial nuint XStringToKeysym(byte* name);

    [LibraryImport("libX11.so.6")]
    private static partial byte XKeysymToKeycode(nint display, nuint keysym);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XSync(nint display, int discard);

    [LibraryImport("libX11.so.6")]
    private static partial nuint XDefaultRootWindow(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial nuint XCreateSimpleWindow(nint display, nuint parent, int x, int y, uint width, uint height, uint border, nuint borderColour, nuint background);

    [LibraryImport("libX11.so.6")]
    private static partial int XMapRaised(nint display, nuint window);

    [LibraryImport("libX11.so.6")]
    private static partial int XDestroyWindow(nint display, nuint window);

    [LibraryImport("libX11.so.6")]
    private static partial int XSetInputFocus(nint display, nuint window, int revertTo, nuint time);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeMotionEvent(nint display, int screen, int x, int y, nuint delay);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeButtonEvent(nint display, uint button, int isPress, nuint delay);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeKeyEvent(nint display, uint keycode, int isPress, nuint delay);
}
