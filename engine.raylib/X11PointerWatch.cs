using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Mergefall.Engine.Input;

namespace Mergefall.Engine.Raylib;

/// <summary>
/// Every press and release of the mouse buttons on the game's X11 window, in order, each where the pointer was when
/// it came, and every wheel step. raylib samples its buttons once a frame and its window library keeps only the last
/// state, so a press and a release that both come between two frames (a quick click, a touchpad tap, a click sent by
/// a tool) leave no trace there. This watch listens on a connection of its own to the XInput2 raw button events, which
/// the X server sends to every client that asks for them without taking anything from the window, on a thread of its
/// own that asks where the pointer is as soon as each one comes, even while the frame is being drawn.
/// </summary>
/// <remarks>
/// Raw events name no window: a press counts when the pointer is inside the game's window and that window is the top
/// one under it; a release counts for a button a counted press holds, wherever it is let go, as X gives the release
/// to the window that had the press. <see cref="TryStart"/> gives null where the display has no XInput2, where the
/// libraries are missing or where the game's window cannot be found; the window input then does with what raylib
/// sees between its polls.
/// </remarks>
internal sealed unsafe class X11PointerWatch : IButtonEventSource
{
    private const int GenericEvent = 35;
    private const int RawButtonPress = 15;
    private const int RawButtonRelease = 16;
    private const int AllMasterDevices = 1;
    private const int PollIn = 1;

    // How long the thread sleeps at most between two looks at its stop flag.
    private const int WakeMilliseconds = 20;

    private static nint s_display;
    private static nint s_previousErrorHandler;

    private readonly X11Calls _x;
    private readonly nint _display;
    private readonly nuint _root;
    private readonly nuint _window;
    private readonly int _opcode;
    private readonly Thread _thread;
    private readonly Lock _lock = new();
    private readonly List<WindowButtonEvent> _events = [];
    private readonly bool[] _held = new bool[3];
    private float _wheel;
    private volatile bool _stop;

    private X11PointerWatch(X11Calls x, nint display, nuint root, nuint window, int opcode)
    {
        _x = x;
        _display = display;
        _root = root;
        _window = window;
        _opcode = opcode;
        _thread = new Thread(Listen) { IsBackground = true, Name = "X11 pointer watch" };
        _thread.Start();
    }

    /// <summary>The X window the watch found for the game: the viewable one this process owns.</summary>
    public nuint Window => _window;

    /// <summary>Starts watching the game's window on the display, once raylib has opened and shown it; null where it cannot.</summary>
    public static X11PointerWatch? TryStart(string? displayName)
    {
        if (string.IsNullOrEmpty(displayName) || s_display != 0 || !X11Calls.TryLoad(out var x))
        {
            return null;
        }

        var name = Encoding.UTF8.GetBytes(displayName + "\0");
        nint display;
        fixed (byte* text = name)
        {
            display = x.OpenDisplay(text);
        }

        if (display == 0)
        {
            return null;
        }

        // A window that goes away while it is asked about must not end the program, as Xlib's own handler would;
        // errors of the other connections still go to the handler that was there.
        s_display = display;
        s_previousErrorHandler = x.SetErrorHandler((nint)(delegate* unmanaged[Cdecl]<nint, nint, int>)&OnError);
        var watch = Open(x, display);
        if (watch is null)
        {
            Close(x, display);
        }

        return watch;
    }

    /// <summary>Moves the presses, releases and wheel steps seen since the last call into <paramref name="events"/> and <paramref name="wheel"/>.</summary>
    public void Drain(List<WindowButtonEvent> events, ref float wheel)
    {
        lock (_lock)
        {
            events.AddRange(_events);
            _events.Clear();
            wheel += _wheel;
            _wheel = 0;
        }
    }

    public void Dispose()
    {
        if (_stop)
        {
            return;
        }

        _stop = true;
        _thread.Join();
        Close(_x, _display);
    }

