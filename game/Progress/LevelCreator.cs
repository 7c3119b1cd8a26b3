using Mergefall.Engine.Scene;

using Mergefall.Game.Model;

namespace Mergefall.Game.Progress;

/// <summary>Owns the one level object that exists at a time and replaces it.</summary>
public sealed class LevelCreator : Component
{
    private SceneObject? _currentLevel;
    private LevelFactory? _levelFactory;

    /// <summary>The current level object; null before the first level and after an empty template entry.</summary>
    public SceneObject? CurrentLevel => _currentLevel;

    public LevelFactory? LevelFactory => _levelFactory;

    public void Construct(LevelFactory levelFactory) => _levelFactory = levelFactory;

    public void CreateLevel()
    {
        // Immediate, so the old level's teardown has run and none of its routines fires once the new one exists.
        if (_currentLevel is not null)
        {
            Stage.DestroyImmediate(_currentLevel);
        }

        _currentLevel = this.Required(_levelFactory).Create();
    }
}
