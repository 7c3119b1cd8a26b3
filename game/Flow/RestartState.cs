using Mergefall.Engine.Injection;
using Mergefall.Game.Model;
using Mergefall.Game.Progress;
using Mergefall.Game.UI;

namespace Mergefall.Game.Flow;

/// <summary>Runs like a start, but rebuilds the level in the slot already chosen.</summary>
public class RestartState : StartedState
{
    public RestartState(GameManager gameManager, LevelLauncher levelLauncher, UIMediator uiMediator, SaveSystem saveSystem)
        : base(gameManager, levelLauncher, uiMediator, saveSystem)
    {
    }

    public override void LevelStart() => _levelLauncher.RestartLevel();

    public new sealed class Factory : PerCallFactory<RestartState>
    {
    }
}
