using System.Globalization;
using System.Numerics;
using Mergefall.Engine.Physics;
using Mergefall.Engine.Rendering;
using Mergefall.Engine.Scene;
using Mergefall.Engine.UI;
using Mergefall.Game.Board;
using Mergefall.Game.Tutorials;
using Mergefall.Game.UI;

namespace Mergefall.Game.Flow;

/// <summary>
/// What a level template may hold, and what makes its arena one a level can be played to the end in: one
/// <see cref="LevelPrefab"/> on its root and nothing of another kind, room for a pair at once, a spawn area inside the
/// arena box with a floor under it and a wall on each side of it. The arena is the level's box from
/// <see cref="LevelPrefab.ArenaMin"/> to <see cref="LevelPrefab.ArenaMax"/>, the one a thing is put back from; its
/// colliders, measured by their bounds as the template stands (where a level stands when it is built), must hold a
/// thing inside that box.
/// </summary>
/// <remarks>
/// A content check cannot prove every level completes, but each of these made levels that never did: things born
/// outside the box, or falling through a floor or past a wall that stands outside it, are put back for ever, a thing wider than the arena
/// is pushed out of it at every step, and an arena holding one thing at a time has nothing to merge it with.
/// </remarks>
internal static class LevelTemplateRules
{
    private static readonly Type[] OtherKinds =
        [typeof(Thing), typeof(MissionIcon), typeof(Hand3DTutorial), typeof(BuyingPanel), typeof(Camera), typeof(RectTransform), typeof(Canvas)];

    private static readonly Type[] Levels = [typeof(LevelPrefab)];

    // A wall turned or scaled has bounds a rounding away from where its numbers put it.
    private const float Slack = 0.001f;

    /// <summary>Why <paramref name="template"/> cannot be a level, or null when it can.</summary>
    public static string? WhyNot(SceneObject template)
    {
        if (template.GetComponent<LevelPrefab>() is not { } level)
        {
            return null;
        }

        if (template.GetComponents<LevelPrefab>().Length > 1)
        {
            return $"has {template.GetComponents<LevelPrefab>().Length} LevelPrefab components on its root; a level runs as one";
        }

        if (TemplateTree.FindBelowRoot(template, Levels) is { } inner)
        {
            return $"has a LevelPrefab below its root (on \"{TemplateTree.PathOf(inner.Object, template)}\"); a level runs from its root alone";
        }

        if (TemplateTree.Holds(template, OtherKinds) is { } foreign)
        {
            return $"is not a level template: it holds a {foreign}";
        }

        // Things are made as children of the level's root and would take its scale.
        if (template.Transform.LocalScale != Vector3.One)
        {
            return string.Create(CultureInfo.InvariantCulture, $"has a scale of {template.Transform.LocalScale} on its root, which every thing made in it would take; a level's root keeps the scale <1, 1, 1>");
        }

        if (level.Capacity == 1)
        {
            return "holds one thing at a time (_capacity 1), and a merge takes two; give 0 for no limit or 2 and up";
        }

        // A spawn area turned inside out would draw every thing outside it, on whichever side the numbers fall.
        var (min, max) = (level.SpawnMin, level.SpawnMax);
        if (!(min.X <= max.X && min.Y <= max.Y && min.Z <= max.Z))
        {
            return string.Create(CultureInfo.InvariantCulture, $"has a spawn area from {min} to {max}, inside out");
        }

        // A thing born outside the arena box would be put back where it was born, for ever.
        var (low, high) = (level.ArenaMin, level.ArenaMax);
        if (!(low.X <= min.X && low.Y <= min.Y && low.Z <= min.Z && max.X <= high.X && max.Y <= high.Y && max.Z <= high.Z))
        {
            return string.Create(CultureInfo.InvariantCulture, $"has a spawn area from {min} to {max} that is not inside its arena box from {low} to {high}");
        }

        return WhyNoArena(template, min, max, low, high);
    }

    /// <summary>
    /// The room a thing has across the arena of <paramref name="template"/>: the least distance between its facing
    /// walls; infinite when the template has no arena this check can measure (it was refused already).
    /// </summary>
    public static float Room(SceneObject template)
    {
        if (template.GetComponent<LevelPrefab>() is not { } level)
        {
            return float.PositiveInfinity;
        }

        var colliders = Colliders(template);
        if (FloorTop(colliders, level.SpawnMin, level.SpawnMax, level.ArenaMin) is not { } floor
            || Sides(colliders, level.SpawnMin, level.SpawnMax, floor, level.ArenaMin, level.ArenaMax) is not ({ } west, { } east, { } south, { } north))
        {
            return float.PositiveInfinity;
        }

        return MathF.Min(east - west, north - south);
    }

