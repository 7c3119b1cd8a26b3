using System.Numerics;
using Mergefall.Engine.Input;

namespace Mergefall.Game.Autoplay;

/// <summary>The bot's pointer in the headless host: the host's scripted input.</summary>
public sealed class ScriptedAutoplayPointer : IAutoplayPointer
{
    private readonly ScriptedInput _input;

    public ScriptedAutoplayPointer(ScriptedInput input) => _input = input;

    public void MovePointer(Vector2 position) => _input.MovePointer(position);

    public void Press() => _input.Press(PointerButton.Primary);

    public void Release() => _input.Release(PointerButton.Primary);
}
