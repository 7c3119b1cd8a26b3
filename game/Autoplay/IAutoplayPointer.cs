using System.Numerics;

namespace Mergefall.Game.Autoplay;

/// <summary>
/// Where the autoplay bot puts its pointer: the same input a player's pointer produces, applied from the next frame.
/// Positions are screen pixels from the bottom-left corner.
/// </summary>
public interface IAutoplayPointer
{
    void MovePointer(Vector2 position);

    void Press();

    void Release();
}
