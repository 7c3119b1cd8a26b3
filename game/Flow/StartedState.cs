/*
 * Starts a level when entered: it puts the saved level number on the UI, launches the level,
 * announces the start and moves the game on to Playing, all within Enter.
 */
using Mergefall.Engine.Injection;
using Mergefall.Game.Model;
using Mergefall.Game.Progress;
using Mergefall.Game.UI;

namespace Mergefall.Game.Flow;

public class StartedState : IState
{
    protected readonly LevelLauncher _levelLauncher;
    private readonly GameManager _gameManager;
    private readonly UIMediator _uiMediator;
    private readonly SaveSystem _saveSystem;

    public StartedState(GameManager gameManager, LevelLauncher levelLauncher, UIMediator uiMediator, SaveSystem saveSystem)
    {
        _gameManager = gameManager;
        _levelLauncher = levelLauncher;
        _uiMediator = uiMediator;
        _saveSystem = saveSystem;
    }

    public virtual void Enter()
    {
        _uiMediator.SetLevelNumber(_saveSystem.GetSaveData.LevelIndex);
        LevelStart();
        _gameManager.LevelStartEvent();
        // Comes last, so the level is launched and the start announced before Playing is entered.
        _gameManager.Enter(State.Playing);
    }

    public virtual void Exit()
    {
    }

    /// <summary>
    /// The one step RestartState overrides; the order in Enter serves both.
    /// </summary>
    public virtual void LevelStart() => _levelLauncher.StartLevel();

    public sealed class Factory : PerCallFactory<StartedState>
    {
    }
}