    private static X11PointerWatch? Open(X11Calls x, nint display)
    {
        int opcode, firstEvent, firstError;
        var extension = "XInputExtension\0"u8;
        fixed (byte* text = extension)
        {
            if (x.QueryExtension(display, text, &opcode, &firstEvent, &firstError) == 0)
            {
                return null;
            }
        }

        int major = 2, minor = 0;
        if (x.XiQueryVersion(display, &major, &minor) != 0 || major < 2)
        {
            return null;
        }

        var root = x.DefaultRootWindow(display);
        var window = FindOwnWindow(x, display, root);
        if (window == 0)
        {
            return null;
        }

        // XIEventMask: device, mask length, mask; the two raw button events are bits 15 and 16.
        var mask = stackalloc byte[4];
        mask[0] = 0;
        mask[1] = 1 << (RawButtonPress - 8);
        mask[2] = 1 << (RawButtonRelease - 16);
        mask[3] = 0;
        var selection = stackalloc byte[16];
        *(int*)selection = AllMasterDevices;
        *(int*)(selection + 4) = 4;
        *(byte**)(selection + 8) = mask;
        x.XiSelectEvents(display, root, selection, 1);
        x.Flush(display);
        return new X11PointerWatch(x, display, root, window, opcode);
    }

    private static void Close(X11Calls x, nint display)
    {
        x.CloseDisplay(display);
        x.SetErrorHandler(s_previousErrorHandler);
        s_display = 0;
    }

    /// <summary>The window of this process (its <c>_NET_WM_PID</c>), among the top windows and their children (under a window manager's frames).</summary>
    private static nuint FindOwnWindow(X11Calls x, nint display, nuint root)
    {
        nuint pidAtom;
        var atomName = "_NET_WM_PID\0"u8;
        fixed (byte* text = atomName)
        {
            pidAtom = x.InternAtom(display, text, 1);
        }

        if (pidAtom == 0)
        {
            return 0;
        }

        var pid = (nuint)Environment.ProcessId;
        return Search(x, display, root, pidAtom, pid, depth: 2);
    }

    private static nuint Search(X11Calls x, nint display, nuint parent, nuint pidAtom, nuint pid, int depth)
    {
        nuint root, up;
        nuint* children;
        uint count;
        if (x.QueryTree(display, parent, &root, &up, &children, &count) == 0)
        {
            return 0;
        }

        nuint found = 0;
        for (var i = (int)count - 1; i >= 0 && found == 0; i--)
        {
            var child = children[i];
            if (OwnedBy(x, display, child, pidAtom, pid) && Sized(x, display, child))
            {
                found = child;
            }
            else if (depth > 1)
            {
                found = Search(x, display, child, pidAtom, pid, depth - 1);
            }
        }

        if (children != null)
        {
            x.Free((nint)children);
        }

        return found;
    }

    private static bool OwnedBy(X11Calls x, nint display, nuint window, nuint pidAtom, nuint pid)
    {
        nuint type, items, after;
        int format;
        byte* value;
        const nuint cardinal = 6;
        // Xlib sets the value on success only.
        if (x.GetWindowProperty(display, window, pidAtom, 0, 1, 0, cardinal, &type, &format, &items, &after, &value) != 0)
        {
            return false;
        }

        var owned = value != null && items == 1 && format == 32 && *(nuint*)value == pid;
        if (value != null)
        {
            x.Free((nint)value);
        }

        return owned;
    }

