using System.Numerics;
using Mergefall.Engine.Scene;
using Mergefall.Game.Model;
using Mergefall.Game.Services;

namespace Mergefall.Game.Board;

/// <summary>
/// Decides, when a thing is let go, whether it merges with its nearest twin, and carries the merge out: both fly to
/// the merge point, the effect plays and one thing of the next grade takes their place. One merger serves the whole
/// program; each level binds it to itself when it starts.
/// </summary>
public class Merger
{
    /// <summary>Seconds a new top-grade thing hangs at the merge point before it is paid for and removed.</summary>
    public const float TopGradeHold = 1.5f;

    private readonly Config _config;
    private ThingFactory? _thingFactory;
    private LevelPrefab? _levelPrefab;

    public Merger(Config config) => _config = config;

    /// <summary>The level the merger is bound to: the one that started last.</summary>
    public LevelPrefab? Level => _levelPrefab;

    /// <summary>Raised with the category of the pair and the grade the merge makes, before the flights start.</summary>
    public event Action<int, int>? OnMerge;

    public void Init(LevelPrefab levelPrefab, ThingFactory thingFactory)
    {
        _levelPrefab = levelPrefab;
        _thingFactory = thingFactory;
    }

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
        if (gradeIndex >= _config.TypeThingsConfigs[typeIndex].Things.Length)
        {
            return false;
        }

        OnMerge?.Invoke(typeIndex, gradeIndex);

        var spawnPos = BoardGeometry.MergePoint(thing.Transform.Position, nearThing.Transform.Position);
        var level = _levelPrefab!;
        thing.MoveToMerge(spawnPos + BoardGeometry.FlightSideOffset, spawnPos, () => thing.DestroyThing(0));
        nearThing.MoveToMerge(spawnPos - BoardGeometry.FlightSideOffset, spawnPos, () => TwinArrived(level, nearThing, spawnPos, typeIndex, gradeIndex));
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
        foreach (var other in _levelPrefab!.Things)
        {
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

    private void TwinArrived(LevelPrefab level, Thing nearThing, Vector3 spawnPos, int typeIndex, int gradeIndex)
    {
        nearThing.DestroyThing(0);
        var stage = level.Stage!;
        var particle = _config.LevelAssets.MergeParticle;
        if (particle is not null)
        {
            stage.Instantiate(particle, spawnPos, Quaternion.Identity, level.Transform);
        }

        SoundEffects.In(stage)?.PlayMerge();

        var category = _config.TypeThingsConfigs[typeIndex];
        var created = _thingFactory!.Create(category.Things[gradeIndex]!, spawnPos, Euler.ToQuaternion(category.MergeRotation), level, typeIndex, gradeIndex);
        level.Things.Add(created);
        if (gradeIndex + 1 == category.Things.Length)
        {
            created.DestroyThing(TopGradeHold);
        }
    }
}
