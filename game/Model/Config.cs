using Mergefall.Engine.Scene;

namespace Mergefall.Game.Model;

/// <summary>
/// The configuration asset: every authored tuning value of the game. It and its records are set only as they are
/// made (the content reader fills them as it reads), and its lists are read-only, so nothing changes them at run time.
/// </summary>
public sealed record Config
{
    public LevelAssets LevelAssets { get; init; } = new();

    public TutorialType TutorialType { get; init; }

    public AudioAssets AudioAssets { get; init; } = new();

    public IReadOnlyList<MergeThingsConfig> TypeThingsConfigs { get; init; } = [];

    /// <summary>The template of one shop entry, carrying a BuyingPanel.</summary>
    public SceneObject? BuyingPanelPrefab { get; init; }

    public MergeTimeConfig MergeTimeConfig { get; init; } = new();
}
