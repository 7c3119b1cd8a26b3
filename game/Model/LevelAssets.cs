using Mergefall.Engine.Scene;

namespace Mergefall.Game.Model;

public sealed record LevelAssets
{
    /// <summary>The level templates in play order, each carrying a LevelPrefab; the position is the level slot.</summary>
    public IReadOnlyList<SceneObject?> LevelPrefabs { get; init; } = [];

    public SceneObject? MergeParticle { get; init; }

    public SceneObject? MissionParticle { get; init; }

    public SceneObject? MissionTrailParticle { get; init; }

    /// <summary>The hand of the tutorial level, carrying a Hand3DTutorial.</summary>
    public SceneObject? Hand3DTutorial { get; init; }

    public float SpawnCoefficient { get; init; }

    public int MinSpawnCategory { get; init; }

    /// <summary>The HUD icon of one mission, carrying a MissionIcon.</summary>
    public SceneObject? MissionIcon { get; init; }
}
