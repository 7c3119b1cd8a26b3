using Mergefall.Engine.Scene;
using Mergefall.Game.Flow;
using Mergefall.Game.Progress;
using Mergefall.Game.UI;

namespace Mergefall.Game.Board;

/// <summary>
/// The component at the root of every level template; it runs the level. The play itself comes with the board:
/// for now it keeps what the container hands it.
/// </summary>
public class LevelPrefab : Component
{
    protected ThingFactory? _thingFactory;
    protected Config? _config;
    protected Merger? _merger;
    protected GameManager? _gameManager;
    protected SaveSystem? _saveSystem;
    protected UIMediator? _uiMediator;

    /// <summary>How many times the container has injected this component.</summary>
    public int ConstructCount { get; private set; }

    public void Construct(ThingFactory thingFactory, Config config, Merger merger, GameManager gameManager, SaveSystem saveSystem, UIMediator uiMediator)
    {
        _thingFactory = thingFactory;
        _config = config;
        _merger = merger;
        _gameManager = gameManager;
        _saveSystem = saveSystem;
        _uiMediator = uiMediator;
        ConstructCount++;
    }
}
