namespace Mergefall.Game.Model;

/// <summary>
/// Whether the testers' shortcuts are on: W completes the level, holding L fails it, and F1 or the backquote key
/// opens the debug console with the level actions. Off unless the program asks for them, so a player never trips
/// over a key that ends the level.
/// </summary>
public sealed record DebugTools(bool Enabled)
{
    public static DebugTools On { get; } = new(true);

    public static DebugTools Off { get; } = new(false);
}
