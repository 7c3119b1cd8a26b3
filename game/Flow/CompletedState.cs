using Mergefall.Engine.Injection;
using Mergefall.Game.Model;
using Mergefall.Game.UI;

namespace Mergefall.Game.Flow;

public class CompletedState : IState
{
    private readonly GameManager _gameManager;
    private readonly SaveSystem _saveSystem;
    private readonly UIMediator _uiMediator;
    private readonly LevelResult _levelResult;

    public CompletedState(GameManager gameManager, SaveSystem saveSystem, UIMediator uiMediator, LevelResult levelResult)
    {
        _gameManager = gameManager;
        _saveSystem = saveSystem;
        _uiMediator = uiMediator;
        _levelResult = levelResult;
    }

    public virtual void Enter()
    {
        _gameManager.LevelCompleteEvent();
        _saveSystem.AdvanceLevel();
        _uiMediator.ShowLevelTime(_levelResult.ByTime && _levelResult.IsGraded, _levelResult.Seconds, _levelResult.Par);
        _uiMediator.ShowCompletePopup(_levelResult.Progress);
    }

    public virtual void Exit() => _uiMediator.HideCompletePopup();

    public sealed class Factory : PerCallFactory<CompletedState>
    {
    }
}
