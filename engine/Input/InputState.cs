using System.Numerics;

namespace Mergefall.Engine.Input;

/// <summary>
/// What the player did this frame: keys, pointer buttons (their states and their presses and releases in order, each
/// where the pointer was), the pointer position and movement, the text edits (typed characters and editing keys, in the
/// order they arrived), and whether the window has the player's attention.
/// </summary>
/// <remarks>
/// Screen convention: positions are in pixels of the game's view, origin at the bottom-left corner, x to the
/// right and y upward. <see cref="PointerPositionTopDown"/> gives the same point measured from the top-left
/// corner with y downward, for code that speaks the window's convention.
/// </remarks>
public sealed class InputState
{
    private const int KeyCount = (int)Key.RightAlt + 1;
    private readonly ButtonState[] _keys = new ButtonState[KeyCount];
    private readonly ButtonState[] _buttons = new ButtonState[3];
    private readonly TextEdit[] _edits = new TextEdit[128];
    private readonly PointerEvent[] _pointerEvents = new PointerEvent[64];
    private int _editCount;
    private int _pointerEventCount;

    /// <summary>Scale of the "Mouse X" and "Mouse Y" axes per pixel of pointer movement.</summary>
    public float AxisScale { get; set; } = 0.1f;

    public int ScreenWidth { get; private set; } = 1080;

    public int ScreenHeight { get; private set; } = 1920;

    /// <summary>Pointer position in pixels, origin bottom-left, y up.</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>Pointer position in pixels, origin top-left, y down.</summary>
    public Vector2 PointerPositionTopDown => new(PointerPosition.X, ScreenHeight - PointerPosition.Y);

    /// <summary>Pointer movement since the previous frame in pixels, y up.</summary>
    public Vector2 PointerDelta { get; private set; }

    /// <summary>Vertical scroll of the wheel this frame, positive away from the user.</summary>
    public float Scroll { get; private set; }

    /// <summary>
    /// Characters typed and editing keys pressed this frame, interleaved in the order they arrived: a text field
    /// applies them one after another, so "13", Ctrl+A, "2" within one frame leaves "2".
    /// </summary>
    public ReadOnlySpan<TextEdit> TextEdits => _edits.AsSpan(0, _editCount);

    /// <summary>
    /// The pointer buttons' presses and releases this frame in the order they arrived, each where the pointer was then.
    /// Code that must not lose a quick click or a quick drag reads these; the button states sum them up.
    /// </summary>
    public ReadOnlySpan<PointerEvent> PointerEvents => _pointerEvents.AsSpan(0, _pointerEventCount);

    /// <summary>
    /// Whether the window has the keyboard focus and is not minimised: false while the player is away in another window.
    /// Kept from frame to frame until the input source says otherwise; true where there is no window.
    /// </summary>
    public bool IsFocused { get; private set; } = true;

    public bool GetKeyDown(Key key) => _keys[(int)key].Down;

    public bool GetKey(Key key) => _keys[(int)key].Held;

    public bool GetKeyUp(Key key) => _keys[(int)key].Up;

    public bool GetButtonDown(PointerButton button) => _buttons[(int)button].Down;

    public bool GetButton(PointerButton button) => _buttons[(int)button].Held;

    public bool GetButtonUp(PointerButton button) => _buttons[(int)button].Up;

    /// <summary>The named movement axes "Mouse X" and "Mouse Y": pointer movement this frame times <see cref="AxisScale"/>.</summary>
    public float GetAxis(string name) => name switch
    {
        "Mouse X" => PointerDelta.X * AxisScale,
        "Mouse Y" => PointerDelta.Y * AxisScale,
        _ => throw new ArgumentException($"Unknown input axis '{name}'; the axes are \"Mouse X\" and \"Mouse Y\".", nameof(name)),
    };

