namespace Mergefall.Game.Model;

/// <summary>The player's progress. The field order is the key order of the stored JSON.</summary>
public sealed class SaveData
{
    public int LevelIndex;
    public int LevelSortIndex;
    public int Money;
    public bool IsTutorialComplete;
    public List<int> BoughtCategoryIndex = [0];
}
