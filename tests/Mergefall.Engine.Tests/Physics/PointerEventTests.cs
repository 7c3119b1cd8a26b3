/*
 * Checks how presses travel from the simulated pointer to the IPointerHandler components of the
 * shape under it. Board sets up a camera looking straight down on a floor with four boxes, each
 * carrying a Recorder that logs its events by object name. Tests aim by projecting a world point
 * to the screen, queue pointer input, then run frames, because the logs fill only as frames run.
 * The object found at the press keeps receiving events until release, so the exact log shows both
 * who was captured and for how many frames. BoardDrag uses the same events to move a body.
 */
using System.Numerics;
using Mergefall.Engine.Hosting;
using Mergefall.Engine.Input;
using Mergefall.Engine.Physics;
using Mergefall.Engine.Rendering;
using Mergefall.Engine.Scene;
using static Mergefall.Engine.Tests.Physics.PhysicsScene;

namespace Mergefall.Engine.Tests.Physics;

public class PointerEventTests
{
    private sealed class Recorder : Component, IPointerHandler
    {
        public List<string> Log = [];

        public void OnPointerDown() => Log.Add($"{Object.Name}:down");

        public void OnPointerHeld() => Log.Add($"{Object.Name}:held");

        public void OnPointerUp() => Log.Add($"{Object.Name}:up");
    }

    /// <summary>Drags its body over the board at height 1, the way the game's things are dragged.</summary>
    private sealed class BoardDrag : Component, IPointerHandler
    {
        public List<float> HeldHeights { get; } = [];

        /// <summary>
        /// Kinematic while held, so gravity does not pull the body down between the positions set
        /// by the drag.
        /// </summary>
        public void OnPointerDown() => Object.GetComponent<RigidBody>()!.IsKinematic = true;

        public void OnPointerHeld()
        {
            var body = Object.GetComponent<RigidBody>()!;
            // Recorded before the move below, so each entry shows what the previous frame left
            // behind, and the first shows the height before any drag.
            HeldHeights.Add(body.Position.Y);
            var ray = Camera.FindMain(Stage!)!.ScreenPointToRay(Stage!.Input.PointerPosition);
            // Only X and Z of the point on the plane y = 0 are used. A view line parallel to the
            // plane gives no point and leaves the body where it is.
            if (PlaneIntersection.TryLine(ray.Origin, ray.Direction, Vector3.UnitY, Vector3.Zero, out var hit))
            {
                body.Position = new Vector3(hit.X, 1f, hit.Z);
            }
        }

        public void OnPointerUp() => Object.GetComponent<RigidBody>()!.IsKinematic = false;
    }

    /// <summary>A widget of 100 × 100 pixels centred on a screen point.</summary>
    private sealed class WidgetBlocker(Vector2 centre) : IPointerBlocker
    {
        /// <summary>
        /// Both comparisons are strict, so a point exactly 50 pixels from the centre is not
        /// blocked.
        /// </summary>
        public bool BlocksPointer(Vector2 screenPosition) =>
            MathF.Abs(screenPosition.X - centre.X) < 50 && MathF.Abs(screenPosition.Y - centre.Y) < 50;
    }

    private sealed class Board
    {
        public Board()
        {
            Host = new HeadlessHost(frameTime: 0.02f);
            var stage = Host.Stage;
            var cam = stage.CreateObject("camera");
            cam.Tag = Camera.MainCameraTag;
            cam.Transform.Position = new Vector3(0, 12, 0);
            Camera = cam.AddComponent<Camera>();
            Camera.LookAt(Vector3.Zero);
            Floor(stage);
            A = Box(stage, "A", new Vector3(-2, 0.5f, 0)).Object.AddComponent<Recorder>();
            B = Box(stage, "B", new Vector3(2, 0.5f, 0)).Object.AddComponent<Recorder>();
            Low = Box(stage, "low", new Vector3(0, 0.5f, -3)).Object.AddComponent<Recorder>();
            // Right between the camera and the low box.
            Top = Box(stage, "top", new Vector3(0, 3f, -2.35f)).Object.AddComponent<Recorder>();
            // Kinematic so that it hangs at height 3; falling, it would leave the line from the
            // camera to the low box.
            Top.Object.GetComponent<RigidBody>()!.IsKinematic = true;
            // One frame brings the new objects to life before a test presses on them.
            Host.RunFrame();
        }

        public HeadlessHost Host { get; }

        public Camera Camera { get; }

        public Recorder A { get; }

        public Recorder B { get; }

        public Recorder Low { get; }

        public Recorder Top { get; }

        /// <summary>
        /// Joined box by box, not in order of time; it shows a true sequence only when a single box
        /// has received events.
        /// </summary>
        public IEnumerable<string> All => A.Log.Concat(B.Log).Concat(Low.Log).Concat(Top.Log);

        public Vector2 Screen(Vector3 world)
        {
            var p = Camera.WorldToScreenPoint(world);
            return new Vector2(p.X, p.Y);
        }

        public void PointAt(Vector3 world) => Host.Input.MovePointer(Screen(world));
    }

    [Fact]
    public void Press_hold_and_release_reach_only_the_pressed_object_wherever_the_pointer_goes()
    {
        var board = new Board();
        // A second handler on the same object, to show that each handler there gets the full
        // sequence.
        var second = board.A.Object.AddComponent<Recorder>();
        board.PointAt(new Vector3(-2, 1, 0));
        board.Host.Input.Press();
        board.Host.RunFrame();
        board.PointAt(new Vector3(2, 1, 0));
        board.Host.RunFrames(3);
        board.Host.Input.Release();
        board.Host.RunFrames(3);

        // The press frame gives only down, the next three give held although the pointer is now
        // over B, and the release frame gives up without another held. The two frames after it add
        // nothing.
        Assert.Equal(["A:down", "A:held", "A:held", "A:held", "A:up"], board.A.Log);
        Assert.Equal(board.A.Log, second.Log);
        Assert.Empty(board.B.Log);
        Assert.Null(board.Host.ShapePointer.Captured);
    }

