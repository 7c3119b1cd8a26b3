using Mergefall.Engine.Input;
using Mergefall.Engine.Raylib.UI;
using Mergefall.Engine.Scene;
using Mergefall.Engine.UI;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Mergefall.Engine.Raylib.Tests;

[Collection(WindowCollection.Name)]
public class WindowLifetimeTests
{
    /// <summary>
    /// Window and view have the same small size, and the fixed frame count makes Run end by itself.
    /// </summary>
    private static WindowHost Host(Stage stage, ScriptedInput input, int frames) => new(
        stage,
        new WindowHostOptions { Frames = frames, FixedFrameTime = 1f / 60f, ViewWidth = 180, ViewHeight = 320, WindowWidth = 180, WindowHeight = 320 },
        input);

    [WindowFact]
    public void F11_tapped_within_one_frame_toggles_borderless_fullscreen_and_a_second_tap_toggles_it_back()
    {
        var input = new ScriptedInput(180, 320);
        var stage = new Stage();
        var host = Host(stage, input, frames: 6);
        var watcher = new BorderlessWatcher(input);
        host.Overlays.Add(watcher);

        Assert.Equal(0, host.Run());

        // The tap is queued before frame 2 and frame 4; each is seen from the next frame drawn on.
        Assert.Equal([false, false, true, true, false, false], watcher.Borderless);
    }

    [WindowFact]
    public void A_second_run_opens_where_the_first_closed_and_fullscreen_comes_back_with_the_place_it_left()
    {
        // The first run's window is moved and resized by its player, then made fullscreen with F11.
        var input = new ScriptedInput(180, 320);
        var first = Host(new Stage(), input, frames: 8);
        static void Move()
        {
            RL.SetWindowPosition(70, 50);
            RL.SetWindowSize(200, 360);
        }

        var mover = new PlacementProbe(frame => frame switch
        {
            2 => Move,
            5 => () => input.Tap(Key.F11),
            _ => null,
        });
        first.Overlays.Add(mover);
        Assert.Equal(0, first.Run());
        Assert.Equal(new WindowPlacement(70, 50, 200, 360, Fullscreen: true), first.Placement);

        // The second opens fullscreen, and F11 gives back the window where it was.
        var second = new ScriptedInput(180, 320);
        var options = new WindowHostOptions { Frames = 5, FixedFrameTime = 1f / 60f, ViewWidth = 180, ViewHeight = 320, Placement = first.Placement };
        var host = new WindowHost(new Stage(), options, second);
        var probe = new PlacementProbe(frame => frame == 2 ? () => second.Tap(Key.F11) : null);
        host.Overlays.Add(probe);
        Assert.Equal(0, host.Run());

        Assert.True(probe.Seen[0].Fullscreen, "the second run opened windowed");
        Assert.Equal(new WindowPlacement(70, 50, 200, 360, Fullscreen: false), probe.Seen[^1]);
        Assert.Equal(probe.Seen[^1], host.Placement);
    }

    [WindowFact]
    public void Closing_the_window_disposes_the_overlays_while_the_context_is_still_there_and_frees_the_fonts()
    {
        var stage = new Stage();
        var canvas = UiBuilder.Canvas(stage, "hud");
        UiBuilder.Label(canvas.Object, "label", "Level 1");
        var host = Host(stage, new ScriptedInput(180, 320), frames: 2);
        var renderer = UiRenderer.AttachTo(host);
        // The probe receives a function rather than a value, so the fonts are queried at drawing
        // time, when they can be loaded.
        var probe = new DisposalProbe(() => renderer.HasTrueTypeFont);
        host.Overlays.Add(probe);

        Assert.Equal(0, host.Run());

        Assert.True(probe.FontsWhileOpen, "the label was drawn without a TrueType font");
        // A list with one true entry proves two things: Dispose ran exactly once, and the window
        // was still ready at that moment.
        Assert.Equal([true], probe.WindowReadyAtDispose);
        Assert.False(renderer.HasTrueTypeFont, "the renderer still holds its fonts after the window closed");
    }

