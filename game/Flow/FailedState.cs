/*
 * Tells the game manager that the level failed, then keeps the failed popup up from Enter until
 * Exit.
 */
using Mergefall.Engine.Injection;
using Mergefall.Game.Model;
using Mergefall.Game.UI;

namespace Mergefall.Game.Flow;

public class FailedState : IState
{
    private readonly GameManager _gameManager;
    private readonly UIMediator _uiMediator;

    public FailedState(GameManager gameManager, UIMediator uiMediator)
    {
        _gameManager = gameManager;
        _uiMediator = uiMediator;
    }

    public virtual void Enter()
    {
        // Comes before the popup, so if this call throws, no popup is left on screen.
        _gameManager.LevelFailedEvent();
        _uiMediator.ShowFailedPopup();
    }

    public virtual void Exit() => _uiMediator.HideFailedPopup();

    public sealed class Factory : PerCallFactory<FailedState>
    {
    }
}
