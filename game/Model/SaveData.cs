namespace Mergefall.Game.Model;

/// <summary>
/// The player's progress as it stands: a record no one can change. The save system holds the current one and
/// replaces it, saving, at every change. The property order is the key order of the stored JSON.
/// </summary>
public sealed record SaveData
{
    public int LevelIndex { get; init; }

    public int LevelSortIndex { get; init; }

    public int Money { get; init; }

    public bool IsTutorialComplete { get; init; }

    public IReadOnlyList<int> BoughtCategoryIndex { get; init; } = [0];
}
