using Mergefall.Engine.Input;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Mergefall.Engine.Raylib;

/// <summary>
/// Reads the window's keyboard, mouse and typed text into the engine's input state. The pointer is reported in
/// pixels of the letterboxed game view (bottom-left origin, y up); the screen size is the view's size.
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

    public RaylibInput(int viewWidth, int viewHeight)
    {
        _viewWidth = viewWidth;
        _viewHeight = viewHeight;
    }

    public void Sample(InputState state)
    {
        state.SetScreenSize(_viewWidth, _viewHeight);
        foreach (var (key, raylibKey) in KeyMap.Pairs)
        {
            state.SetKey(key, new ButtonState(RL.IsKeyPressed(raylibKey), RL.IsKeyDown(raylibKey), RL.IsKeyReleased(raylibKey)));
        }

        // A key pressed and released between two frames leaves no trace in the key states, only in the queue of
        // presses: report it as down and up within this frame so a quick tap is never lost on a slow frame.
        for (var code = RL.GetKeyPressed(); code != 0; code = RL.GetKeyPressed())
        {
            if (KeyMap.TryGetKey((KeyboardKey)code, out var tapped) && !state.GetKeyDown(tapped) && !state.GetKey(tapped))
            {
                state.SetKey(tapped, new ButtonState(true, false, true));
            }
        }

        foreach (var (button, raylibButton) in Buttons)
        {
            state.SetButton(button, new ButtonState(RL.IsMouseButtonPressed(raylibButton), RL.IsMouseButtonDown(raylibButton), RL.IsMouseButtonReleased(raylibButton)));
        }

        var box = Letterbox.Fit(RL.GetScreenWidth(), RL.GetScreenHeight(), _viewWidth, _viewHeight);
        state.SetPointerPosition(box.WindowToView(RL.GetMousePosition()));
        state.AddScroll(RL.GetMouseWheelMove());

        for (var c = RL.GetCharPressed(); c != 0; c = RL.GetCharPressed())
        {
            TypeCodePoint(state, c);
        }
    }

    private static void TypeCodePoint(InputState state, int codePoint)
    {
        if (codePoint < 0x10000)
        {
            state.Type((char)codePoint);
            return;
        }

        var v = codePoint - 0x10000;
        state.Type((char)(0xD800 + (v >> 10)));
        state.Type((char)(0xDC00 + (v & 0x3FF)));
    }

}
