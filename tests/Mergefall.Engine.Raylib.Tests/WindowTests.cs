/*
 * Runs the engine's WindowHost in real raylib windows for a fixed number of frames and checks what
 * comes out: host statistics, component state and screenshot pixels. A test builds a Stage, adds
 * small components that act or take readings on chosen frame numbers, calls host.Run(), and
 * asserts once it has returned. Pointer input comes from a ScriptedInput shared by script and
 * host, or from raylib's own mouse. With the frame time fixed at 1/60 s, frame numbers stand for
 * simulated time, so frame 60 is about one second in.
 */
using System.Numerics;
using Mergefall.Engine.Input;
using Mergefall.Engine.Physics;
using Mergefall.Engine.Rendering;
using Mergefall.Engine.Scene;
using Mergefall.Engine.UI;
using Xunit.Abstractions;
using RL = Raylib_cs.Raylib;

namespace Mergefall.Engine.Raylib.Tests;

/// <summary>
/// Tests of one xunit collection do not run in parallel with each other, which matters because
/// raylib holds a single window in process-wide state.
/// </summary>
[Collection(WindowCollection.Name)]
public class WindowTests(ITestOutputHelper output)
{
    /// <summary>
    /// Pixel positions and aspect calculations in the tests follow from this 9:16 portrait size;
    /// changing it means recomputing the letterbox numbers further down.
    /// </summary>
    private const int ViewWidth = 540;
    private const int ViewHeight = 960;

    /// <summary>
    /// The ScriptedInput made here is not handed out, so this suits runs that need no pointer. A
    /// test that moves the pointer builds its own host and keeps the input it passes.
    /// </summary>
    private static WindowHost Host(Stage stage, int frames, string? screenshot = null) => new(
        stage,
        new WindowHostOptions { Frames = frames, ScreenshotPath = screenshot, FixedFrameTime = 1f / 60f, ViewWidth = ViewWidth, ViewHeight = ViewHeight },
        new ScriptedInput(ViewWidth, ViewHeight));

