using System.Diagnostics;
using System.Numerics;
using Mergefall.Engine.Core;
using Mergefall.Engine.Hosting;
using Mergefall.Engine.Input;
using Mergefall.Engine.Physics;
using Mergefall.Engine.Rendering;
using Mergefall.Engine.Scene;
using Mergefall.Engine.Storage;
using Mergefall.Game.Board;
using Mergefall.Game.Flow;
using Mergefall.Game.Model;
using Mergefall.Game.Progress;
using Mergefall.Game.Services;

namespace Mergefall.Bench;

/// <summary>
/// The drag path of the merge board, in the shipped game scene at level 5 (five chains of things at rest): a thing is
/// pressed where it shows on screen and held while the pointer sweeps a loop over the board for a minute of frames.
/// The pointer phase of each frame (the interface's look at the pointer, then the hold: one camera ray, one
/// line–plane intersection, one body move) is counted on its own, and so is the whole frame, physics included.
/// Allocation is counted on this thread after a warm-up.
/// </summary>
public sealed class BoardFigures : IFigureSet
{
    /// <summary>
    /// Two seconds at 60 frames a second; the press itself falls in this stretch, so the measured
    /// frames hold only the sweep.
    /// </summary>
    private const int WarmUp = 120;
    private const int Frames = 3600;
    private const float FrameSeconds = 1f / 60f;

    public string Name => "board";

    public IEnumerable<(string Name, double Value)> Measure()
    {
        var load = ConfigLoader.Load(FindContent(), clips: new ClipLibrary());
        if (!load.Ok)
        {
            throw new InvalidOperationException("the shipped content does not load: " + string.Join("; ", load.Problems));
        }

        var stage = new Stage(random: new GameRandom(5));
        Extended.Reseed(5);
        var input = new DragInput();
        var loop = new StageHost(stage, input).Loop;
        var store = new MemoryPreferenceStore();
        store.SetString(SaveSystem.SaveKey, """{"LevelIndex":4,"LevelSortIndex":0,"Money":0,"IsTutorialComplete":true,"BoughtCategoryIndex":[0,1,2]}""");
        var scene = GameScene.Build(stage, load.Config, store);
        for (var i = 0; i < 240; i++)
        {
            loop.RunFrame(FrameSeconds);
        }

        var level = scene.Container.Resolve<LevelCreator>().CurrentLevel!.GetComponent<LevelPrefab>()!;
        var camera = Camera.FindMain(stage)!;
        var thing = level.Things.First(t => Pressable(stage, camera, t));
        var start = camera.WorldToScreenPoint(thing.Transform.Position);
        input.Begin(new Vector2(start.X, start.Y), new Vector2(540f, 900f), 260f);

        long phaseMark = 0;
        long pointerBytes = 0;
        var measuring = false;
        loop.PhaseObserver = phase =>
        {
            var now = GC.GetAllocatedBytesForCurrentThread();
            if (measuring && phase == "pointer")
            {
                pointerBytes += now - phaseMark;
            }

            phaseMark = now;
        };

        var heights = new HashSet<float>();
        long frameBytes = 0;
        var clock = new Stopwatch();
        for (var i = 0; i < WarmUp + Frames; i++)
        {
            if (i == WarmUp)
            {
                measuring = true;
                frameBytes = GC.GetAllocatedBytesForCurrentThread();
                clock.Start();
            }

            loop.RunFrame(FrameSeconds);
            if (measuring)
            {
                heights.Add(thing.Transform.Position.Y);
            }
        }

        clock.Stop();
        frameBytes = GC.GetAllocatedBytesForCurrentThread() - frameBytes;
        if (thing.Body is not { IsKinematic: true } || heights.Count != 1 || !heights.Contains(1f))
        {
            throw new InvalidOperationException($"the pressed thing was not held at the drag height all along (heights {string.Join(", ", heights)}); the figures would measure nothing");
        }

        yield return ("drag_alloc_bytes_per_frame", (double)pointerBytes / Frames);
        yield return ("drag_frame_alloc_bytes_per_frame", (double)frameBytes / Frames);
        yield return ("drag_frame_us_per_frame", clock.Elapsed.TotalMicroseconds / Frames);
        yield return ("drag_board_things", level.Things.Count);
    }

    /// <summary>
    /// A thing can be hidden behind another from the camera, so the ray through its projected
    /// centre must hit its own collider first.
    /// </summary>
    private static bool Pressable(Stage stage, Camera camera, Thing thing)
    {
        var screen = camera.WorldToScreenPoint(thing.Transform.Position);
        var ray = camera.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        return thing.Body is not null && stage.Physics.Raycast(ray, camera.FarPlane, out var hit) && hit.Collider.Object == thing.Object;
    }

    internal static string FindContent()
    {
        // Climbs from the build output towards the drive root; a content folder without the
        // configuration file is passed over.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, ConfigLoader.ConfigFileName)))
            {
                return candidate;
            }
        }

        throw new DirectoryNotFoundException("no content/config.json above " + AppContext.BaseDirectory);
    }

    /// <summary>Presses at a point, then holds the primary button while the pointer runs round a loop.</summary>
    private sealed class DragInput : IInputSource
    {
        private Vector2 _press;
        private Vector2 _centre;
        private float _radius;
        /// <summary>
        /// Negative means idle, zero means press on the next sample, and above zero counts steps
        /// along the sweep.
        /// </summary>
        private int _frame = -1;

        public void Begin(Vector2 press, Vector2 centre, float radius)
        {
            _press = press;
            _centre = centre;
            _radius = radius;
            _frame = 0;
        }

        public void Sample(InputState state)
        {
            state.SetScreenSize(1080, 1920);
            if (_frame < 0)
            {
                return;
            }

            // The button is pressed once and not released, so the later samples only move the
            // pointer.
            if (_frame == 0)
            {
                state.SetPointerPosition(_press);
                state.Press(PointerButton.Primary);
            }
            else
            {
                // X completes a circuit in about 126 samples and Y runs 1.3 times as fast, so the
                // path varies between circuits. With centre (540, 900) and radius 260, the first
                // step jumps to about (800, 917), and X stays within 280 to 800.
                var angle = _frame * 0.05f;
                state.SetPointerPosition(_centre + (_radius * new Vector2(MathF.Cos(angle), MathF.Sin(angle * 1.3f))));
            }

            _frame++;
        }
    }
}
