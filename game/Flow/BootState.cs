/*
 * Passes straight through start-up: entering reports the boot, loads the save and at once asks the
 * game manager for the started state.
 */
using Mergefall.Engine.Injection;
using Mergefall.Game.Model;

namespace Mergefall.Game.Flow;

public class BootState : IState
{
    private readonly GameManager _gameManager;
    private readonly SaveSystem _saveSystem;

    public BootState(GameManager gameManager, SaveSystem saveSystem)
    {
        _gameManager = gameManager;
        _saveSystem = saveSystem;
    }

    public virtual void Enter()
    {
        _gameManager.BootEvent();
        _saveSystem.Load();
        // Comes last, so the load call has returned before the next state is entered.
        _gameManager.Enter(State.Started);
    }

    public virtual void Exit()
    {
    }

    public sealed class Factory : PerCallFactory<BootState>
    {
    }
}
