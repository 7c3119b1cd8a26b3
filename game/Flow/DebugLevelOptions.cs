using Mergefall.Engine.UI;
using Mergefall.Game.Model;
using Mergefall.Game.Progress;

namespace Mergefall.Game.Flow;

/// <summary>
/// The testers' level actions, made once the scene's services exist; reaches them through the service locator.
/// They change the level only: no state is entered; the level index they move to is saved.
/// </summary>
public sealed class DebugLevelOptions
{
    public const string Category = "Levels";

    private readonly Config _config;
    private readonly LevelLauncher _levelLauncher;

    public DebugLevelOptions()
    {
        _config = ServiceLocator.Config ?? throw new InvalidOperationException("The service locator has no configuration yet; make the debug options after the scene set-up.");
        _levelLauncher = ServiceLocator.LevelLauncher ?? throw new InvalidOperationException("The service locator has no level launcher yet; make the debug options after the scene set-up.");
    }

    public int LevelCount => _config.LevelAssets.LevelPrefabs.Count;

    public void ResetLevel() => _levelLauncher.RestartLevel();

    public void GoToNextLevel() => _levelLauncher.NextLevel();

    public void GoToPreviousLevel() => _levelLauncher.PreviousLevel();

    public void RegisterWith(DebugConsole console)
    {
        console.Register(Category, nameof(ResetLevel), ResetLevel);
        console.Register(Category, nameof(GoToNextLevel), GoToNextLevel);
        console.Register(Category, nameof(GoToPreviousLevel), GoToPreviousLevel);
    }
}
