/*
 * Measures interface cost by running the widget gallery under a scripted pointer and turning the
 * elapsed times and allocated bytes into named figures. Measure calls Run once per load, and again
 * in a window when a display is configured. Each Run builds its own stage, event system, input and
 * frame loop, runs one frame, and only then aims the input at its target widget. A warm-up
 * follows, the counters are reset, and the counted frames begin. Run throws if the scripted load
 * did not take effect, so no figure comes from an idle interface.
 */
using System.Diagnostics;
using System.Numerics;
using Mergefall.Engine.Hosting;
using Mergefall.Engine.Input;
using Mergefall.Engine.Raylib;
using Mergefall.Engine.Raylib.UI;
using Mergefall.Engine.Scene;
using Mergefall.Engine.UI;
using Mergefall.Engine.UI.Drawing;
using Mergefall.TestSupport;
using RL = Raylib_cs.Raylib;

namespace Mergefall.Bench;

/// <summary>
/// The cost of the interface in a frame, on the widget gallery at 540×960: the frame loop with the interface's
/// pointer events, then the layout and draw-list walk that drawing starts from. Two loads are measured: an open
/// 38-option dropdown with the pointer sweeping its rows and the wheel scrolling it, and a slider dragged back and
/// forth while a money label counts and a trail follows a moving hand. Allocation is counted on this thread after
/// a warm-up, so a figure of 0 means the interface allocates nothing once built. With a display, the same gallery
/// is also drawn in a window through raylib (Mesa's software renderer under Xvfb: its times are not frame-rate
/// figures).
/// </summary>
public sealed class UiFigures : IFigureSet
{
    private const int Width = 540;
    private const int Height = 960;
    private const int WarmUp = 240;
    private const int Frames = 2400;
    private const int WindowFrames = 240;

    public string Name => "ui";

    /// <summary>
    /// As an iterator, this does nothing until it is enumerated. The first step runs both
    /// windowless loads, and the window opens only if the caller reads past the sixth figure.
    /// </summary>
    public IEnumerable<(string Name, double Value)> Measure()
    {
        var hover = Run(Load.DropdownHover, Frames);
        var drag = Run(Load.SliderDrag, Frames);
        yield return ("ui_draw_commands_dropdown_open", hover.Commands);
        yield return ("ui_draw_commands_gallery", drag.Commands);
        yield return ("ui_layout_us_per_frame_dropdown_open", hover.LayoutUs);
        yield return ("ui_layout_us_per_frame_slider_drag", drag.LayoutUs);
        yield return ("ui_frame_us_per_frame_slider_drag", drag.FrameUs);
        // Takes the worse load rather than an average, so an allocation in either one shows in
        // full.
        var layoutBytes = Math.Max(hover.BytesPerFrame, drag.BytesPerFrame);
        yield return ("ui_layout_alloc_bytes_per_frame", layoutBytes);

        var drawBytes = 0.0;
        if (HasDisplay())
        {
            var window = Run(Load.SliderDrag, WindowFrames, inWindow: true);
            drawBytes = window.BytesPerFrame;
            yield return ("ui_window_draw_us_per_frame_software_gl", window.DrawUs);
            yield return ("ui_window_alloc_bytes_per_frame", drawBytes);
        }

        yield return ("ui_alloc_bytes_per_frame", layoutBytes + drawBytes);
    }

