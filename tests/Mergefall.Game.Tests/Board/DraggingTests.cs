/*
 * Checks how things fall, are held and are let go, using the scene's real physics and pointer
 * input. Board gives a level with a single resting thing; each test then moves the pointer frame
 * by frame and looks at the thing's position and at its kinematic flag, which is set while it is
 * held and cleared on release. Two tests cover the cases where nothing may move: a ray that never
 * meets the board, and a thing without a body.
 */
using System.Numerics;
using Mergefall.Engine.Physics;
using Mergefall.Game.Board;

namespace Mergefall.Game.Tests.Board;

/// <summary>
/// In one collection with the other scene tests, because each scene reseeds a generator shared by
/// the whole process and xUnit does not run tests of the same collection side by side.
/// </summary>
[Collection(ProcessStateCollection.Name)]
public sealed class DraggingTests
{
    [Fact]
    public void Spawned_things_fall_from_their_spawn_height_and_come_to_rest_on_the_floor()
    {
        var scene = new BoardScene(gradeCounts: [4], minSpawnCategory: 3);
        // Three chains of two to four things each, so 6 to 12 in all.
        Assert.InRange(scene.Things.Count, 6, 12);
        Assert.All(scene.Things, t => Assert.InRange(t.Transform.Position.Y, 3f, 6f));

        scene.Settle();

        // The upper limit is well above 0.4 because a thing may come to rest on top of others.
        Assert.All(scene.Things, t => Assert.InRange(t.Transform.Position.Y, 0.2f, 2.5f));
        Assert.All(scene.Things, t => Assert.True(t.Body!.Velocity.Length() < 0.1f));
        Assert.Empty(scene.Stage.Errors.Entries);
    }

    /// <summary>
    /// The drag area runs from -3.5 to 4 in x and from -6 to 8 in z, and each axis is limited by
    /// itself: the pointer at (9, 2) holds the thing at (4, 2), and (-9, 20) gives (-3.5, 8).
    /// </summary>
    [Theory]
    [InlineData(1f, 3f, 1f, 3f)]
    [InlineData(-2.5f, -5f, -2.5f, -5f)]
    [InlineData(9f, 2f, 4f, 2f)] // far past the right edge
    [InlineData(0f, -14f, 0f, -6f)] // far past the near edge
    [InlineData(-9f, 20f, -3.5f, 8f)]
    public void A_held_thing_follows_the_pointer_at_height_1_inside_the_drag_area_and_falls_when_released(float x, float z, float ex, float ez)
    {
        var scene = Board(out var thing);
        Vector3? held = null;
        bool? kinematic = null;

        // Read just before the release, since afterwards the thing is already falling.
        scene.Drag(thing, new Vector3(x, 0, z), beforeRelease: () =>
        {
            held = thing.Transform.Position;
            kinematic = thing.Body!.IsKinematic;
        });

        Assert.True(kinematic);
        Assert.Equal(1f, held!.Value.Y);
        Assert.Equal(ex, held.Value.X, 3);
        Assert.Equal(ez, held.Value.Z, 3);
        Assert.False(thing.Body!.IsKinematic);
        scene.Settle();
        Assert.InRange(thing.Transform.Position.Y, 0.2f, 0.6f);
    }

    [Fact]
    public void Press_and_release_without_moving_attempts_a_merge_where_the_thing_lies()
    {
        var scene = Board(out var thing);
        // Two units apart is within a drop's reach, so the merge can start without any dragging.
        var twin = scene.Add(0, 0, thing.Transform.Position + new Vector3(2f, 0f, 0f));
        scene.Settle();
        var resting = thing.Transform.Position;

        scene.Host.Input.MovePointer(scene.ScreenOf(resting)).Press();
        scene.Host.RunFrame();
        Assert.True(thing.Body!.IsKinematic);
        scene.Host.Input.Release();
        scene.Host.RunFrame();

        Assert.True(thing.IsMerging);
        Assert.True(twin.IsMerging);
    }

    [Fact]
    public void A_pointer_ray_parallel_to_the_board_leaves_the_held_thing_where_it_is()
    {
        var scene = Board(out var thing);
        scene.Host.Input.MovePointer(scene.ScreenOf(thing.Transform.Position)).Press();
        scene.Host.RunFrame();
        // Moves the held thing away from its start first, so that staying in place later is not
        // confused with never having been picked up.
        scene.Host.Input.MovePointer(scene.ScreenOf(new Vector3(1f, 0f, 2f)));
        scene.Host.RunFrame();
        var before = thing.Transform.Position;

        // The camera now looks level with the board; the ray through the middle of the screen never meets it.
        scene.Camera.Transform.Position = new Vector3(0f, 2f, -12f);
        scene.Camera.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        var middle = new Vector2(scene.Host.Input.ScreenWidth / 2f, scene.Host.Input.ScreenHeight / 2f);
        var ray = scene.Camera.ScreenPointToRay(middle);
        // Has to be exactly 0: the slightest slope would let the ray meet the board somewhere far
        // away.
        Assert.Equal(0f, ray.Direction.Y);
        scene.Host.Input.MovePointer(middle);
        scene.Host.RunFrames(3);

        Assert.Equal(before, thing.Transform.Position);
        Assert.True(thing.Body!.IsKinematic);
    }

    [Fact]
    public void A_thing_without_its_physics_body_ignores_the_pointer()
    {
        var scene = Board(out var thing);
        var merges = 0;
        scene.Merger.OnMerge += (_, _) => merges++;
        var twin = scene.Add(0, 0, thing.Transform.Position + new Vector3(1.5f, 0f, 0f));
        scene.Settle();
        // Removed only after settling, so the thing lies still and any later change of position
        // could only come from the pointer.
        scene.Stage.DestroyImmediate(thing.Body);
        var position = thing.Transform.Position;

        scene.Drag(thing, new Vector3(twin.Transform.Position.X, 0, twin.Transform.Position.Z));

        Assert.Equal(position, thing.Transform.Position);
        Assert.Equal(0, merges);
        // The dragger and the colliders are still there, so it is the missing body alone that
        // makes the thing ignore the drag.
        Assert.NotNull(thing.Object.GetComponent<Dragger>());
        Assert.NotEmpty(thing.Object.GetComponents<Collider>());
    }

    private static BoardScene Board(out Thing thing)
    {
        var scene = new BoardScene(gradeCounts: [3, 2]);
        scene.ClearBoard();
        thing = scene.Add(0, 0, new Vector3(-1f, 0.4f, 0f));
        scene.Settle();
        return scene;
    }
}
