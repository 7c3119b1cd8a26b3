using System.Numerics;
using Mergefall.Game.Model;
using Mergefall.Game.Services;

namespace Mergefall.Game.Board;

/// <summary>
/// Decides, when a thing is let go, whether it merges with its nearest twin, and carries the merge out: both fly to
/// the merge point, and when they meet the board makes one thing of the next grade in their place. One merger serves
/// the whole program; each level binds it to its board when it starts.
/// </summary>
public class Merger
{
    /// <summary>Seconds a new top-grade thing hangs at the merge point before it is paid for and removed.</summary>
    public const float TopGradeHold = 1.5f;

    private readonly Config _config;
    private readonly SoundEffects? _soundEffects;
    private IBoard? _board;

    /// <param name="soundEffects">Sounds the meeting of a pair; silent when absent.</param>
    public Merger(Config config, SoundEffects? soundEffects = null)
    {
        _config = config;
        _soundEffects = soundEffects;
    }

    /// <summary>The board the merger is bound to: that of the level that started last.</summary>
    public IBoard? Board => _board;

    /// <summary>Raised with the category of the pair and the grade the merge makes, before the flights start.</summary>
    public event Action<int, int>? OnMerge;

    public void Init(IBoard board) => _board = board;

    /// <summary>True when a merge with a twin of <paramref name="thing"/> has started.</summary>
    public bool Merge(Thing thing)
    {
        var nearThing = FindTwin(thing);
        if (nearThing is null)
        {
            return false;
        }

        var typeIndex = thing.CategoryIndex;
        var gradeIndex = thing.GradeIndex + 1;
        if (gradeIndex >= _config.TypeThingsConfigs[typeIndex].Things.Count)
        {
            return false;
        }

        OnMerge?.Invoke(typeIndex, gradeIndex);

        var spawnPos = BoardGeometry.MergePoint(thing.Transform.Position, nearThing.Transform.Position);
        var board = BoundBoard;
        thing.MoveToMerge(spawnPos + BoardGeometry.FlightSideOffset, spawnPos, () => thing.DestroyThing(0));
        nearThing.MoveToMerge(spawnPos - BoardGeometry.FlightSideOffset, spawnPos, () => TwinArrived(board, nearThing, spawnPos, typeIndex, gradeIndex));
        return true;
    }

    /// <summary>
    /// The nearest thing of the same category and grade strictly within the merge distance; the first in the level's
    /// list wins a tie. Things already flying to a merge point are passed over.
    /// </summary>
    private Thing? FindTwin(Thing thing)
    {
        var position = thing.Transform.Position;
        Thing? nearest = null;
        var nearestDistance = float.PositiveInfinity;
        var things = BoundBoard.Things;
        for (var i = 0; i < things.Count; i++)
        {
            var other = things[i];
            if (other == thing || other.IsMerging || other.GradeIndex != thing.GradeIndex || other.CategoryIndex != thing.CategoryIndex)
            {
                continue;
            }

            var distance = Vector3.Distance(other.Transform.Position, position);
            if (distance < BoardGeometry.MergeDistance && distance < nearestDistance)
            {
                nearest = other;
                nearestDistance = distance;
            }
        }

        return nearest;
    }

    private IBoard BoundBoard => _board ?? throw new InvalidOperationException("The merger is used before a level bound it to its board.");

    private void TwinArrived(IBoard board, Thing nearThing, Vector3 spawnPos, int typeIndex, int gradeIndex)
    {
        nearThing.DestroyThing(0);
        _soundEffects?.PlayMerge();
        board.PairMerged(typeIndex, gradeIndex, spawnPos);
    }
}
