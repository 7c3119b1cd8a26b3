using Mergefall.Engine.Input;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Mergefall.Engine.Raylib;

/// <summary>
/// Reads the window's keyboard, mouse and typed text into the engine's input state, the typed characters put back
/// between the editing keys in the order they came (<see cref="TextEditOrder"/>). The pointer is reported in
/// pixels of the letterboxed game view (bottom-left origin, y up); the screen size is the view's size, which is
/// the size the window host draws it at: the largest view given here, or less to fit the window's pixels.
/// </summary>
/// <remarks>
/// raylib keeps one state per key and button and forgets what came between two of its polls, so the window host polls
/// it often while a frame waits and hands every poll to <see cref="Collect"/>, which keeps the key presses and
/// releases, the typed characters, the button presses and releases (each where the pointer was) and the wheel's
/// steps until the next frame samples them. On X11 and on Windows the buttons and the wheel come from the window
/// system itself (<see cref="X11PointerWatch"/>, <see cref="Win32ButtonHook"/>, from <see cref="Attach"/>), which
/// also keeps a press and a release that came within one poll; elsewhere (macOS), or where the display cannot say,
/// from the polls.
/// </remarks>
public sealed class RaylibInput : IInputSource, IDisposable
{
    private static readonly (PointerButton Button, MouseButton Raylib)[] Buttons =
    [
        (PointerButton.Primary, MouseButton.Left),
        (PointerButton.Secondary, MouseButton.Right),
        (PointerButton.Middle, MouseButton.Middle),
    ];

    private readonly int _viewWidth;
    private readonly int _viewHeight;

    // Kept from poll to poll until a frame samples them, so sampling allocates nothing.
    private readonly int[] _keysPressed = new int[64];
    private readonly int[] _charsPressed = new int[64];
    private readonly bool[] _keyWentDown = new bool[KeyMap.Pairs.Length];
    private readonly bool[] _keyWentUp = new bool[KeyMap.Pairs.Length];
    private readonly List<WindowButtonEvent> _buttonEvents = new(32);
    private readonly int[] _disagreeing = new int[Buttons.Length];
    private int _keyCount;
    private int _charCount;
    private float _wheel;
    private IButtonEventSource? _watch;

    /// <summary>Reads the window's input for a view of at most <paramref name="viewWidth"/> x <paramref name="viewHeight"/> pixels.</summary>
    public RaylibInput(int viewWidth, int viewHeight)
    {
        _viewWidth = viewWidth;
        _viewHeight = viewHeight;
    }

    /// <summary>Whether the window has the keyboard focus and is not minimised, as of the last poll.</summary>
    public static bool WindowHasFocus => RL.IsWindowFocused() && !RL.IsWindowMinimized();

    /// <summary>Whether the buttons come from the display's own events rather than from raylib's polls.</summary>
    public bool WatchesDisplay => _watch is not null;

