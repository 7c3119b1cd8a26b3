using Mergefall.Engine.Injection;
using Mergefall.Engine.Scene;
using Mergefall.Game.Board;
using Mergefall.Game.Model;

namespace Mergefall.Game.Progress;

/// <summary>Instantiates the level template of the saved slot through the container.</summary>
public sealed class LevelFactory
{
    public const string NullLevelMessage = "LevelPrefab is null";

    private readonly Container _container;
    private readonly SaveSystem _saveSystem;
    private readonly Config _config;

    public LevelFactory(Container container, SaveSystem saveSystem, Config config)
    {
        _container = container;
        _saveSystem = saveSystem;
        _config = config;
    }

    /// <summary>The new level object, or null when the template entry of the slot is empty.</summary>
    public SceneObject? Create()
    {
        var template = _config.LevelAssets.LevelPrefabs[_saveSystem.GetSaveData.LevelSortIndex];
        _container.Rebind(new LevelProgress());

        if (template is null)
        {
            // No component to bind: the previous binding of the level component stays until a level is built.
            _container.Stage.Errors.Error(NullLevelMessage);
            return null;
        }

        _container.Rebind(template);

        var level = _container.Instantiate(template);
        _container.Rebind(level.GetComponent<LevelPrefab>()!);
        _container.Inject(level);
        return level;
    }
}
