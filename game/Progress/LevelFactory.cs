using Mergefall.Engine.Injection;
using Mergefall.Engine.Scene;
using Mergefall.Game.Board;
using Mergefall.Game.Model;

namespace Mergefall.Game.Progress;

/// <summary>
/// Instantiates the level template of the saved slot in a container scope of its own, which binds the new level's
/// <see cref="LevelPrefab"/> and a new <see cref="LevelProgress"/> for the level's components and ends when the next
/// level is built.
/// </summary>
public sealed class LevelFactory
{
    public const string NullLevelMessage = "LevelPrefab is null";

    private readonly Container _container;
    private readonly SaveSystem _saveSystem;
    private readonly Config _config;
    private Container? _levelScope;

    public LevelFactory(Container container, SaveSystem saveSystem, Config config)
    {
        _container = container;
        _saveSystem = saveSystem;
        _config = config;
    }

    /// <summary>The scope of the level built last; null before the first level and after an empty template entry.</summary>
    public Container? LevelScope => _levelScope;

    /// <summary>The new level object, or null when the template entry of the slot is empty.</summary>
    public SceneObject? Create()
    {
        // The level this scope served has been destroyed by now.
        _levelScope?.Dispose();
        _levelScope = null;

        var template = _config.LevelAssets.LevelPrefabs[_saveSystem.GetSaveData.LevelSortIndex];
        if (template is null)
        {
            _container.Stage.Errors.Error(NullLevelMessage);
            return null;
        }

        var scope = _container.CreateScope();
        scope.Bind(new LevelProgress());
        var level = _container.Stage.Instantiate(template);
        scope.Bind(level.GetComponent<LevelPrefab>() ?? throw new InvalidOperationException($"The level template \"{template.Name}\" has no LevelPrefab."));
        scope.Inject(level);
        _levelScope = scope;
        return level;
    }
}