    /// <summary>
    /// The second row aims at the centre of the low box, but the top box lies on that line and
    /// takes the press. The third aims at bare floor, which has a collider but no handler, so
    /// nothing is logged.
    /// </summary>
    [Theory]
    [InlineData(2f, 1f, 0f, "B")]
    [InlineData(0f, 0.5f, -3f, "top")]
    [InlineData(0f, 0f, 4f, null)]
    public void Press_goes_to_the_nearest_shape_under_the_pointer(float x, float y, float z, string? receiver)
    {
        var board = new Board();
        board.PointAt(new Vector3(x, y, z));
        board.Host.Input.Press().Release();
        board.Host.RunFrame();

        // Held once in between, as a click held over a frame would be.
        Assert.Equal(receiver is null ? [] : [$"{receiver}:down", $"{receiver}:held", $"{receiver}:up"], board.All);
    }

    [Theory]
    [InlineData(-2f, true)]
    [InlineData(2f, false)]
    public void Press_the_interface_blocks_never_reaches_the_world(float x, bool blocked)
    {
        var board = new Board();
        board.Host.ShapePointer.Blocker = new WidgetBlocker(board.Screen(new Vector3(-2, 1, 0)));
        board.PointAt(new Vector3(x, 1, 0));
        board.Host.Input.Press();
        board.Host.RunFrames(2);
        board.Host.Input.Release();
        board.Host.RunFrame();

        // An unblocked press gives three entries: down in the first frame, held in the second, up
        // in the release frame.
        Assert.Equal(blocked ? 0 : 3, board.All.Count());
    }

    [Fact]
    public void Press_on_nothing_captures_nothing_even_when_the_pointer_then_crosses_a_shape()
    {
        var board = new Board();
        board.Host.Input.MovePointer(5, 5).Press();
        board.Host.RunFrame();
        board.PointAt(new Vector3(-2, 1, 0));
        board.Host.RunFrames(2);
        board.Host.Input.Release();
        board.Host.RunFrame();

        Assert.Empty(board.All);
    }

    [Theory]
    [InlineData("handler", false)]
    [InlineData("object", false)]
    [InlineData("collider", true)]
    public void Events_stop_once_the_pressed_handler_or_object_is_destroyed(string destroyed, bool eventsGoOn)
    {
        var board = new Board();
        board.PointAt(new Vector3(-2, 1, 0));
        board.Host.Input.Press();
        board.Host.RunFrames(2);
        var stage = board.Host.Stage;
        switch (destroyed)
        {
            case "handler":
                stage.DestroyImmediate(board.A);
                break;
            case "object":
                stage.Destroy(board.A.Object);
                break;
            default:
                // Capture follows the handler's object, not the shape that was hit, so held and up
                // still arrive once the collider is gone.
                stage.DestroyImmediate(board.A.Object.GetComponent<BoxCollider>());
                break;
        }

        board.Host.RunFrames(2);
        board.Host.Input.Release();
        board.Host.RunFrame();

        // Two frames ran before the destruction, giving down and held; the other three entries
        // come from the two frames and the release after it.
        Assert.Equal(eventsGoOn ? ["A:down", "A:held", "A:held", "A:held", "A:up"] : ["A:down", "A:held"], board.A.Log);
        Assert.Equal(0, stage.Errors.ErrorCount);
    }

    [Fact]
    public void Dragged_body_follows_the_pointer_at_height_one_and_falls_where_it_is_let_go()
    {
        var board = new Board();
        var drag = board.A.Object.AddComponent<BoardDrag>();
        board.PointAt(new Vector3(-2, 1, 0));
        board.Host.Input.Press();
        board.Host.RunFrame();
        for (var i = 1; i <= 20; i++)
        {
            // Aimed at points on y = 0 because BoardDrag intersects that plane; the last step, i =
            // 20, ends at (1, 0, 3).
            board.PointAt(Vector3.Lerp(new Vector3(-2, 0, 0), new Vector3(1, 0, 3), i / 20f));
            board.Host.RunFrame();
        }

        board.Host.Input.Release();
        board.Host.RunSeconds(2f);

        Assert.Equal(20, drag.HeldHeights.Count);
        // The first entry is the box's height before the drag lifted it. The rest must be exactly
        // 1, with no tolerance, which holds only if physics leaves the held body alone.
        Assert.All(drag.HeldHeights.Skip(1), h => Assert.Equal(1f, h));
        var body = board.A.Object.GetComponent<RigidBody>()!;
        AssertNear(new Vector3(1, 0.5f, 3), body.Position, 0.05f);
    }

    [Fact]
    public void A_press_move_and_release_within_one_frame_carry_the_body_to_where_it_was_let_go()
    {
        var board = new Board();
        board.A.Object.AddComponent<BoardDrag>();
        board.Host.Input.MovePointer(board.Screen(new Vector3(-2, 1, 0))).Press()
            .MovePointer(board.Screen(new Vector3(1, 0, 3))).Release();
        board.Host.RunFrame();
        board.Host.RunSeconds(2f);

        // The single held has to see the pointer's last position, not the one where it was
        // pressed, or the body would drop back where it began.
        Assert.Equal(["A:down", "A:held", "A:up"], board.All);
        AssertNear(new Vector3(1, 0.5f, 3), board.A.Object.GetComponent<RigidBody>()!.Position, 0.05f);
    }
}