    /// <summary>Starts a new frame: clears the per-frame edges, keeps what is held.</summary>
    public void BeginFrame()
    {
        for (var i = 0; i < _keys.Length; i++)
        {
            _keys[i] = new ButtonState(false, _keys[i].Held, false);
        }

        for (var i = 0; i < _buttons.Length; i++)
        {
            _buttons[i] = new ButtonState(false, _buttons[i].Held, false);
        }

        _editCount = 0;
        _pointerEventCount = 0;
        PointerDelta = Vector2.Zero;
        Scroll = 0;
    }

    public void SetScreenSize(int width, int height)
    {
        ScreenWidth = Math.Max(1, width);
        ScreenHeight = Math.Max(1, height);
    }

    /// <summary>Moves the pointer to a position (bottom-left origin, y up), accumulating the frame's movement.</summary>
    public void SetPointerPosition(Vector2 position)
    {
        PointerDelta += position - PointerPosition;
        PointerPosition = position;
    }

    public void SetKey(Key key, ButtonState state) => _keys[(int)key] = state;

    public void SetFocused(bool focused) => IsFocused = focused;

    /// <summary>
    /// Sets a button's state for this frame outright: its presses and releases so far are dropped and replaced by the
    /// ones the state tells, at the pointer's position (a release before a press where it ends held).
    /// </summary>
    public void SetButton(PointerButton button, ButtonState state)
    {
        var kept = 0;
        for (var i = 0; i < _pointerEventCount; i++)
        {
            if (_pointerEvents[i].Button != button)
            {
                _pointerEvents[kept++] = _pointerEvents[i];
            }
        }

        _pointerEventCount = kept;
        if (state.Up && state.Held)
        {
            AddPointerEvent(button, pressed: false);
        }

        if (state.Down)
        {
            AddPointerEvent(button, pressed: true);
        }

        if (state.Up && !state.Held)
        {
            AddPointerEvent(button, pressed: false);
        }

        _buttons[(int)button] = state;
    }

    /// <summary>Presses a key or button this frame: down and held. A key press that edits text joins the text edits.</summary>
    public void Press(Key key)
    {
        _keys[(int)key] = new ButtonState(true, true, _keys[(int)key].Up);
        AddKeyEdit(key, GetKey(Key.LeftControl) || GetKey(Key.RightControl));
    }

    public void Release(Key key) => _keys[(int)key] = new ButtonState(_keys[(int)key].Down, false, _keys[(int)key].Held || _keys[(int)key].Down);

    /// <summary>Presses a pointer button where the pointer is now.</summary>
    public void Press(PointerButton button)
    {
        _buttons[(int)button] = new ButtonState(true, true, _buttons[(int)button].Up);
        AddPointerEvent(button, pressed: true);
    }

    /// <summary>Releases a pointer button where the pointer is now.</summary>
    public void Release(PointerButton button)
    {
        _buttons[(int)button] = new ButtonState(_buttons[(int)button].Down, false, _buttons[(int)button].Held || _buttons[(int)button].Down);
        AddPointerEvent(button, pressed: false);
    }

    public void AddScroll(float amount) => Scroll += amount;

    /// <summary>Adds a typed character (one UTF-16 unit) to the text edits.</summary>
    public void Type(char c) => AddEdit(new TextEdit(TextEditKind.Character, c));

    /// <summary>Adds the edit a key press makes, if any, to the text edits; <paramref name="control"/>: Ctrl was held.</summary>
    public void AddKeyEdit(Key key, bool control)
    {
        if (TextEdit.TryFromKey(key, control, out var edit))
        {
            AddEdit(edit);
        }
    }

    private void AddPointerEvent(PointerButton button, bool pressed)
    {
        if (_pointerEventCount < _pointerEvents.Length)
        {
            _pointerEvents[_pointerEventCount++] = new PointerEvent(button, pressed, PointerPosition);
        }
    }

    private void AddEdit(TextEdit edit)
    {
        if (_editCount < _edits.Length)
        {
            _edits[_editCount++] = edit;
        }
    }
}
