using Mergefall.Engine.Injection;

namespace Mergefall.Game.Flow;

public class PlayingState : IState
{
    private readonly GameManager _gameManager;

    public PlayingState(GameManager gameManager) => _gameManager = gameManager;

    public virtual void Enter() => _gameManager.LevelPlaingEvent();

    public virtual void Exit()
    {
    }

    public sealed class Factory : PerCallFactory<PlayingState>
    {
    }
}
