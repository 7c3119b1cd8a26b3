/*
 * Plays on the shipped arenas with real physics and the game's own camera to check that things can
 * be picked up wherever they lie, and that a thing out of reach is returned to the spawn area.
 * Start writes a save that selects an arena, builds the game on a headless host and wraps both in
 * ShippedGame, whose helpers add things and drive the pointer. A test then clears the board,
 * places its own things, runs frames and looks at where they ended up. The shipped configuration
 * is loaded once and shared by all cases.
 */
using System.Numerics;
using Mergefall.Engine.Core;
using Mergefall.Engine.Hosting;
using Mergefall.Engine.Scene;
using Mergefall.Engine.Storage;
using Mergefall.Game.Board;
using Mergefall.Game.Flow;
using Mergefall.Game.Model;
using Mergefall.Game.Progress;

namespace Mergefall.Game.Tests.Board;

/// <summary>
/// Every place a thing can come to rest in the shipped arenas can be reached with the pointer through the game's own
/// camera: against each wall, in each corner, on top of another thing. The walls' colliders stand far taller than
/// what is drawn of them, so a press must pass through them to the thing the player sees.
/// </summary>
[Collection(ProcessStateCollection.Name)]
public sealed class ShippedArenaReachTests
{
    private static readonly Config Shipped = ConfigLoader.Load(RepoContent.Folder, clips: RepoContent.Clips).Config;

    /// <summary>
    /// Gives one test case per entry in LevelPrefabs, so a newly shipped arena is covered without
    /// touching the tests.
    /// </summary>
    public static TheoryData<int> Slots => [.. Enumerable.Range(0, Shipped.LevelAssets.LevelPrefabs.Count)];

    /// <summary>Directions to push a thing in until it rests against a wall (one axis) or in a corner (both).</summary>
    private static readonly (string Where, Vector2 Push)[] Spots =
    [
        ("the near wall", new(0f, 1f)),
        ("the far wall", new(0f, -1f)),
        ("the east wall", new(1f, 0f)),
        ("the west wall", new(-1f, 0f)),
        ("the near east corner", new(1f, 1f)),
        ("the near west corner", new(-1f, 1f)),
        ("the far east corner", new(1f, -1f)),
        ("the far west corner", new(-1f, -1f)),
    ];

    [Theory]
    [MemberData(nameof(Slots))]
    public void A_thing_resting_against_any_wall_or_in_any_corner_is_picked_up_by_a_press_where_it_shows(int slot)
    {
        var game = Start(slot);
        var level = game.Level;
        var failures = new List<string>();
        foreach (var (category, grade) in SmallestAndLargest())
        {
            foreach (var (where, push) in Spots)
            {
                ClearBoard(game);
                // Starts the thing part of the way from the board's middle (0.25, 1) towards the
                // wall: a push of (1, 1) puts it at x 3.25, z 7. The velocity below carries it the
                // rest of the way. Push.Y stands for world Z throughout.
                var thing = game.Add(category, grade, new Vector3(0.25f + (push.X * 3f), 1.5f, 1f + (push.Y * 6f)));
                thing.Body!.Velocity = new Vector3(push.X * 12f, 0f, push.Y * 12f);
                game.Host.RunSeconds(2.5f);
                var rest = thing.Transform.Position;
                var inner = InnerFaceDistance(level, rest, push);
                // Guards the setup: if the thing stopped short of the wall, a successful pick
                // would prove nothing about reaching it there. The limit includes the radius
                // because the distance is measured from the thing's centre.
                Assert.True(inner < 0.8f + thing.Radius, $"{where}: the thing came to rest {inner:0.00} from the wall at {rest}, not against it");

                var target = new Vector3(0.25f, 0f, 1f);
                game.Drag(thing, target);
                game.Host.RunSeconds(1.5f);
                var after = thing.Transform.Position;
                // Whether the press took hold is judged by the result: only a thing that was
                // dragged lies within 0.5 of the target. Height is left out, as the thing has
                // dropped to the floor by then.
                if (Vector2.Distance(new Vector2(after.X, after.Z), new Vector2(target.X, target.Z)) > 0.5f)
                {
                    // Collected instead of asserted, so that one run lists all the spots that fail
                    // in this arena.
                    failures.Add($"{level.Object.Name} {where}: {thing.Object.Name} at {rest} was not picked up (it lies at {after})");
                }
            }
        }

        Assert.Empty(failures);
        // Shows that the drags did the moving. Had the level put a thing back by itself, the thing
        // could have ended near the target without being picked up.
        Assert.Equal(0, level.ThingsPutBack);
        Assert.Empty(game.Stage.Errors.Entries);
    }

