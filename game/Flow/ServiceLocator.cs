using Mergefall.Game.Model;
using Mergefall.Game.Progress;

namespace Mergefall.Game.Flow;

/// <summary>Static access to five services for the debug level actions, which the container does not reach.</summary>
public sealed class ServiceLocator
{
    public ServiceLocator(SaveSystem saveSystem, LevelLauncher levelLauncher, Config config, GameManager gameManager, LevelCreator levelCreator)
    {
        SaveSystem = saveSystem;
        LevelLauncher = levelLauncher;
        Config = config;
        GameManager = gameManager;
        LevelCreator = levelCreator;
    }

    public static SaveSystem? SaveSystem { get; set; }

    public static LevelLauncher? LevelLauncher { get; set; }

    public static Config? Config { get; set; }

    public static GameManager? GameManager { get; set; }

    public static LevelCreator? LevelCreator { get; set; }
}
