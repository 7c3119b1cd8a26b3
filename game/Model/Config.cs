using Mergefall.Game.UI;

namespace Mergefall.Game.Model;

/// <summary>The configuration asset: every authored tuning value of the game, read-only at run time.</summary>
public sealed class Config
{
    public LevelAssets LevelAssets = new();
    public TutorialType TutorialType;
    public AudioAssets AudioAssets = new();
    public MergeThingsConfig[] TypeThingsConfigs = [];
    public BuyingPanel? BuyingPanelPrefab;
    public MergeTimeConfig MergeTimeConfig = new();
}
