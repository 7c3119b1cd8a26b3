using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Mergefall.Engine.Input;
using RL = Raylib_cs.Raylib;

namespace Mergefall.Engine.Raylib;

/// <summary>
/// Every press and release of the mouse buttons on the game's Windows window, in order and each where it was made,
/// and every wheel step: the window's procedure is wrapped by one of the host's own, which notes the button messages
/// and hands every message on to the window library's procedure. The window library keeps only the last state of
/// each button, so a press and a release that both come within one of raylib's polls (a quick click, a touchpad tap)
/// leave no trace there; here they are kept in order.
/// </summary>
/// <remarks>
/// The messages come on the thread that polls the window (the main thread), while raylib polls, so nothing here is
/// shared with another thread. The message places are client pixels; they are turned into window units as raylib's
/// pointer is.
/// </remarks>
internal sealed unsafe class Win32ButtonHook : IButtonEventSource
{
    private const int WindowProcedureIndex = -4;
    private const uint LeftDown = 0x0201;
    private const uint LeftUp = 0x0202;
    private const uint LeftDouble = 0x0203;
    private const uint RightDown = 0x0204;
    private const uint RightUp = 0x0205;
    private const uint RightDouble = 0x0206;
    private const uint MiddleDown = 0x0207;
    private const uint MiddleUp = 0x0208;
    private const uint MiddleDouble = 0x0209;
    private const uint Wheel = 0x020A;
    private const float WheelStep = 120f;

    private static Win32ButtonHook? s_hook;

    private readonly nint _window;
    private readonly nint _previous;
    private readonly List<WindowButtonEvent> _events = [];
    private float _wheel;

    private Win32ButtonHook(nint window, nint previous)
    {
        _window = window;
        _previous = previous;
    }

    /// <summary>Wraps the procedure of the window raylib opened; null where it cannot.</summary>
    public static Win32ButtonHook? TryStart()
    {
        if (!OperatingSystem.IsWindows() || s_hook is not null)
        {
            return null;
        }

        var window = (nint)RL.GetWindowHandle();
        if (window == 0)
        {
            return null;
        }

        var previous = SetWindowLongPtrW(window, WindowProcedureIndex, (nint)(delegate* unmanaged[Stdcall]<nint, uint, nuint, nint, nint>)&Procedure);
        if (previous == 0)
        {
            return null;
        }

        s_hook = new Win32ButtonHook(window, previous);
        return s_hook;
    }

    public void Drain(List<WindowButtonEvent> events, ref float wheel)
    {
        events.AddRange(_events);
        _events.Clear();
        wheel += _wheel;
        _wheel = 0;
    }

    public void Dispose()
    {
        if (s_hook != this)
        {
            return;
        }

        SetWindowLongPtrW(_window, WindowProcedureIndex, _previous);
        s_hook = null;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvStdcall)])]
    private static nint Procedure(nint window, uint message, nuint wParam, nint lParam)
    {
        var hook = s_hook;
        if (hook is null)
        {
            return DefWindowProcW(window, message, wParam, lParam);
        }

        try
        {
            hook.Note(message, wParam, lParam);
        }
        catch (Exception ex) when (ex is ArithmeticException or InvalidOperationException)
        {
            // A message this cannot read is still the window library's to handle.
        }

        return CallWindowProcW(hook._previous, window, message, wParam, lParam);
    }

    [DllImport("user32.dll")]
    private static extern nint SetWindowLongPtrW(nint window, int index, nint value);

    [DllImport("user32.dll")]
    private static extern nint CallWindowProcW(nint previous, nint window, uint message, nuint wParam, nint lParam);

    [DllImport("user32.dll")]
    private static extern nint DefWindowProcW(nint window, uint message, nuint wParam, nint lParam);

    private void Note(uint message, nuint wParam, nint lParam)
    {
        (PointerButton Button, bool Pressed)? button = message switch
        {
            LeftDown or LeftDouble => (PointerButton.Primary, true),
            LeftUp => (PointerButton.Primary, false),
            RightDown or RightDouble => (PointerButton.Secondary, true),
            RightUp => (PointerButton.Secondary, false),
            MiddleDown or MiddleDouble => (PointerButton.Middle, true),
            MiddleUp => (PointerButton.Middle, false),
            _ => null,
        };

        if (button is { } pressOrRelease)
        {
            // Client pixels, the low and high signed words; window units are raylib's pointer's.
            var pixels = new Vector2((short)(lParam & 0xFFFF), (short)((lParam >> 16) & 0xFFFF));
            var render = RL.GetRenderWidth();
            var scale = render > 0 ? RL.GetScreenWidth() / (float)render : 1f;
            _events.Add(new WindowButtonEvent(pressOrRelease.Button, pressOrRelease.Pressed, pixels * scale));
        }
        else if (message == Wheel)
        {
            _wheel += (short)((wParam >> 16) & 0xFFFF) / WheelStep;
        }
    }
}
