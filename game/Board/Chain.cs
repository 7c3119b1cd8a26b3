namespace Mergefall.Game.Board;

/// <summary>
/// A chain is the spawn set of one category that merges out into exactly one top-grade thing: its start grade
/// twice, then each grade above it up to the one below the top once.
/// </summary>
public static class Chain
{
    /// <summary>
    /// Chains in a level: the float product of coefficient and level index rounded to the nearest integer, halves to
    /// the even neighbour (2.5 gives 2, 3.5 gives 4), plus the minimum.
    /// </summary>
    public static int Count(float spawnCoefficient, int levelIndex, int minSpawnCategory)
    {
        var grown = spawnCoefficient * levelIndex;
        return (int)MathF.Round(grown, MidpointRounding.ToEven) + minSpawnCategory;
    }

    /// <summary>The highest start grade a chain of a category with <paramref name="gradeCount"/> grades can have.</summary>
    public static int HighestStartGrade(int gradeCount) => Math.Max(gradeCount - 2, 0);
}
