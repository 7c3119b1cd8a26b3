using Mergefall.Engine.Core;
using Mergefall.Game.Model;

namespace Mergefall.Game.Progress;

/// <summary>
/// Turns the saved level index into a level slot and has the level built. Levels play in list order; once the
/// index passes the last template every start draws a slot at random. It enters no state; the testers' steps to the
/// next and the previous level save the index they move to, as every change of the progress is saved.
/// </summary>
public sealed class LevelLauncher
{
    private readonly LevelCreator _levelCreator;
    private readonly SaveSystem _saveSystem;
    private readonly Config _config;
    private readonly GameRandom _random;

    /// <param name="random">The run's uniform generator; when omitted, the one of the creator's stage.</param>
    public LevelLauncher(LevelCreator levelCreator, SaveSystem saveSystem, Config config, GameRandom? random = null)
    {
        _levelCreator = levelCreator;
        _saveSystem = saveSystem;
        _config = config;
        _random = random ?? (levelCreator.IsOnStage ? levelCreator.Stage.Random : null) ?? throw new InvalidOperationException("The level creator is not on a stage and no random generator was given.");
    }

    public void StartLevel()
    {
        SortLevels();
        _levelCreator.CreateLevel();
    }

    public void RestartLevel() => _levelCreator.CreateLevel();

    /// <summary>Moves the saved level index on, saving it, and builds that level.</summary>
    public void NextLevel()
    {
        _saveSystem.AdvanceLevel();
        SortLevels();
        _levelCreator.CreateLevel();
    }

    /// <summary>Moves the saved level index one back, saving it, and builds that level; at level index 0 it does nothing.</summary>
    public void PreviousLevel()
    {
        if (!_saveSystem.StepBackLevel())
        {
            return;
        }

        SortLevels();
        _levelCreator.CreateLevel();
    }

    public void SortLevels()
    {
        var data = _saveSystem.GetSaveData;
        var n = _config.LevelAssets.LevelPrefabs.Count;
        _saveSystem.ChooseLevelSlot(data.LevelIndex > n - 1 ? _random.Range(0, n) : data.LevelIndex);
    }
}