    [WindowFact]
    public void A_window_opened_ahead_is_the_one_the_next_run_draws_in_and_closes_and_is_closed_when_no_run_comes()
    {
        var options = new WindowHostOptions { Frames = 2, FixedFrameTime = 1f / 60f, ViewWidth = 180, ViewHeight = 320, WindowWidth = 180, WindowHeight = 320, Title = "opened ahead" };
        Assert.Equal(0, WindowHost.OpenWindow(options));
        Assert.True(RL.IsWindowReady());

        // The 3D resources load in the window opened ahead, before the host's first frame.
        var host = new WindowHost(new Stage(), options, new ScriptedInput(180, 320));
        host.Scene.Load();
        Assert.True(host.Scene.IsLoaded);
        var windows = new WindowReadyProbe();
        host.Overlays.Add(windows);

        Assert.Equal(0, host.Run());

        Assert.Equal(2, host.FramesRun);
        Assert.Equal([true, true], windows.ReadyEachFrame);
        Assert.False(RL.IsWindowReady(), "the run left the window it took over open");

        // Without a run, the window opened ahead is closed by its own call; a second call has nothing to close.
        Assert.Equal(0, WindowHost.OpenWindow(options));
        WindowHost.CloseOpenedWindow();
        Assert.False(RL.IsWindowReady());
        WindowHost.CloseOpenedWindow();

        // And the next run opens a window of its own again.
        Assert.Equal(0, Host(new Stage(), new ScriptedInput(180, 320), frames: 1).Run());
    }

    [WindowFact]
    public void A_display_check_asked_ahead_counts_only_for_a_window_on_the_display_it_asked()
    {
        const string Missing = ":9797";
        var shown = Environment.GetEnvironmentVariable("DISPLAY");

        // Asked of a display that is not there: a window on the real one still opens.
        WindowHost.CheckDisplayAhead(Missing);
        Assert.Equal(0, Host(new Stage(), new ScriptedInput(180, 320), frames: 1).Run());

        // Asked of the real display: a window told of a missing one is refused, with the one line saying so.
        WindowHost.CheckDisplayAhead(shown);
        var error = new StringWriter();
        var elsewhere = new WindowHostOptions
        {
            Frames = 1,
            ViewWidth = 180,
            ViewHeight = 320,
            Environment = name => name == "DISPLAY" ? Missing : Environment.GetEnvironmentVariable(name),
            ErrorOutput = error,
        };
        Assert.Equal(WindowHost.NoDisplayStatus, new WindowHost(new Stage(), elsewhere, new ScriptedInput(180, 320)).Run());
        Assert.Contains("the display refused it", error.ToString(), StringComparison.Ordinal);

        // A check nobody took is let go of; the next window asks for itself.
        WindowHost.CheckDisplayAhead(shown);
        WindowHost.EndDisplayCheckAhead();
        Assert.Equal(0, Host(new Stage(), new ScriptedInput(180, 320), frames: 1).Run());
    }

    /// <summary>Notes, each frame drawn, whether raylib has a window.</summary>
    private sealed class WindowReadyProbe : IOverlayDrawer
    {
        public List<bool> ReadyEachFrame { get; } = [];

        public void DrawOverlay() => ReadyEachFrame.Add(RL.IsWindowReady());
    }

    /// <summary>Taps F11 before the second and the fourth frame and notes, each frame, whether the window is borderless.</summary>
    private sealed class BorderlessWatcher(ScriptedInput input) : IOverlayDrawer
    {
        public List<bool> Borderless { get; } = [];

        public void DrawOverlay()
        {
            // The state is noted before the tap, so entry 1 shows the window before any toggle.
            // The tap queued there leaves entry 2 unchanged and shows up in entry 3.
            Borderless.Add(RL.IsWindowState(ConfigFlags.BorderlessWindowMode));
            if (Borderless.Count is 1 or 3)
            {
                input.Tap(Key.F11);
            }
        }
    }

    private sealed class DisposalProbe(Func<bool> fontsLoaded) : IOverlayDrawer, IDisposable
    {
        public List<bool> WindowReadyAtDispose { get; } = [];

        public bool FontsWhileOpen { get; private set; }

        /// <summary>
        /// Overwritten on each frame, so the value kept is that of the last frame drawn.
        /// </summary>
        public void DrawOverlay() => FontsWhileOpen = fontsLoaded();

        public void Dispose() => WindowReadyAtDispose.Add(RL.IsWindowReady());
    }

    /// <summary>Notes where the window is at each frame drawn and does what the frame's action says.</summary>
    private sealed class PlacementProbe(Func<int, Action?> actionAt) : IOverlayDrawer
    {
        private int _frame;

        public List<WindowPlacement> Seen { get; } = [];

        public void DrawOverlay()
        {
            _frame++;
            var position = RL.GetWindowPosition();
            Seen.Add(new WindowPlacement((int)position.X, (int)position.Y, RL.GetScreenWidth(), RL.GetScreenHeight(), RL.IsWindowState(ConfigFlags.BorderlessWindowMode)));
            actionAt(_frame)?.Invoke();
        }
    }
}
