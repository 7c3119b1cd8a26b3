/*
 * Tells the game manager on entry that the level is being played.
 */
using Mergefall.Engine.Injection;
using Mergefall.Game.Model;

namespace Mergefall.Game.Flow;

public class PlayingState : IState
{
    private readonly GameManager _gameManager;

    public PlayingState(GameManager gameManager) => _gameManager = gameManager;

    public virtual void Enter() => _gameManager.LevelPlaingEvent();

    /// <summary>
    /// Nothing to undo: unlike FailedState, Enter shows no popup here.
    /// </summary>
    public virtual void Exit()
    {
    }

    public sealed class Factory : PerCallFactory<PlayingState>
    {
    }
}