    [Fact]
    public void A_thing_lying_on_another_is_picked_up_rather_than_the_one_beneath()
    {
        var game = Start(0);
        ClearBoard(game);
        var (category, grade) = SmallestAndLargest()[1];
        var below = game.Add(category, grade, new Vector3(0.25f, 1f, 1f));
        game.Host.RunSeconds(1.5f);
        // Two radii separate the centres of touching balls, so the extra 0.2 keeps the two things
        // from overlapping when the upper one is added.
        var top = game.Add(category, grade, below.Transform.Position + new Vector3(0f, (below.Radius * 2f) + 0.2f, 0f));
        BoardScene.Pin(top, top.Transform.Position);

        // Asks the picker directly instead of dragging, since the question is which of two things
        // in line with the pointer it returns.
        Assert.True(game.Host.ShapePointer.TryPick(game.ScreenOf(top.Transform.Position), out var hit));
        Assert.Same(top.Object, hit.Collider.Object);
    }

    [Theory]
    [InlineData("through the near wall", 0.25f, 0.5f, 9.6f)]
    [InlineData("through the east wall", 5.4f, 0.5f, 1f)]
    [InlineData("inside the floor", 0.25f, -0.1f, 1f)]
    [InlineData("out of view above the camera", 0.25f, 30f, 1f)]
    public void A_thing_where_it_cannot_be_reached_is_put_back_at_once(string where, float x, float y, float z)
    {
        var game = Start(0);
        ClearBoard(game);
        var (category, grade) = SmallestAndLargest()[0];
        var thing = game.Add(category, grade, new Vector3(0.25f, 1f, 1f));
        // Sets the body's position directly, which takes it past walls and floor without a
        // collision on the way. With the velocity cleared, it cannot travel back by itself.
        thing.Body!.Position = new Vector3(x, y, z);
        thing.Body.Velocity = Vector3.Zero;

        // A single frame is all the level gets, which is what "at once" means here.
        game.Host.RunFrame();

        var p = thing.Transform.Position;
        var level = game.Level;
        Assert.True(p.X >= level.SpawnMin.X && p.X <= level.SpawnMax.X && p.Z >= level.SpawnMin.Z && p.Z <= level.SpawnMax.Z, $"{where}: still at {p}");
        // Exactly one return: the thing was not counted while it lay in its valid starting place,
        // nor twice after it was moved.
        Assert.Equal(1, level.ThingsPutBack);
    }

    private static ShippedGame Start(int slot)
    {
        // The stage's generator and the one behind Extended are seeded separately; leaving out
        // either would let its draws differ from run to run.
        var stage = new Stage(random: new GameRandom(7));
        Extended.Reseed(7);
        var host = new HeadlessHost(stage);
        var store = new MemoryPreferenceStore();
        // The save has to be in the store before Build, which is handed that store. Both level
        // fields get the slot, so slot 2 asks for LevelPrefabs[2], and the finished tutorial keeps
        // it out of the way.
        store.SetString(SaveSystem.SaveKey, $"{{\"LevelIndex\":{slot},\"LevelSortIndex\":{slot},\"Money\":0,\"IsTutorialComplete\":true,\"BoughtCategoryIndex\":[0]}}");
        var scene = GameScene.Build(stage, Shipped, store, clips: RepoContent.Clips);
        host.RunFrame();
        var game = new ShippedGame(host, scene);
        // Confirms that the save really led to the wanted arena; otherwise the cases could all
        // test the same one. The running level's name carries "(Clone)", which is removed before
        // comparing.
        Assert.Equal(Shipped.LevelAssets.LevelPrefabs[slot]!.Name, game.Level.Object.Name.Replace("(Clone)", string.Empty, StringComparison.Ordinal));
        return game;
    }

