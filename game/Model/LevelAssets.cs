using Mergefall.Engine.Scene;
using Mergefall.Game.Board;
using Mergefall.Game.Tutorials;
using Mergefall.Game.UI;

namespace Mergefall.Game.Model;

public sealed class LevelAssets
{
    /// <summary>The level templates in play order; the position is the level slot.</summary>
    public List<LevelPrefab?> LevelPrefabs = [];
    public SceneObject? MergeParticle;
    public SceneObject? MissionParticle;
    public SceneObject? MissionTrailParticle;
    public Hand3DTutorial? Hand3DTutorial;
    public float SpawnCoefficient;
    public int MinSpawnCategory;
    public MissionIcon? MissionIcon;
}
