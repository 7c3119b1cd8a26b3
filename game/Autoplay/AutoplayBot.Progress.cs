using System.Globalization;
using Mergefall.Game.Board;

namespace Mergefall.Game.Autoplay;

/// <summary>The bot's check that the level on the board is the one the stored progress asks for.</summary>
public sealed partial class AutoplayBot
{
    /// <summary>
    /// Null when the level matches the progress: the tutorial only for a first level whose tutorial is not done,
    /// otherwise a generated level, from the template of the progress's slot. A game that shows the tutorial again
    /// (or a level of another slot) still completes and pays, so without this a run would pass on it.
    /// </summary>
    private string? ProgressMismatch(LevelPrefab level)
    {
        var save = SaveSystem.GetSaveData;
        var levels = Config.LevelAssets.LevelPrefabs;
        var wantsTutorial = save.LevelIndex == 0 && !save.IsTutorialComplete;

        // Past the authored list the slot is drawn at random, so the progress's own slot is the one asked for.
        var slot = save.LevelIndex < levels.Count ? save.LevelIndex : save.LevelSortIndex;
        var template = slot >= 0 && slot < levels.Count ? levels[slot]?.Name : null;
        if (wantsTutorial == level.IsTutorialLevel && template == level.Object.Name)
        {
            return null;
        }

        var asked = string.Create(CultureInfo.InvariantCulture, $"level {save.LevelIndex + 1}{(wantsTutorial ? ", the tutorial" : "")} (slot {slot}, {template ?? "a slot the content does not have"})");
        var shown = $"{(level.IsTutorialLevel ? "the tutorial level" : "a generated level")} ({level.Object.Name})";
        return $"the stored progress asks for {asked}, but the game shows {shown}";
    }
}
