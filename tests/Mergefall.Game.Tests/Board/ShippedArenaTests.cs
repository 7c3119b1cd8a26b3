using System.Numerics;
using Mergefall.Engine.Physics;
using Mergefall.Engine.Scene;
using Mergefall.Game.Board;
using Mergefall.Game.Flow;
using Mergefall.Game.Model;

namespace Mergefall.Game.Tests.Board;

/// <summary>
/// The shipped arenas as their things meet them: each thing is born above the floor between the walls, wherever
/// in the spawn area it is drawn, and a thing dropped anywhere a drag can take it lands on the floor.
/// </summary>
public sealed class ShippedArenaTests
{
    private static readonly Config Shipped = ConfigLoader.Load(RepoContent.Folder, clips: RepoContent.Clips).Config;

    public static TheoryData<string> Arenas => [.. Shipped.LevelAssets.LevelPrefabs.Select(l => l!.Name)];

    /// <summary>The largest ball that holds a thing the level can spawn (top grades are only ever made by merges).</summary>
    private static float LargestSpawnedRadius =>
        Shipped.TypeThingsConfigs.SelectMany(c => c.Things.Take(c.Things.Count - 1)).Max(t => ThingFactory.RadiusOf(t!));

    [Theory]
    [MemberData(nameof(Arenas))]
    public void The_spawn_area_and_the_drag_area_lie_on_the_floor_clear_of_the_walls(string name)
    {
        var template = Shipped.LevelAssets.LevelPrefabs.First(l => l!.Name == name)!;
        var floor = Assert.Single(Boxes(template), b => b.Collider.Object.Name == "Floor");
        var walls = Boxes(template).Where(b => b != floor && b.Max.Y > floor.Max.Y).ToList();
        Assert.NotEmpty(walls);
        Assert.Equal(0f, floor.Max.Y, 2);

        var reach = LargestSpawnedRadius;
        var level = template.GetComponent<LevelPrefab>()!;
        var (min, max) = (level.SpawnMin, level.SpawnMax);
        Assert.True(min.Y >= reach, $"{name}: a thing born at height {min.Y} would start inside the floor");
        AssertOnFloorClearOfWalls("spawn area", min, max, reach);

        // A dropped thing falls from the drag area: its whole ball must come down on the floor, beside no wall.
        AssertOnFloorClearOfWalls(
            "drag area",
            new Vector3(BoardGeometry.DragMinX, 0f, BoardGeometry.DragMinZ),
            new Vector3(BoardGeometry.DragMaxX, 0f, BoardGeometry.DragMaxZ),
            reach);

        void AssertOnFloorClearOfWalls(string area, Vector3 low, Vector3 high, float margin)
        {
            Assert.True(
                low.X - margin >= floor.Min.X && high.X + margin <= floor.Max.X && low.Z - margin >= floor.Min.Z && high.Z + margin <= floor.Max.Z,
                $"{name}: the {area} x {low.X}..{high.X}, z {low.Z}..{high.Z} (with {margin:0.00} around it) is not on the floor x {floor.Min.X}..{floor.Max.X}, z {floor.Min.Z}..{floor.Max.Z}");
            foreach (var wall in walls)
            {
                var apart = low.X - margin >= wall.Max.X || high.X + margin <= wall.Min.X || low.Z - margin >= wall.Max.Z || high.Z + margin <= wall.Min.Z;
                Assert.True(apart, $"{name}: the {area} (with {margin:0.00} around it) reaches into {wall.Collider.Object.Name} at x {wall.Min.X}..{wall.Max.X}, z {wall.Min.Z}..{wall.Max.Z}");
            }
        }
    }

    /// <summary>The world box of every box collider in the arena, at the template's own pose.</summary>
    private static List<(BoxCollider Collider, Vector3 Min, Vector3 Max)> Boxes(SceneObject root)
    {
        var boxes = new List<BoxCollider>();
        root.GetComponentsInChildren(boxes);
        return [.. boxes.Select(collider =>
        {
            var toWorld = collider.Transform.LocalToWorld;
            var (min, max) = (new Vector3(float.MaxValue), new Vector3(float.MinValue));
            for (var corner = 0; corner < 8; corner++)
            {
                var sign = new Vector3((corner & 1) == 0 ? -0.5f : 0.5f, (corner & 2) == 0 ? -0.5f : 0.5f, (corner & 4) == 0 ? -0.5f : 0.5f);
                var world = Vector3.Transform(collider.Center + (collider.Size * sign), toWorld);
                (min, max) = (Vector3.Min(min, world), Vector3.Max(max, world));
            }

            return (collider, min, max);
        })];
    }
}
