using System.Numerics;
using Mergefall.Game.Model;

namespace Mergefall.Game.Board;

/// <summary>Pairs of twins on a board: two things of one category and grade below the top that could merge now.</summary>
public static class TwinPairs
{
    /// <summary>Whether <paramref name="other"/> could merge with <paramref name="thing"/>: the merge rule without the distance.</summary>
    public static bool AreTwins(Thing thing, Thing other) =>
        other != thing && !thing.IsMerging && !other.IsMerging && thing.Body is not null && other.Body is not null
        && other.CategoryIndex == thing.CategoryIndex && other.GradeIndex == thing.GradeIndex;

    /// <summary>The closest two things that would merge if one were dropped on the other; false when the board has none.</summary>
    public static bool FindNearest(IReadOnlyList<Thing> things, Config config, out Thing first, out Thing second)
    {
        ArgumentNullException.ThrowIfNull(things);
        ArgumentNullException.ThrowIfNull(config);
        first = null!;
        second = null!;
        var best = float.PositiveInfinity;
        for (var i = 0; i < things.Count; i++)
        {
            var a = things[i];
            if (a.IsMerging || a.Body is null || a.GradeIndex + 1 >= config.TypeThingsConfigs[a.CategoryIndex].Things.Count)
            {
                continue;
            }

            for (var j = i + 1; j < things.Count; j++)
            {
                var b = things[j];
                if (!AreTwins(a, b))
                {
                    continue;
                }

                var distance = Vector3.DistanceSquared(a.Transform.Position, b.Transform.Position);
                if (distance < best)
                {
                    best = distance;
                    first = a;
                    second = b;
                }
            }
        }

        return first is not null;
    }
}
