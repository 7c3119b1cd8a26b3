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
public sealed class RaylibInput : IInputSource
{
    private static readonly (PointerButton Button, MouseButton Raylib)[] Buttons =
    [
        (PointerButton.Primary, MouseButton.Left),
        (PointerButton.Secondary, MouseButton.Right),
        (PointerButton.Middle, MouseButton.Middle),
    ];

    private readonly int _viewWidth;
    private readonly int _viewHeight;

    // raylib queues up to 16 of each per frame; kept across frames so sampling allocates nothing.
    private readonly int[] _keysPressed = new int[32];
    private readonly int[] _charsPressed = new int[32];

    /// <summary>Reads the window's input for a view of at most <paramref name="viewWidth"/> x <paramref name="viewHeight"/> pixels.</summary>
    public RaylibInput(int viewWidth, int viewHeight)
    {
        _viewWidth = viewWidth;
        _viewHeight = viewHeight;
    }

    public void Sample(InputState state)
    {
        var (viewWidth, viewHeight) = Letterbox.ViewSizeFor(RL.GetRenderWidth(), RL.GetRenderHeight(), _viewWidth, _viewHeight);
        state.SetScreenSize(viewWidth, viewHeight);

        // Still last frame's: what was held when this frame's presses began.
        var controlHeld = state.GetKey(Key.LeftControl) || state.GetKey(Key.RightControl);
        var altHeld = state.GetKey(Key.LeftAlt);
        foreach (var (key, raylibKey) in KeyMap.Pairs)
        {
            state.SetKey(key, new ButtonState(RL.IsKeyPressed(raylibKey), RL.IsKeyDown(raylibKey), RL.IsKeyReleased(raylibKey)));
        }

        // A key pressed and released between two frames leaves no trace in the key states, only in the queue of
        // presses: report it as down and up within this frame so a quick tap is never lost on a slow frame.
        var keyCount = 0;
        for (var code = RL.GetKeyPressed(); code != 0; code = RL.GetKeyPressed())
        {
            if (keyCount < _keysPressed.Length)
            {
                _keysPressed[keyCount++] = code;
            }

            if (KeyMap.TryGetKey((KeyboardKey)code, out var tapped) && !state.GetKeyDown(tapped) && !state.GetKey(tapped))
            {
                state.SetKey(tapped, new ButtonState(true, false, true));
            }
        }

        foreach (var (button, raylibButton) in Buttons)
        {
            state.SetButton(button, new ButtonState(RL.IsMouseButtonPressed(raylibButton), RL.IsMouseButtonDown(raylibButton), RL.IsMouseButtonReleased(raylibButton)));
        }

        var box = Letterbox.Fit(RL.GetScreenWidth(), RL.GetScreenHeight(), viewWidth, viewHeight);
        state.SetPointerPosition(box.WindowToView(RL.GetMousePosition()));
        state.AddScroll(RL.GetMouseWheelMove());

        var charCount = 0;
        for (var c = RL.GetCharPressed(); c != 0; c = RL.GetCharPressed())
        {
            if (charCount < _charsPressed.Length)
            {
                _charsPressed[charCount++] = c;
            }
        }

        TextEditOrder.Merge(_keysPressed.AsSpan(0, keyCount), _charsPressed.AsSpan(0, charCount), controlHeld, altHeld, state);
    }
}
