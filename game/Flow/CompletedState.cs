/*
 * Handles a finished level: entering reports it, advances the save and shows the complete popup,
 * which leaving hides again.
 */
using Mergefall.Engine.Injection;
using Mergefall.Game.Model;
using Mergefall.Game.UI;

namespace Mergefall.Game.Flow;

public class CompletedState : IState
{
    private readonly GameManager _gameManager;
    private readonly SaveSystem _saveSystem;
    private readonly UIMediator _uiMediator;

    public CompletedState(GameManager gameManager, SaveSystem saveSystem, UIMediator uiMediator)
    {
        _gameManager = gameManager;
        _saveSystem = saveSystem;
        _uiMediator = uiMediator;
    }

    public virtual void Enter()
    {
        _gameManager.LevelCompleteEvent();
        // Runs on entry, after the report and before the popup, so progress does not depend on how
        // the popup is left.
        _saveSystem.AdvanceLevel();
        _uiMediator.ShowCompletePopup(1.0f);
    }

    public virtual void Exit() => _uiMediator.HideCompletePopup();

    public sealed class Factory : PerCallFactory<CompletedState>
    {
    }
}