    /// <summary>Larger than the window library's hidden one-pixel helper window.</summary>
    private static bool Sized(X11Calls x, nint display, nuint window)
    {
        nuint root;
        uint width, height, border, depth;
        int left, top;
        return x.GetGeometry(display, window, &root, &left, &top, &width, &height, &border, &depth) != 0 && width > 1 && height > 1;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnError(nint display, nint error)
    {
        if (display == s_display || s_previousErrorHandler == 0)
        {
            return 0;
        }

        return ((delegate* unmanaged[Cdecl]<nint, nint, int>)s_previousErrorHandler)(display, error);
    }

    private void Listen()
    {
        // Once ahead, so the first press is not placed late by the compiling of its path.
        Take(1, pressed: false);
        TryPointer(out _, onTop: true);
        var fd = new PollFd { Fd = _x.ConnectionNumber(_display), Events = PollIn };
        var xEvent = stackalloc byte[192];
        while (!_stop)
        {
            if (_x.Pending(_display) == 0)
            {
                fd.Revents = 0;
                _x.Poll(&fd, 1, WakeMilliseconds);
                continue;
            }

            _x.NextEvent(_display, xEvent);
            if (*(int*)xEvent != GenericEvent || *(int*)(xEvent + 32) != _opcode || _x.GetEventData(_display, xEvent) == 0)
            {
                continue;
            }

            // XIRawEvent: the button at 56.
            var kind = *(int*)(xEvent + 36);
            var raw = *(byte**)(xEvent + 48);
            var button = *(int*)(raw + 56);
            _x.FreeEventData(_display, xEvent);
            if (kind == RawButtonPress || kind == RawButtonRelease)
            {
                Take(button, kind == RawButtonPress);
            }
        }
    }

    /// <summary>One raw press or release of X button <paramref name="button"/> (1 left, 2 middle, 3 right, 4 and 5 the wheel).</summary>
    private void Take(int button, bool pressed)
    {
        PointerButton? pointer = button switch
        {
            1 => PointerButton.Primary,
            2 => PointerButton.Middle,
            3 => PointerButton.Secondary,
            _ => null,
        };

        if (pointer is { } held && !pressed)
        {
            if (!_held[(int)held] || !TryPointer(out var at, onTop: false))
            {
                return;
            }

            _held[(int)held] = false;
            Add(new WindowButtonEvent(held, false, at));
            return;
        }

        if (!pressed || !TryPointer(out var where, onTop: true))
        {
            return;
        }

        if (pointer is { } pressedButton)
        {
            _held[(int)pressedButton] = true;
            Add(new WindowButtonEvent(pressedButton, true, where));
        }
        else if (button is 4 or 5)
        {
            lock (_lock)
            {
                _wheel += button == 4 ? 1f : -1f;
            }
        }
    }

    private void Add(WindowButtonEvent buttonEvent)
    {
        lock (_lock)
        {
            _events.Add(buttonEvent);
        }
    }

    /// <summary>
    /// Where the pointer is on the game's window, asked as soon as an event comes, so a move that follows a press by a
    /// few milliseconds is not taken for the press's place. (The server's record of the pointer's path would tell the
    /// place at the event's time, but Xvfb's holds zeros at button events.) With <paramref name="onTop"/>, only when it
    /// is inside the window and that is the top window there.
    /// </summary>
    private bool TryPointer(out Vector2 position, bool onTop)
    {
        position = default;
        nuint root, child;
        int rootX, rootY, winX, winY;
        uint mask;
        if (_x.QueryPointer(_display, _window, &root, &child, &rootX, &rootY, &winX, &winY, &mask) == 0)
        {
            return false;
        }

        position = new Vector2(winX, winY);
        if (!onTop)
        {
            return true;
        }

        uint width, height, border, depth;
        int left, top;
        if (_x.GetGeometry(_display, _window, &root, &left, &top, &width, &height, &border, &depth) == 0
            || winX < 0 || winY < 0 || winX >= width || winY >= height)
        {
            return false;
        }

        // The top window under the pointer is the game's, or the frame a window manager put around it.
        nuint topRoot, topChild;
        if (_x.QueryPointer(_display, _root, &topRoot, &topChild, &rootX, &rootY, &winX, &winY, &mask) == 0)
        {
            return false;
        }

        return IsSelfOrAncestor(topChild);
    }

    private bool IsSelfOrAncestor(nuint candidate)
    {
        var window = _window;
        while (window != 0 && window != _root)
        {
            if (window == candidate)
            {
                return true;
            }

            nuint root, parent;
            nuint* children;
            uint count;
            if (_x.QueryTree(_display, window, &root, &parent, &children, &count) == 0)
            {
                return false;
            }

            if (children != null)
            {
                _x.Free((nint)children);
            }

            window = parent;
        }

        return false;
    }

}
