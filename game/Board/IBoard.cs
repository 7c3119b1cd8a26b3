using System.Numerics;
using Mergefall.Game.UI;

namespace Mergefall.Game.Board;

/// <summary>
/// The board of the running level, as its things, the merge rules and the merge coach see it: they read the things
/// and the mission icons, and report the two events that change the board; the level alone adds and removes things.
/// </summary>
public interface IBoard
{
    /// <summary>Every live thing of the level, flying ones included, in the order they came.</summary>
    IReadOnlyList<Thing> Things { get; }

    IReadOnlyList<MissionIcon> MissionIcons { get; }

    /// <summary>True when the level laid out the tutorial pair instead of its chains.</summary>
    bool IsTutorialLevel { get; }

    /// <summary>True once the level's object is gone.</summary>
    bool IsDestroyed { get; }

    /// <summary>Two things of <paramref name="categoryIndex"/> met at <paramref name="point"/>: one of <paramref name="gradeIndex"/> takes their place.</summary>
    void PairMerged(int categoryIndex, int gradeIndex, Vector3 point);

    /// <summary>A thing's leaving routine has ended: it is off the board, paid for <paramref name="multiplier"/> times if of the top grade.</summary>
    void ThingLeft(Thing thing, int multiplier);
}
