using Mergefall.Engine.Core;
using Mergefall.Game.Model;

namespace Mergefall.Game.Progress;

/// <summary>
/// Turns the saved level index into a level slot and has the level built. Levels play in list order; once the
/// index passes the last template every start draws a slot at random. Nothing here saves or enters a state.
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

    public void NextLevel()
    {
        var data = _saveSystem.GetSaveData;
        data.LevelIndex = SaveSystem.NextLevelIndex(data.LevelIndex);
        SortLevels();
        _levelCreator.CreateLevel();
    }

    public void PreviousLevel()
    {
        var data = _saveSystem.GetSaveData;
        if (data.LevelIndex < 1)
        {
            return;
        }

        data.LevelIndex--;
        SortLevels();
        _levelCreator.CreateLevel();
    }

    public void SortLevels()
    {
        var data = _saveSystem.GetSaveData;
        var n = _config.LevelAssets.LevelPrefabs.Count;
        data.LevelSortIndex = data.LevelIndex > n - 1 ? _random.Range(0, n) : data.LevelIndex;
    }
}
