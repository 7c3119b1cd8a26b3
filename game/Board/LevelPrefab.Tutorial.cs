namespace Mergefall.Game.Board;

/// <summary>What the level tells others about the first-merge tutorial.</summary>
public partial class LevelPrefab
{
    /// <summary>
    /// True from the level's creation until the first merge of the game when it lays out the tutorial pair with its
    /// hand: known before the level starts, so the cursor tutorial can stay away from its first frame.
    /// </summary>
    public bool ShowsFirstMergeHand =>
        _saveSystem is { } saveSystem && !saveSystem.GetSaveData.IsTutorialComplete && _config?.LevelAssets.Hand3DTutorial is not null;
}