    /// <summary>
    /// Starts taking the buttons from the window system itself once the window is open: from the X display named
    /// <paramref name="display"/> on Linux, from the window's own messages on Windows; nothing elsewhere.
    /// </summary>
    public void Attach(string? display)
    {
        Detach();
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            _watch = X11PointerWatch.TryStart(display);
        }
        else if (OperatingSystem.IsWindows())
        {
            _watch = Win32ButtonHook.TryStart();
        }
    }

    /// <summary>Stops watching the display (before the window closes); what was kept is dropped.</summary>
    public void Detach()
    {
        _watch?.Dispose();
        _watch = null;
        _buttonEvents.Clear();
        _keyCount = 0;
        _charCount = 0;
        _wheel = 0;
    }

    public void Dispose() => Detach();

    /// <summary>Keeps what raylib's last poll saw; call it once after every poll (each end of a frame, each poll while waiting).</summary>
    public void Collect()
    {
        var pairs = KeyMap.Pairs;
        for (var i = 0; i < pairs.Length; i++)
        {
            var raylibKey = pairs[i].Raylib;
            _keyWentDown[i] |= RL.IsKeyPressed(raylibKey);
            _keyWentUp[i] |= RL.IsKeyReleased(raylibKey);
        }

        for (var code = RL.GetKeyPressed(); code != 0; code = RL.GetKeyPressed())
        {
            if (_keyCount < _keysPressed.Length)
            {
                _keysPressed[_keyCount++] = code;
            }
        }

        for (var c = RL.GetCharPressed(); c != 0; c = RL.GetCharPressed())
        {
            if (_charCount < _charsPressed.Length)
            {
                _charsPressed[_charCount++] = c;
            }
        }

        if (_watch is not null)
        {
            return;
        }

        var position = RL.GetMousePosition();
        foreach (var (button, raylibButton) in Buttons)
        {
            if (RL.IsMouseButtonPressed(raylibButton))
            {
                _buttonEvents.Add(new WindowButtonEvent(button, true, position));
            }

            if (RL.IsMouseButtonReleased(raylibButton))
            {
                _buttonEvents.Add(new WindowButtonEvent(button, false, position));
            }
        }

        _wheel += RL.GetMouseWheelMove();
    }

    public void Sample(InputState state)
    {
        var (viewWidth, viewHeight) = Letterbox.ViewSizeFor(RL.GetRenderWidth(), RL.GetRenderHeight(), _viewWidth, _viewHeight);
        state.SetScreenSize(viewWidth, viewHeight);
        state.SetFocused(WindowHasFocus);

        // Still last frame's: what was held when this frame's presses began.
        var controlHeld = state.GetKey(Key.LeftControl) || state.GetKey(Key.RightControl);
        var altHeld = state.GetKey(Key.LeftAlt);
        var pairs = KeyMap.Pairs;
        for (var i = 0; i < pairs.Length; i++)
        {
            state.SetKey(pairs[i].Key, new ButtonState(_keyWentDown[i], RL.IsKeyDown(pairs[i].Raylib), _keyWentUp[i]));
            _keyWentDown[i] = false;
            _keyWentUp[i] = false;
        }

        // A key pressed and released between two polls leaves no trace in the key states, only in the queue of
        // presses: report it as down and up within this frame so a quick tap is never lost.
        foreach (var code in _keysPressed.AsSpan(0, _keyCount))
        {
            if (KeyMap.TryGetKey((KeyboardKey)code, out var tapped) && !state.GetKeyDown(tapped) && !state.GetKey(tapped))
            {
                state.SetKey(tapped, new ButtonState(true, false, true));
            }
        }

        var box = Letterbox.Fit(RL.GetScreenWidth(), RL.GetScreenHeight(), viewWidth, viewHeight);
        _watch?.Drain(_buttonEvents, ref _wheel);
        foreach (var buttonEvent in _buttonEvents)
        {
            state.SetPointerPosition(box.WindowToView(buttonEvent.Position));
            if (buttonEvent.Pressed)
            {
                state.Press(buttonEvent.Button);
            }
            else
            {
                state.Release(buttonEvent.Button);
            }
        }

        _buttonEvents.Clear();
        state.SetPointerPosition(box.WindowToView(RL.GetMousePosition()));
        FollowRaylib(state);
        state.AddScroll(_wheel);
        _wheel = 0;

        TextEditOrder.Merge(_keysPressed.AsSpan(0, _keyCount), _charsPressed.AsSpan(0, _charCount), controlHeld, altHeld, state);
        _keyCount = 0;
        _charCount = 0;
    }

    /// <summary>
    /// Where a button's state and raylib's have differed for two frames in a row (the display's events and raylib's
    /// may be a moment apart, never longer), raylib's is taken: a release the watch did not count, such as one during
    /// another program's grab, must not leave the button held.
    /// </summary>
    private void FollowRaylib(InputState state)
    {
        for (var i = 0; i < Buttons.Length; i++)
        {
            var (button, raylibButton) = Buttons[i];
            var down = RL.IsMouseButtonDown(raylibButton);
            if (state.GetButton(button) == down || state.GetButtonDown(button) || state.GetButtonUp(button))
            {
                _disagreeing[i] = 0;
                continue;
            }

            if (++_disagreeing[i] < 2)
            {
                continue;
            }

            _disagreeing[i] = 0;
            if (down)
            {
                state.Press(button);
            }
            else
            {
                state.Release(button);
            }
        }
    }
}
