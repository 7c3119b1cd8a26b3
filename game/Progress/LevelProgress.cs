namespace Mergefall.Game.Progress;

/// <summary>A per-level object; a new one is bound for every level built.</summary>
public sealed class LevelProgress
{
}