    private static string? WhyNoArena(SceneObject template, Vector3 min, Vector3 max, Vector3 low, Vector3 high)
    {
        var colliders = Colliders(template);

        // A thing born inside a wall is thrown out of it, over the other walls as often as not.
        foreach (var (collider, bounds) in colliders)
        {
            if (bounds.Min.X < max.X && bounds.Max.X > min.X && bounds.Min.Y < max.Y && bounds.Max.Y > min.Y && bounds.Min.Z < max.Z && bounds.Max.Z > min.Z)
            {
                return $"has its spawn area from {Vector(min)} to {Vector(max)} running into the {collider.GetType().Name} on \"{Name(collider, template)}\"";
            }
        }

        var floor = FloorTop(colliders, min, max, low);
        if (floor is null)
        {
            return string.Create(CultureInfo.InvariantCulture, $"has no floor under its spawn area: no collider spans x {min.X} to {max.X} and z {min.Z} to {max.Z} with its top below the area and at or above the arena box's bottom, {low.Y}, below which a thing is put back");
        }

        var (west, east, south, north) = Sides(colliders, min, max, floor.Value, low, high);
        string[] missing = [.. new[] { (west, "-x"), (east, "+x"), (south, "-z"), (north, "+z") }.Where(side => side.Item1 is null).Select(side => side.Item2)];
        if (missing.Length > 0)
        {
            var sides = missing.Length == 1 ? missing[0] : string.Join(", ", missing[..^1]) + " and " + missing[^1];
            return $"has no wall on its {sides} side{(missing.Length == 1 ? "" : "s")} between the spawn area and the face of its arena box: a thing that gets past leaves the box, is put back into the spawn area, and leaves it again for ever";
        }

        return null;
    }

    /// <summary>The height of the highest collider top under the whole of the spawn area, at or above the arena box's bottom.</summary>
    private static float? FloorTop(List<(Collider Collider, (Vector3 Min, Vector3 Max) Bounds)> colliders, Vector3 min, Vector3 max, Vector3 low)
    {
        float? top = null;
        foreach (var (_, bounds) in colliders)
        {
            if (bounds.Min.X <= min.X && bounds.Max.X >= max.X && bounds.Min.Z <= min.Z && bounds.Max.Z >= max.Z
                && bounds.Max.Y <= min.Y && bounds.Max.Y >= low.Y - Slack)
            {
                top = MathF.Max(top ?? float.MinValue, bounds.Max.Y);
            }
        }

        return top;
    }

    /// <summary>
    /// The inner face of the nearest wall on each side of the spawn area, null for a side with none: a wall is a
    /// collider beyond the area on that side, spanning the area's whole width along the side, rising above the floor,
    /// with its inner face inside the arena box, where a thing stopped by it is still in the box.
    /// </summary>
    private static (float? West, float? East, float? South, float? North) Sides(List<(Collider Collider, (Vector3 Min, Vector3 Max) Bounds)> colliders, Vector3 min, Vector3 max, float floor, Vector3 low, Vector3 high)
    {
        float? east = null, west = null, north = null, south = null;
        foreach (var (_, b) in colliders)
        {
            if (b.Max.Y <= floor)
            {
                continue;
            }

            var spansZ = b.Min.Z <= min.Z && b.Max.Z >= max.Z;
            var spansX = b.Min.X <= min.X && b.Max.X >= max.X;
            if (spansZ && b.Min.X >= max.X && b.Min.X <= high.X + Slack)
            {
                east = MathF.Min(east ?? float.MaxValue, b.Min.X);
            }

            if (spansZ && b.Max.X <= min.X && b.Max.X >= low.X - Slack)
            {
                west = MathF.Max(west ?? float.MinValue, b.Max.X);
            }

            if (spansX && b.Min.Z >= max.Z && b.Min.Z <= high.Z + Slack)
            {
                north = MathF.Min(north ?? float.MaxValue, b.Min.Z);
            }

            if (spansX && b.Max.Z <= min.Z && b.Max.Z >= low.Z - Slack)
            {
                south = MathF.Max(south ?? float.MinValue, b.Max.Z);
            }
        }

        return (west, east, south, north);
    }

    private static List<(Collider Collider, (Vector3 Min, Vector3 Max) Bounds)> Colliders(SceneObject template) =>
        [.. TemplateTree.All<Collider>(template).Where(c => IsActive(c.Object)).Select(c => (c, c.WorldBounds))];

    private static bool IsActive(SceneObject obj)
    {
        for (var at = obj.Transform; at is not null; at = at.Parent)
        {
            if (!at.Object.ActiveSelf)
            {
                return false;
            }
        }

        return true;
    }

    private static string Name(Collider collider, SceneObject template) =>
        collider.Object == template ? template.Name : TemplateTree.PathOf(collider.Object, template);

    private static string Vector(Vector3 v) => string.Create(CultureInfo.InvariantCulture, $"[{v.X}, {v.Y}, {v.Z}]");
}