    [WindowFact]
    public void Bodies_dropped_on_a_floor_rest_one_is_dragged_across_and_the_screenshot_shows_them_lit()
    {
        var stage = TestScene.Arena(ViewWidth, ViewHeight);
        // The bodies start at heights from 2 to 5 and have to fall. DragScript leaves them 60
        // frames, one simulated second, before it touches the first of them.
        var bodies = new[]
        {
            TestScene.Body(stage, MeshShape.RoundedBox, new Vector3(1.4f), new Vector4(0.95f, 0.42f, 0.36f, 1f), new Vector3(-2f, 2f, 1.5f), new Vector3(0f, 30f, 0f)),
            TestScene.Body(stage, MeshShape.Sphere, new Vector3(1.3f), new Vector4(0.33f, 0.62f, 0.95f, 1f), new Vector3(1.8f, 3f, 1.8f), Vector3.Zero),
            TestScene.Body(stage, MeshShape.Cylinder, new Vector3(1.1f, 1.4f, 1.1f), new Vector4(0.45f, 0.82f, 0.45f, 1f), new Vector3(0.2f, 2.5f, -1.5f), Vector3.Zero),
            TestScene.Body(stage, MeshShape.Diamond, new Vector3(1.5f, 1.1f, 1.5f), new Vector4(0.72f, 0.5f, 0.95f, 1f), new Vector3(-1.5f, 4f, -2.5f), new Vector3(0f, 15f, 0f)),
            TestScene.Body(stage, MeshShape.Octahedron, new Vector3(1.2f, 1.4f, 1.2f), new Vector4(0.98f, 0.8f, 0.3f, 1f), new Vector3(2.2f, 3.5f, -2.2f), Vector3.Zero),
            TestScene.Body(stage, MeshShape.Torus, new Vector3(1.6f, 0.5f, 1.6f), new Vector4(0.95f, 0.55f, 0.75f, 1f), new Vector3(0f, 5f, 3.2f), new Vector3(10f, 0f, 0f)),
        };
        var box = bodies[0];
        var dragger = box.AddComponent<TestDragger>();
        // One ScriptedInput goes to both the script and the host, so the presses the script makes
        // are the ones the host's frames read.
        var input = new ScriptedInput(ViewWidth, ViewHeight);
        var target = new Vector3(1.2f, 0f, 4.4f);
        stage.CreateObject("script").AddComponent<DragScript>().Set(input, box, target);
        // Neither of the two folders in this path is created here, so the image can only be loaded
        // later if taking the screenshot creates them.
        var path = Path.Combine(Path.GetTempPath(), $"mergefall-{Guid.NewGuid():N}", "shots", "bodies.png");

        var host = new WindowHost(
            stage,
            new WindowHostOptions { Frames = 200, ScreenshotPath = path, FixedFrameTime = 1f / 60f, ViewWidth = ViewWidth, ViewHeight = ViewHeight },
            input);
        Assert.Equal(0, host.Run());

        Assert.Equal(200, host.FramesRun);
        Assert.Equal(0, stage.Errors.ErrorCount);
        Assert.Equal((1, 1), (dragger.Downs, dragger.Ups));
        // The press comes on frame 60 and the release on frame 101, which gives around 40 held
        // frames; 30 leaves slack at both ends.
        Assert.True(dragger.Holds >= 30, $"{dragger.Holds} holds");
        foreach (var body in bodies)
        {
            // A body at rest on the floor at Y = 0 has its centre about half its height up. For
            // the upright 1.4 box that is 0.7, and up to 1.0 passes. The lower limit of 0.2
            // catches a body that sank through the floor, and still admits the flat torus, whose
            // half height is 0.25.
            var (centre, half) = body.GetComponent<MeshRenderer>()!.WorldBounds();
            Assert.InRange(centre.Y, 0.2f, half.Y + 0.3f);
        }

        var rest = box.Transform.Position;
        // Height is left out because the box is let go in the air and falls; only its place on the
        // floor is compared with the target.
        Assert.InRange(Vector2.Distance(new Vector2(rest.X, rest.Z), new Vector2(target.X, target.Z)), 0f, 0.4f);

        // Six bodies and the arena's floor make seven mesh objects. The floor casts no shadow,
        // hence six shadows.
        Assert.Equal(7, host.Stats.MeshObjects);
        Assert.Equal(6, host.Stats.Shadows);
        var image = RL.LoadImage(path);
        // The image's memory is unmanaged, so the garbage collector does not reclaim it; the
        // finally block frees it even when an assertion throws.
        try
        {
            Assert.Equal(ViewWidth, image.Width);
            Assert.Equal(ViewHeight, image.Height);
            var distinct = new HashSet<uint>();
            // Every eighth pixel in both directions gives 68 × 120 = 8160 samples, enough to judge
            // the picture without reading each pixel.
            for (var y = 0; y < image.Height; y += 8)
            {
                for (var x = 0; x < image.Width; x += 8)
                {
                    var c = RL.GetImageColor(image, x, y);
                    distinct.Add((uint)(c.R << 16 | c.G << 8 | c.B));
                }
            }

            output.WriteLine($"screenshot {path}: {distinct.Count} distinct sampled colours, {host.Samples} samples per pixel");
            // Flat fills would yield roughly one colour per object plus some edge blends. More
            // than 200 points to shading that varies across the surfaces.
            Assert.True(distinct.Count > 200, $"the screenshot looks flat: {distinct.Count} colours");
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    /// <summary>Holds a body kinematic while pressed and carries it one unit above where the pointer meets the floor.</summary>
    private sealed class TestDragger : Component, IPointerHandler
    {
        public int Downs { get; private set; }

        public int Holds { get; private set; }

        public int Ups { get; private set; }

        public void OnPointerDown()
        {
            Downs++;
            // While kinematic, the body is not moved by gravity or contacts, so the position set
            // in OnPointerHeld stays. OnPointerUp has to undo this, or the body would hang where
            // it was let go.
            Object.GetComponent<RigidBody>()!.IsKinematic = true;
        }

        public void OnPointerHeld()
        {
            Holds++;
            var ray = Camera.FindMain(Stage)!.ScreenPointToRay(Stage.Input.PointerPosition);
            // When the ray does not meet the floor plane there is no hit point, and the body keeps
            // its last position for that frame.
            if (PlaneIntersection.TryRay(ray, Vector3.UnitY, Vector3.Zero, out var hit))
            {
                Object.GetComponent<RigidBody>()!.Position = hit + Vector3.UnitY;
            }
        }

        public void OnPointerUp()
        {
            Ups++;
            // Handing the body back to the simulation lets it drop from carrying height and
            // settle, which the resting checks after the run rely on.
            Object.GetComponent<RigidBody>()!.IsKinematic = false;
        }
    }

    // The window's frames run the pointer chain it shows: its shape dispatcher captures the body pressed, and its
    // interface has the widget under the pointer.
    [WindowFact]
    public void The_windows_interface_and_shape_pointer_are_the_ones_its_frames_run()
    {
        var stage = TestScene.Arena(ViewWidth, ViewHeight);
        var body = TestScene.Body(stage, MeshShape.Sphere, new Vector3(1.3f), new Vector4(0.33f, 0.62f, 0.95f, 1f), new Vector3(0f, 1f, 0f), Vector3.Zero);
        body.AddComponent<TestDragger>();
        // At 5000 × 5000 the button is far larger than the view, so it lies under the pointer
        // without having to be placed there.
        var cover = UiBuilder.Button(UiBuilder.Canvas(stage, "Canvas").Object, "Cover", "", new Vector2(5000f, 5000f)).Object;
        // The button stays inactive until the shape press has been made and read; active from the
        // start, it would lie over the body when the press comes.
        cover.SetActive(false);
        var input = new ScriptedInput(ViewWidth, ViewHeight);
        var host = new WindowHost(stage, new WindowHostOptions { Frames = 40, FixedFrameTime = 1f / 60f, ViewWidth = ViewWidth, ViewHeight = ViewHeight }, input);
        // The script fills these two during the run and the assertions read them afterwards. Null
        // means that the step never ran or found nothing.
        SceneObject? captured = null;
        SceneObject? hovered = null;
        // The callback uses host, which already exists at this point, and is only called from
        // frames inside host.Run(). Steps are five frames apart so that the host handles one
        // before the next is made or read.
        stage.CreateObject("script").AddComponent<FrameScript>().Step = frame =>
        {
            switch (frame)
            {
                case 20:
                    var at = Camera.FindMain(stage)!.WorldToScreenPoint(body.Transform.Position);
                    input.MovePointer(at.X, at.Y).Press();
                    break;
                case 25:
                    // The capture is read while the button is still down; the release comes after
                    // it in the same step.
                    captured = host.ShapePointer.Captured;
                    input.Release();
                    cover.SetActive(true);
                    break;
                case 30:
                    hovered = host.Interface.HoveredObject;
                    break;
            }
        };

        Assert.Equal(0, host.Run());

        Assert.Same(body, captured);
        Assert.Same(cover, hovered);
    }

    private sealed class FrameScript : Component, IUpdatable
    {
        /// <summary>
        /// Assigned after AddComponent has returned, so it can be null for a while; Update then
        /// does nothing.
        /// </summary>
        public Action<long>? Step { get; set; }

        public void Update() => Step?.Invoke(Stage.Time.FrameCount);
    }

    /// <summary>
    /// Plays a drag through scripted input once the bodies have settled: press on the body where it is drawn,
    /// sweep the pointer to where <c>target</c> is drawn over 40 frames, release.
    /// </summary>
    private sealed class DragScript : Component, IUpdatable
    {
        /// <summary>
        /// Set must be called before frame 60, when Update first uses the input and the body
        /// without a null check.
        /// </summary>
        private ScriptedInput? _input;
        private SceneObject? _body;
        private Vector3 _target;
        /// <summary>
        /// Screen points of the sweep's two ends, worked out once on frame 60. The path is
        /// therefore a straight line on screen and does not react to the body moving along with the
        /// pointer.
        /// </summary>
        private Vector2 _from;
        private Vector2 _to;

        public void Set(ScriptedInput input, SceneObject body, Vector3 target)
        {
            _input = input;
            _body = body;
            _target = target;
        }

        public void Update()
        {
            var camera = Camera.FindMain(Stage)!;
            var frame = Stage.Time.FrameCount;
            if (frame == 60)
            {
                var from = camera.WorldToScreenPoint(_body!.Transform.Position);
                // The target lies on the floor; the point aimed at is one unit above it, the
                // height at which TestDragger carries the body.
                var to = camera.WorldToScreenPoint(_target + Vector3.UnitY);
                (_from, _to) = (new Vector2(from.X, from.Y), new Vector2(to.X, to.Y));
                _input!.MovePointer(_from).Press();
            }
            else if (frame is > 60 and <= 100)
            {
                // The share runs from 1/40 on frame 61 through 0.5 on frame 80 to exactly 1 on
                // frame 100, so the pointer has reached _to before the release on frame 101. The
                // float divisor keeps this from being integer division.
                _input!.MovePointer(Vector2.Lerp(_from, _to, (frame - 60) / 40f));
            }
            else if (frame == 101)
            {
                _input!.Release();
            }
        }
    }

    [WindowFact]
    public void Five_hundred_bodies_of_six_meshes_take_a_handful_of_draw_calls()
    {
        var stage = TestScene.Arena(ViewWidth, ViewHeight);
        var shapes = new[] { MeshShape.RoundedBox, MeshShape.Sphere, MeshShape.Cylinder, MeshShape.Diamond, MeshShape.Capsule, MeshShape.Crystal };
        // These objects get no rigid body, so they stay where they are put and the run measures
        // drawing alone.
        for (var i = 0; i < 500; i++)
        {
            var obj = stage.CreateObject($"thing {i}");
            // Integer division spreads the index over 20 columns, 5 rows and 5 layers. For i = 123
            // the column is 3, the layer 1 and the row 6 % 5 = 1, which gives (-2.74, 0.65, -1.8).
            obj.Transform.Position = new Vector3((i % 20 * 0.42f) - 4f, 0.2f + (i / 100 * 0.45f), (i / 20 % 5 * 1.2f) - 3f);
            var mesh = obj.AddComponent<MeshRenderer>();
            mesh.Shape = shapes[i % 6];
            mesh.Size = new Vector3(0.4f);
            // Colours repeat with periods 7 and 5 while shapes repeat with period 6, so objects
            // sharing a mesh differ in colour. A renderer that started a new draw call for each
            // colour would fail the limit below.
            mesh.Color = new Vector4((i % 7) / 7f, (i % 5) / 5f, 0.6f, 1f);
        }

        var host = Host(stage, frames: 5);
        Assert.Equal(0, host.Run());

        // Dividing by 500.0 keeps the fraction; an integer division would give 0 for anything
        // under 500 calls.
        var perObject = host.Stats.DrawCalls / 500.0;
        output.WriteLine($"draw_calls: {host.Stats.DrawCalls} draw_calls_per_object: {perObject:0.####}");
        // The arena's floor adds one object to the 500 and one mesh to the six shapes.
        Assert.Equal(501, host.Stats.MeshObjects);
        Assert.Equal(7, host.Stats.Meshes);
        // 0.02 calls per object allows at most 10 draw calls for the whole scene.
        Assert.InRange(perObject, 0, 0.02);
    }

    [WindowFact]
    public void Particles_and_trails_are_drawn_in_a_few_batches()
    {
        var stage = TestScene.Arena(ViewWidth, ViewHeight);
        var sparks = stage.CreateObject("sparks");
        sparks.Transform.Position = new Vector3(-1.2f, 1.5f, 0f);
        var burst = sparks.AddComponent<ParticleSystem>();
        // The run lasts 40/60 ≈ 0.67 s, longer than this 0.6 s duration, so looping keeps sparks
        // coming near the last frame. The end colour has alpha 0, so old sparks can be alive yet
        // invisible.
        burst.Loop = true;
        burst.Duration = 0.6f;
        burst.BurstCount = 40;
        burst.MinSpeed = 2f;
        burst.MaxSpeed = 4f;
        burst.Gravity = new Vector3(0f, -4f, 0f);
        burst.StartColor = new Vector4(1f, 0.85f, 0.3f, 1f);
        burst.EndColor = new Vector4(1f, 0.3f, 0.2f, 0f);
        burst.StartSize = 0.35f;
        burst.Additive = true;
        var confetti = stage.CreateObject("confetti").AddComponent<ParticleSystem>();
        confetti.Transform.Position = new Vector3(1.5f, 3f, 0f);
        confetti.BurstCount = 60;
        confetti.Shape = ParticleShape.Hemisphere;
        confetti.StartColor = new Vector4(0.3f, 0.6f, 1f, 1f);
        confetti.EndColor = new Vector4(0.9f, 0.3f, 0.9f, 0.6f);
        // A lifetime of 5 s outlasts the run of about 0.67 s, so no confetti has expired when the
        // particles are counted.
        confetti.MinLifetime = confetti.MaxLifetime = 5f;
        confetti.Gravity = new Vector3(0f, -1f, 0f);
        confetti.Drag = 1.5f;

        var comet = stage.CreateObject("comet");
        var head = comet.AddComponent<MeshRenderer>();
        head.Shape = MeshShape.Sphere;
        head.Size = new Vector3(0.4f);
        head.Color = new Vector4(1f, 0.95f, 0.6f, 1f);
        var trail = comet.AddComponent<TrailRenderer>();
        trail.Width = 0.35f;
        trail.Time = 0.6f;
        trail.Color = new Vector4(1f, 0.9f, 0.4f, 0.9f);
        trail.EndColor = new Vector4(1f, 0.4f, 0.2f, 0f);
        // The trail needs a moving object to collect points; Circler moves the comet on each
        // update.
        comet.AddComponent<Circler>();

        var path = Path.Combine(Path.GetTempPath(), $"mergefall-effects-{Guid.NewGuid():N}.png");
        var host = Host(stage, frames: 40, screenshot: path);
        Assert.Equal(0, host.Run());

        Assert.Equal(0, stage.Errors.ErrorCount);
        // Every live particle is drawn but those that have faded out entirely.
        var alive = burst.ParticleCount + confetti.ParticleCount;
        // One confetti burst accounts for 60 particles, so a higher count means that sparks are
        // alive as well.
        Assert.True(alive > 60);
        // The lower limit uses integer arithmetic: with 95 alive it is 855 / 10 = 85, so up to a
        // tenth may have been left out as faded.
        Assert.InRange(host.Stats.Particles, alive * 9 / 10, alive);
        // A trail of n points has n - 1 segments, and one fewer is accepted: 20 points allow 18 or
        // 19.
        Assert.InRange(host.Stats.TrailSegments, trail.PointCount - 2, trail.PointCount - 1);
        Assert.True(host.Stats.TrailSegments > 5);

        // Floor and comet, shadows, alpha particles, additive particles, the trail; and the copy of the view into
        // the window where it is not drawn straight into it.
        Assert.Equal(host.DrawsIntoWindow ? 6 : 7, host.Stats.DrawCalls);
        output.WriteLine($"effects screenshot {path}: {host.Stats.Particles} particles, {host.Stats.TrailSegments} trail segments");
    }

    [WindowFact]
    public void The_pointer_is_reported_in_view_pixels_of_the_letterboxed_picture()
    {
        var stage = TestScene.Arena(ViewWidth, ViewHeight);
        var probe = stage.CreateObject("probe").AddComponent<PointerProbe>();
        // No input is passed, so the host reads the real mouse, which PointerProbe moves through
        // raylib. With a ScriptedInput that move would not reach the engine.
        var host = new WindowHost(stage, new WindowHostOptions
        {
            WindowWidth = 800,
            WindowHeight = 600,
            ViewWidth = ViewWidth,
            ViewHeight = ViewHeight,
            Frames = 6,
            FixedFrameTime = 1f / 60f,
        });
        Assert.Equal(0, host.Run());

        // 800 × 600 has room for the 540 × 960 view's aspect at 338 × 600 pixels, from x = 231: the view is drawn
        // at that size, and the window point (400, 150) is view pixel (169, 450) from the bottom left.
        Assert.Equal((338, 600), host.ViewSize);
        Assert.Equal((338, 600), probe.ScreenSize);
        Assert.NotNull(probe.Seen);
        // Precision 0 rounds to whole numbers before comparing, so a fraction of a pixel from the
        // scaling does not matter.
        Assert.Equal(169f, probe.Seen!.Value.X, 0);
        Assert.Equal(450f, probe.Seen.Value.Y, 0);
    }

    [WindowFact]
    public void A_resized_window_gets_a_view_of_its_own_pixel_size_and_the_screenshot_is_of_that_view()
    {
        var stage = TestScene.Arena(ViewWidth, ViewHeight);
        var probe = stage.CreateObject("probe").AddComponent<ResizeProbe>();
        var path = Path.Combine(Path.GetTempPath(), $"mergefall-{Guid.NewGuid():N}", "resized.png");
        // The view size given here is an upper limit, not the size drawn. No window size is given,
        // so the host's default applies.
        var host = new WindowHost(stage, new WindowHostOptions
        {
            ViewWidth = 1080,
            ViewHeight = 1920,
            Frames = 40,
            FixedFrameTime = 1f / 60f,
            ScreenshotPath = path,
        });
        Assert.Equal(0, host.Run());

        // The default 540 × 960 window draws a 540 × 960 view, not the largest 1080 × 1920 one; made 360 × 640,
        // the view and the size the game sees follow.
        Assert.Equal((540, 960), probe.Before);
        Assert.Equal((360, 640), probe.After);
        Assert.Equal((360, 640), host.ViewSize);
        Assert.Equal(0, stage.Errors.ErrorCount);
        var image = RL.LoadImage(path);
        try
        {
            Assert.Equal((360, 640), (image.Width, image.Height));

            // The arena's floor still fills the middle of the picture: the camera kept the view's aspect.
            var middle = RL.GetImageColor(image, 180, 320);
            // A point just inside the corner stands for the surroundings of the floor; if the two
            // colours were equal, the floor would not be in the middle of the picture.
            var corner = RL.GetImageColor(image, 2, 2);
            Assert.NotEqual((corner.R, corner.G, corner.B), (middle.R, middle.G, middle.B));
        }
        finally
        {
            RL.UnloadImage(image);
            // The path has a folder of its own, so removing that folder clears away the screenshot
            // and nothing else.
            Directory.Delete(Path.GetDirectoryName(path)!, recursive: true);
        }
    }

    /// <summary>Reads the screen size the game sees, then makes the window smaller and reads it again.</summary>
    private sealed class ResizeProbe : Component, IUpdatable
    {
        public (int, int) Before { get; private set; }

        public (int, int) After { get; private set; }

        public void Update()
        {
            var frame = Stage.Time.FrameCount;
            // The old size is read before the resize is requested. A window system may take
            // several frames to carry out a resize, so the new size is read only on frame 35,
            // still within the 40 frames of the run.
            if (frame == 2)
            {
                Before = (Stage.Input.ScreenWidth, Stage.Input.ScreenHeight);
                RL.SetWindowSize(360, 640);
            }
            else if (frame == 35)
            {
                After = (Stage.Input.ScreenWidth, Stage.Input.ScreenHeight);
            }
        }
    }

    /// <summary>Puts the mouse at a window point, then reads where the engine saw it.</summary>
    private sealed class PointerProbe : Component, IUpdatable
    {
        /// <summary>
        /// Stays null until frame 4, which lets the test tell a probe that never read anything from
        /// one that read a wrong position.
        /// </summary>
        public Vector2? Seen { get; private set; }

        public (int, int) ScreenSize { get; private set; }

        public void Update()
        {
            var frame = Stage.Time.FrameCount;
            if (frame == 2)
            {
                // raylib counts window points from the top left, whereas PointerPosition counts
                // view pixels from the bottom left. The reading waits until frame 4 so that the
                // host has polled the moved mouse.
                RL.SetMousePosition(400, 150);
            }
            else if (frame == 4)
            {
                Seen = Stage.Input.PointerPosition;
                ScreenSize = (Stage.Input.ScreenWidth, Stage.Input.ScreenHeight);
            }
        }
    }

    private sealed class Circler : Component, IUpdatable
    {
        public void Update()
        {
            // Four radians per second make a full turn in about 1.57 s, so a 40-frame run covers
            // roughly 150 degrees. The circle has radius 2.2 around Z = 1, and the height swings
            // between 0.8 and 1.6.
            var t = (float)Stage.Time.Time * 4f;
            Transform.Position = new Vector3(MathF.Cos(t) * 2.2f, 1.2f + (MathF.Sin(t * 0.5f) * 0.4f), (MathF.Sin(t) * 2.2f) + 1f);
        }
    }

    /// <summary>
    /// A sky of two colours fades from the top edge of the view to the bottom one; a sky of one is one colour. A solid
    /// thing in the middle of the view stays in front of it (the sky is drawn behind what the solid pass drew).
    /// </summary>
    [WindowTheory]
    [InlineData(540, true, false)]
    [InlineData(800, true, false)]
    [InlineData(540, false, false)]
    [InlineData(540, true, true)]
    public void The_background_fades_from_its_top_colour_to_its_bottom_one(int windowWidth, bool twoColours, bool thingInFront)
    {
        // A bare stage instead of the arena: with no floor in it, the pixels show the sky alone,
        // or the sky and the one thing.
        var stage = new Stage();
        var cameraObject = stage.CreateObject("camera");
        cameraObject.Tag = Camera.MainCameraTag;
        var camera = cameraObject.AddComponent<Camera>();
        camera.Background = new Vector4(1f, 0.6f, 0.2f, 1f);
        camera.BackgroundBottom = twoColours ? new Vector4(0.1f, 0.1f, 0.4f, 1f) : null;
        var thingColour = new Vector4(0.1f, 0.9f, 0.2f, 1f);
        if (thingInFront)
        {
            var thing = stage.CreateObject("thing");
            // The camera has not been moved, so a point six units along its view direction falls
            // in the middle of the picture.
            thing.Transform.Position = camera.ViewDirection * 6f;
            var mesh = thing.AddComponent<MeshRenderer>();
            mesh.Shape = MeshShape.Box;
            mesh.Size = new Vector3(1f);
            mesh.Color = thingColour;
        }

        var shot = Path.Combine(Path.GetTempPath(), $"mergefall-sky-{Guid.NewGuid():N}.png");
        // At 800 × 960 the height limits the view, which stays 540 × 960 with bars at its sides.
        // The same pixel positions therefore serve both window widths.
        var host = new WindowHost(stage, new WindowHostOptions { WindowWidth = windowWidth, WindowHeight = ViewHeight, ViewWidth = ViewWidth, ViewHeight = ViewHeight, Frames = 3, FixedFrameTime = 1f / 60f, ScreenshotPath = shot });
        Assert.Equal(0, host.Run());

        var image = RL.LoadImage(shot);
        try
        {
            var bottom = camera.BackgroundBottom ?? camera.Background;
            if (thingInFront)
            {
                // Lit, so not its colour exactly, but green where the sky there is orange-grey.
                var middle = RL.GetImageColor(image, ViewWidth / 2, ViewHeight / 2);
                // The two-colour sky at mid-height is about (140, 89, 77), where red exceeds
                // green, so the sky showing through would fail this check.
                Assert.True(middle.G > middle.R + 40 && middle.G > middle.B + 40, $"the middle of the view shows {middle}, not the thing in front of the sky");
            }

            // Image rows count downwards: row 0 has the top colour, row 480 the even mix and row
            // 959 the bottom colour. With a one-colour sky both ends of the blend are equal, so
            // the share has no effect.
            foreach (var (y, share) in (ReadOnlySpan<(int, float)>)[(0, 0f), (ViewHeight / 2, 0.5f), (ViewHeight - 1, 1f)])
            {
                var expected = Vector4.Lerp(camera.Background, bottom, share) * 255f;
                // The outermost columns are included so that window bars caught in the screenshot,
                // or a sky that stops short of the sides, would show.
                foreach (var x in (ReadOnlySpan<int>)[0, ViewWidth / 2, ViewWidth - 1])
                {
                    if (thingInFront && x == ViewWidth / 2 && y == ViewHeight / 2)
                    {
                        continue;
                    }

                    var pixel = RL.GetImageColor(image, x, y);
                    Assert.InRange(pixel.R, expected.X - 6, expected.X + 6);
                    Assert.InRange(pixel.G, expected.Y - 6, expected.Y + 6);
                    Assert.InRange(pixel.B, expected.Z - 6, expected.Z + 6);
                }
            }
        }
        finally
        {
            RL.UnloadImage(image);
            File.Delete(shot);
        }
    }

    /// <summary>
    /// A drawer may render into a texture of its own before the 3D pass (where switching targets holds nothing up);
    /// the frame then draws the scene into the view as ever, and the drawer's texture over it.
    /// </summary>
    [WindowFact]
    public void An_overlay_renders_its_texture_before_the_3D_pass_and_draws_it_over_the_scene()
    {
        var stage = new Stage();
        var cameraObject = stage.CreateObject("camera");
        cameraObject.Tag = Camera.MainCameraTag;
        var camera = cameraObject.AddComponent<Camera>();
        camera.Background = new Vector4(0.2f, 0.3f, 0.9f, 1f);
        var shot = Path.Combine(Path.GetTempPath(), $"mergefall-prepare-{Guid.NewGuid():N}.png");
        var host = new WindowHost(stage, new WindowHostOptions { Frames = 3, FixedFrameTime = 1f / 60f, ViewWidth = ViewWidth, ViewHeight = ViewHeight, ScreenshotPath = shot });
        // Disposed at the end of the test, after Run has returned, so Dispose has to cope with a
        // window that may be gone.
        using var badge = new TextureBadge();
        host.Overlays.Add(badge);
        Assert.Equal(0, host.Run());

        var image = RL.LoadImage(shot);
        try
        {
            Assert.True(badge.Prepared > 0, "the host never asked the overlay to prepare");
            // (10, 10) lies inside the 32 × 32 badge drawn from the view's top-left corner; the
            // thresholds surround its red of (230, 20, 20).
            var inBadge = RL.GetImageColor(image, 10, 10);
            Assert.True(inBadge.R > 200 && inBadge.G < 60 && inBadge.B < 60, $"the badge's texture shows {inBadge}, not its red");
            var scene = RL.GetImageColor(image, ViewWidth / 2, ViewHeight / 2);
            // The middle is outside the badge and must show the camera's background, about 229 in
            // blue and 51 in red. This proves that preparing the texture did not divert or wipe
            // the scene.
            Assert.InRange(scene.B, 0.9f * 255f - 6f, 0.9f * 255f + 6f);
            Assert.InRange(scene.R, 0.2f * 255f - 6f, 0.2f * 255f + 6f);
        }
        finally
        {
            RL.UnloadImage(image);
            File.Delete(shot);
        }
    }

    /// <summary>Fills a texture of its own with red before each frame's 3D pass and draws it in the view's top-left corner.</summary>
    private sealed class TextureBadge : IOverlayDrawer, IDisposable
    {
        private Raylib_cs.RenderTexture2D _target;

        public int Prepared { get; private set; }

        public void PrepareOverlay()
        {
            // Id 0 means no texture yet. It is created here and not in a constructor because
            // loading one needs the graphics context of an open window, and the badge is made
            // before Run.
            if (_target.Id == 0)
            {
                _target = RL.LoadRenderTexture(32, 32);
            }

            RL.BeginTextureMode(_target);
            RL.ClearBackground(new Raylib_cs.Color(230, 20, 20, 255));
            RL.EndTextureMode();
            Prepared++;
        }

        /// <summary>
        /// raylib's render textures come out upside down when drawn plainly; a single solid colour
        /// looks the same either way.
        /// </summary>
        public void DrawOverlay() => RL.DrawTexture(_target.Texture, 0, 0, Raylib_cs.Color.White);

        public void Dispose()
        {
            // Unloading calls into the graphics context, which exists only while the window does,
            // so without an open window nothing is released.
            if (_target.Id != 0 && RL.IsWindowReady())
            {
                RL.UnloadRenderTexture(_target);
            }
        }
    }

    [WindowFact]
    public void A_template_renders_into_an_upright_icon_with_a_clear_background()
    {
        // The template is made with new and not through a stage, so it is not part of the scene
        // the window draws.
        var template = new SceneObject("gem");
        var body = template.AddComponent<MeshRenderer>();
        body.Shape = MeshShape.Diamond;
        body.Size = new Vector3(1f, 0.8f, 1f);
        body.Color = new Vector4(0.3f, 0.7f, 0.95f, 1f);
        var cap = new SceneObject("cap");
        cap.Transform.SetParent(template.Transform);
        // The cap is the only red part and sits above the body, which makes it the marker for
        // which way up the icon is.
        cap.Transform.LocalPosition = new Vector3(0f, 0.9f, 0f);
        var capMesh = cap.AddComponent<MeshRenderer>();
        capMesh.Shape = MeshShape.Sphere;
        capMesh.Size = new Vector3(0.3f);
        capMesh.Color = new Vector4(1f, 0.3f, 0.3f, 1f);

        var stage = TestScene.Arena(ViewWidth, ViewHeight);
        var drawer = new IconDrawer(template);
        var shot = Path.Combine(Path.GetTempPath(), $"mergefall-icon-{Guid.NewGuid():N}.png");
        var host = Host(stage, frames: 3, screenshot: shot);
        // Host and drawer need each other: the drawer is made first and gets its host here, before
        // Run calls DrawOverlay.
        drawer.Host = host;
        host.Overlays.Add(drawer);
        Assert.Equal(0, host.Run());

        Assert.Equal(0, stage.Errors.ErrorCount);
        Assert.Equal((96, 96), drawer.Size);
        // The corner shows that the background is fully transparent, the centre that the gem
        // itself is opaque.
        Assert.Equal(0, drawer.CornerAlpha);
        Assert.Equal(255, drawer.CentreAlpha);

        // Upright: the small red cap is on top, so red lies in the upper half of the picture.
        Assert.True(drawer.RedRowsAbove > drawer.RedRowsBelow, $"red above {drawer.RedRowsAbove}, below {drawer.RedRowsBelow}");
        output.WriteLine($"icon drawn into {shot}: red rows above {drawer.RedRowsAbove}, below {drawer.RedRowsBelow}");
    }

    /// <summary>Renders the icon from inside the overlay pass and draws it into the view.</summary>
    private sealed class IconDrawer(SceneObject template) : IOverlayDrawer
    {
        private Raylib_cs.Texture2D _icon;

        public WindowHost? Host { get; set; }

        public (int, int) Size { get; private set; }

        /// <summary>
        /// -1 is no possible alpha, so a drawer that was never called cannot pass the check for a
        /// corner alpha of 0.
        /// </summary>
        public int CornerAlpha { get; private set; } = -1;

        public int CentreAlpha { get; private set; } = -1;

        public int RedRowsAbove { get; private set; }

        public int RedRowsBelow { get; private set; }

        public void DrawOverlay()
        {
            // The icon is rendered and measured on the first call only; later frames draw the kept
            // texture, so the red counts are not added up again.
            if (_icon.Id == 0)
            {
                _icon = Host!.Scene.RenderToTexture(template, 96);
                Size = (_icon.Width, _icon.Height);
                // Copies the texture from graphics memory into an image whose pixels can be read;
                // it is unloaded once they have been counted.
                var image = RL.LoadImageFromTexture(_icon);
                CornerAlpha = RL.GetImageColor(image, 1, 1).A;
                CentreAlpha = RL.GetImageColor(image, 48, 52).A;
                for (var y = 0; y < 96; y++)
                {
                    for (var x = 0; x < 96; x++)
                    {
                        var c = RL.GetImageColor(image, x, y);
                        // Counts single pixels, opaque and red. Unlit, the cap is about (255, 77,
                        // 77) and passes, while the gem at about (77, 179, 242) fails on both red
                        // and blue.
                        if (c.A > 200 && c.R > 150 && c.B < 120)
                        {
                            // Row 0 is the top, so rows 0 to 47 are the upper half of the 96-pixel
                            // icon.
                            if (y < 48)
                            {
                                RedRowsAbove++;
                            }
                            else
                            {
                                RedRowsBelow++;
                            }
                        }
                    }
                }

                RL.UnloadImage(image);
            }

            RL.DrawTexture(_icon, 20, 20, Raylib_cs.Color.White);
        }
    }
}
