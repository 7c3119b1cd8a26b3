using System.Numerics;
using Mergefall.Engine.Input;

namespace Mergefall.Game.Autoplay;

/// <summary>
/// The bot's pointer in the window: the window's own input with the pointer position and the primary button taken
/// over by the bot, so the bot plays through the same path as the mouse while the keyboard still works.
/// </summary>
public sealed class AutoplayPointerOverlay : IInputSource, IAutoplayPointer
{
    private readonly IInputSource _device;
    private Vector2 _position;
    private bool _held;
    private bool _pressPending;
    private bool _releasePending;

    public AutoplayPointerOverlay(IInputSource device) => _device = device;

    public void MovePointer(Vector2 position) => _position = position;

    public void Press() => _pressPending = true;

    public void Release() => _releasePending = true;

    public void Sample(InputState state)
    {
        _device.Sample(state);
        state.SetPointerPosition(_position);
        var down = _pressPending;
        var up = _releasePending;
        _held = (_held || down) && !up;
        state.SetButton(PointerButton.Primary, new ButtonState(down, _held, up));
        _pressPending = false;
        _releasePending = false;
    }
}
