using Mergefall.Engine.Scene;

namespace Mergefall.Game.Model;

public sealed class LevelAssets
{
    /// <summary>The level templates in play order, each carrying a LevelPrefab; the position is the level slot.</summary>
    public List<SceneObject?> LevelPrefabs = [];
    public SceneObject? MergeParticle;
    public SceneObject? MissionParticle;
    public SceneObject? MissionTrailParticle;
    /// <summary>The hand of the tutorial level, carrying a Hand3DTutorial.</summary>
    public SceneObject? Hand3DTutorial;
    public float SpawnCoefficient;
    public int MinSpawnCategory;
    /// <summary>The HUD icon of one mission, carrying a MissionIcon.</summary>
    public SceneObject? MissionIcon;
}
