using Mergefall.Engine.Scene;

namespace Mergefall.Game.Model;

/// <summary>The configuration asset: every authored tuning value of the game, read-only at run time.</summary>
public sealed class Config
{
    public LevelAssets LevelAssets = new();
    public TutorialType TutorialType;
    public AudioAssets AudioAssets = new();
    public MergeThingsConfig[] TypeThingsConfigs = [];
    /// <summary>The template of one shop entry, carrying a BuyingPanel.</summary>
    public SceneObject? BuyingPanelPrefab;
    public MergeTimeConfig MergeTimeConfig = new();
}