    /// <summary>
    /// Reads only the environment. A variable that names an unusable display still leads to the
    /// window run, which throws when the window does not open.
    /// </summary>
    private static bool HasDisplay() =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    private static Result Run(Load load, int frames, bool inWindow = false)
    {
        var stage = new Stage();
        var events = new UiEventSystem(stage);
        var input = new SweepInput(load);
        var loop = new FrameLoop(stage, input) { Pointer = events };
        var root = UiShowcase.Build(stage).Object;
        var money = root.Find("HUD/Money/Amount")!.GetComponent<Text>()!;
        var hand = root.Find("Hand")!.Transform;
        var slider = root.Find("Point/Rotate")!.GetComponent<Slider>()!;
        var dropdown = root.Find("Point/Easing")!.GetComponent<Dropdown>()!;
        // The bounds start inverted so that the first slider value between 0 and 1 replaces both.
        // Left untouched, the spread would be -1 and fail the check after the loop.
        float lowest = 1f, highest = 0f;
        var builder = new UiDrawListBuilder();
        var list = new UiDrawList();
        loop.RunFrame(1f / 60f);
        input.Aim(stage, root);

        UiRenderer? renderer = null;
        SceneRenderer? scene = null;
        if (inWindow)
        {
            scene = new SceneRenderer();
            RL.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
            RL.InitWindow(Width, Height, "interface bench");
            if (!RL.IsWindowReady())
            {
                throw new InvalidOperationException($"the interface bench's {Width}x{Height} window did not open");
            }

            renderer = new UiRenderer(stage) { TemplateRenderer = r => scene.RenderToTexture(r.Template!, r.RenderSize) };
        }

        try
        {
            var layout = new Stopwatch();
            var frame = new Stopwatch();
            var draw = new Stopwatch();
            var warm = inWindow ? 60 : WarmUp;
            long bytesBefore = 0;
            for (var i = 0; i < warm + frames; i++)
            {
                // Resetting before this frame's work leaves exactly the divisor's number of frames
                // counted: without a window, 240 to 2639, which is 2400. The byte counter is read
                // last, after the watches are reset.
                if (i == warm)
                {
                    layout.Reset();
                    frame.Reset();
                    draw.Reset();
                    bytesBefore = GC.GetAllocatedBytesForCurrentThread();
                }

                money.SetNumber(1000 + i);
                var t = i * 0.05f;
                // The hand traces a figure of eight, x from 180 to 420 and y from -860 to -700,
                // about 126 frames a circuit, so the trail always has movement to follow.
                hand.LocalPosition = new Vector3(300f + (120f * MathF.Cos(t)), -780f + (80f * MathF.Sin(t * 2f)), 0f);
                frame.Start();
                loop.RunFrame(1f / 60f);
                frame.Stop();
                lowest = MathF.Min(lowest, slider.Value);
                highest = MathF.Max(highest, slider.Value);
                // The frame loop is timed in both modes, but only one of the other two watches
                // ever runs. Layout time is therefore 0 in a window, and draw time is 0 without
                // one.
                if (renderer is null)
                {
                    layout.Start();
                    builder.Build(stage, list, null);
                    layout.Stop();
                }
                else
                {
                    draw.Start();
                    RL.BeginDrawing();
                    RL.ClearBackground(Raylib_cs.Color.Black);
                    renderer.DrawOverlay();
                    RL.EndDrawing();
                    draw.Stop();
                }
            }

            var bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
            // The figures only mean something if the load really ran.
            var ran = load == Load.SliderDrag ? highest - lowest > 0.5f : dropdown.IsExpanded && events.HoveredObject is not null;
            // The sweep covers 0.9 of the slider's width, so a spread above 0.5 leaves a margin
            // yet still fails if the drag never took hold.
            if (!ran)
            {
                throw new InvalidOperationException($"the {load} load did not run as scripted");
            }

            // Entries from the warm-up count too, since the log is not cleared when measuring
            // starts.
            if (stage.Errors.Entries.Count > 0)
            {
                throw new InvalidOperationException($"the interface logged while measured: {stage.Errors.Entries[0].Message}");
            }

            return new Result(
                (double)bytes / frames,
                renderer?.CommandCount ?? list.Count,
                layout.Elapsed.TotalMicroseconds / frames,
                frame.Elapsed.TotalMicroseconds / frames,
                draw.Elapsed.TotalMicroseconds / frames);
        }
        finally
        {
            // Both renderers are released before the window closes, because closing it destroys
            // the graphics context their resources belong to.
            if (renderer is not null)
            {
                renderer.Dispose();
                scene?.Dispose();
                RL.CloseWindow();
            }
        }
    }

    private enum Load
    {
        DropdownHover,
        SliderDrag,
    }

    private readonly record struct Result(double BytesPerFrame, int Commands, double LayoutUs, double FrameUs, double DrawUs);

    /// <summary>Moves the pointer like a player, writing the input state directly so the script itself allocates nothing.</summary>
    private sealed class SweepInput(Load load) : IInputSource
    {
        /// <summary>
        /// Read once in Aim and not refreshed, so the sweep relies on the target staying where it
        /// was.
        /// </summary>
        private UiRect _area;
        private int _frame;
        private bool _pressed;

        public void Aim(Stage stage, SceneObject root)
        {
            if (load == Load.DropdownHover)
            {
                var dropdown = root.Find("Point/Easing")!.GetComponent<Dropdown>()!;
                dropdown.Show();
                stage.RunStartPass();
                _area = dropdown.ListObject!.Find("Viewport")!.GetComponent<RectTransform>()!.ScreenRect;
            }
            else
            {
                _area = root.Find("Point/Rotate")!.GetComponent<RectTransform>()!.ScreenRect;
            }
        }

        public void Sample(InputState state)
        {
            state.SetScreenSize(Width, Height);
            _frame++;
            // Swings between 0.05 and 0.95 about every 157 frames, keeping the pointer inside the
            // area's edges.
            var phase = (MathF.Sin(_frame * 0.04f) * 0.45f) + 0.5f;
            if (load == Load.DropdownHover)
            {
                state.SetPointerPosition(new Vector2(_area.Center.X, _area.Y + (_area.Height * phase)));
                // Frame 30 scrolls by -1 and frame 60 by +1, so the steps cancel instead of
                // pushing the list to one end.
                if (_frame % 30 == 0)
                {
                    state.AddScroll(_frame % 60 == 0 ? 1f : -1f);
                }

                return;
            }

            state.SetPointerPosition(new Vector2(_area.X + (_area.Width * phase), _area.Center.Y));
            // Waits for the third sample, by which time the area is set and an earlier sample has
            // already placed the pointer over the slider. The button is never released, so one
            // drag lasts the whole run.
            if (!_pressed && _frame > 2)
            {
                state.Press(PointerButton.Primary);
                _pressed = true;
            }
        }
    }
}