    private static void ClearBoard(ShippedGame game)
    {
        game.Level.RemoveAllThings();
        game.Host.RunFrame();
    }

    /// <summary>The smallest and the largest thing a level spawns (top grades come only from merges).</summary>
    private static (int Category, int Grade)[] SmallestAndLargest()
    {
        // Leaves out the last grade of each category, so one with 5 things contributes grades 0 to
        // 3. The indices are kept beside the radius because sorting loses the original places.
        var spawned = Shipped.TypeThingsConfigs
            .SelectMany((c, category) => c.Things.Take(c.Things.Count - 1).Select((t, grade) => (category, grade, Radius: ThingFactory.RadiusOf(t!))))
            .OrderBy(t => t.Radius)
            .ToList();
        // Callers rely on this order: index 0 is the smallest, index 1 the largest.
        return [(spawned[0].category, spawned[0].grade), (spawned[^1].category, spawned[^1].grade)];
    }

    /// <summary>How far a thing's centre lies from the arena's walls in the directions it was pushed (the larger, in a corner).</summary>
    private static float InnerFaceDistance(LevelPrefab level, Vector3 position, Vector2 push)
    {
        // Starting from 0 means that an axis without a push adds nothing and a centre beyond the
        // wall counts as 0. In a corner the larger distance decides: 0.6 from one wall and 2 from
        // the other gives 2, so touching just one wall does not pass for a corner.
        var distance = 0f;
        if (push.X != 0f)
        {
            distance = MathF.Max(distance, push.X > 0f ? level.ArenaMax.X - position.X : position.X - level.ArenaMin.X);
        }

        if (push.Y != 0f)
        {
            distance = MathF.Max(distance, push.Y > 0f ? level.ArenaMax.Z - position.Z : position.Z - level.ArenaMin.Z);
        }

        return distance;
    }

    private sealed class ShippedGame(HeadlessHost host, GameScene scene)
    {
        public HeadlessHost Host { get; } = host;

        public Stage Stage => Host.Stage;

        /// <summary>
        /// Looked up on each read, so it follows the level creator's current level instead of
        /// holding on to an earlier one.
        /// </summary>
        public LevelPrefab Level => scene.Container.Resolve<LevelCreator>().CurrentLevel!.GetComponent<LevelPrefab>()!;

        public Thing Add(int category, int grade, Vector3 position)
        {
            var template = Shipped.TypeThingsConfigs[category].Things[grade]!;
            var thing = Level.AddThing(template, position, Quaternion.Identity, category, grade);
            // The thing has lived through one frame when it is returned, so it may already have
            // begun to fall from the given position.
            Host.RunFrame();
            return thing;
        }

        public Vector2 ScreenOf(Vector3 world)
        {
            var camera = Engine.Rendering.Camera.FindMain(Stage)!;
            var screen = camera.WorldToScreenPoint(world);
            return new Vector2(screen.X, screen.Y);
        }

        /// <summary>Presses where the thing shows, drags it over a few frames to where the board point shows, and lets go.</summary>
        public void Drag(Thing thing, Vector3 boardPoint, int frames = 8)
        {
            // Both screen points are fixed before the press, so the path does not shift as the
            // thing moves along it.
            var from = ScreenOf(thing.Transform.Position);
            var to = ScreenOf(boardPoint);
            Host.Input.MovePointer(from).Press();
            // Each pointer change gets a frame of its own, so the game handles the press before
            // the first move and the last move before the release.
            Host.RunFrame();
            for (var i = 1; i <= frames; i++)
            {
                // The cast avoids integer division, which would give 0 until the last step. With 8
                // frames the pointer moves in eighths, from 0.125 to exactly 1, so it is on the
                // target when released.
                Host.Input.MovePointer(Vector2.Lerp(from, to, i / (float)frames));
                Host.RunFrame();
            }

            Host.Input.Release();
            Host.RunFrame();
        }
    }
}
