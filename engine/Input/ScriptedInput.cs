using System.Numerics;

namespace Mergefall.Engine.Input;

/// <summary>
/// An input source for the headless host: what is queued here happens at the start of the next frame, in the
/// order it was queued. Positions use the engine's screen convention (pixels, origin bottom-left, y up).
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly List<Action> _pending = [];
    private readonly List<Action> _applying = [];
    private InputState? _state;

    public ScriptedInput(int screenWidth = 1080, int screenHeight = 1920)
    {
        ScreenWidth = screenWidth;
        ScreenHeight = screenHeight;
    }

    public int ScreenWidth { get; private set; }

    public int ScreenHeight { get; private set; }

    public ScriptedInput SetScreenSize(int width, int height)
    {
        ScreenWidth = width;
        ScreenHeight = height;
        return this;
    }

    public ScriptedInput MovePointer(Vector2 position) => Queue(() => _state!.SetPointerPosition(position));

    public ScriptedInput MovePointer(float x, float y) => MovePointer(new Vector2(x, y));

    public ScriptedInput Press(PointerButton button = PointerButton.Primary) => Queue(() => _state!.Press(button));

    public ScriptedInput Release(PointerButton button = PointerButton.Primary) => Queue(() => _state!.Release(button));

    public ScriptedInput Press(Key key) => Queue(() => _state!.Press(key));

    public ScriptedInput Release(Key key) => Queue(() => _state!.Release(key));

    /// <summary>Presses and releases a key within the next frame.</summary>
    public ScriptedInput Tap(Key key) => Press(key).Release(key);

    public ScriptedInput Type(string text) => Queue(() =>
    {
        foreach (var c in text)
        {
            _state!.Type(c);
        }
    });

    /// <summary>The window gains or loses the player's attention (focus) from the next frame on.</summary>
    public ScriptedInput SetFocused(bool focused) => Queue(() => _state!.SetFocused(focused));

    public ScriptedInput Scroll(float amount) => Queue(() => _state!.AddScroll(amount));

    public void Sample(InputState state)
    {
        _state = state;
        state.SetScreenSize(ScreenWidth, ScreenHeight);
        _applying.Clear();
        _applying.AddRange(_pending);
        _pending.Clear();
        foreach (var action in _applying)
        {
            action();
        }

        _applying.Clear();
    }

    private ScriptedInput Queue(Action action)
    {
        _pending.Add(action);
        return this;
    }
}
