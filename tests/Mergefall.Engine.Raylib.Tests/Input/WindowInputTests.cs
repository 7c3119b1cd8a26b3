using System.Diagnostics;
using System.Numerics;
using Mergefall.Engine.Scene;
using Mergefall.Engine.UI;
using Mergefall.Engine.UI.Events;
using Mergefall.TestSupport;
using Xunit.Abstractions;
using RL = Raylib_cs.Raylib;

namespace Mergefall.Engine.Raylib.Tests.Input;

/// <summary>
/// The window's own input, driven by a second X client the way a tool or a quick mouse drives it: presses and releases
/// that reach the window all within one frame, and another window taking the keyboard focus.
/// </summary>
[Collection(WindowCollection.Name)]
public class WindowInputTests(ITestOutputHelper output)
{
    private const int Width = 540;
    private const int Height = 960;

    private static WindowHost Host(Stage stage) =>
        new(stage, new WindowHostOptions { WindowWidth = Width, WindowHeight = Height, ViewWidth = Width, ViewHeight = Height, Frames = 900 });

    [WindowFact]
    public void Presses_and_releases_sent_within_one_frame_click_the_button_each_time_and_a_quick_drag_moves_the_panel_all_the_way()
    {
        var stage = new Stage();
        var canvas = UiBuilder.Canvas(stage);
        var button = UiBuilder.Button(canvas.Object, "shop", "Shop", new Vector2(300, 120), position: new Vector2(0, -600));
        var clicks = 0;
        button.OnClick += () => clicks++;
        var panel = UiBuilder.Panel(canvas.Object, "panel", new Vector2(300, 300), position: new Vector2(0, 500));
        var drags = panel.Object.AddComponent<DragTotal>();
        using var client = new SecondXClient();
        var script = stage.CreateObject("script").AddComponent<QuickInputScript>();
        var host = Host(stage);
        script.Set(client, host, button.Object.GetComponent<RectTransform>()!, panel.RectTransform);

        Assert.Equal(0, host.Run());

        output.WriteLine($"{clicks} clicks of {QuickInputScript.Clicks}, drag {drags.Total} in {drags.Drags} drag events, display watched: {script.Watched}");
        Assert.Equal(QuickInputScript.Clicks, clicks);
        Assert.Equal((1, 1), (drags.Begins, drags.Ends));
        Assert.Equal(new Vector2(120, -80), drags.Total);
        Assert.Equal(0, stage.Errors.ErrorCount);
    }

    [WindowFact]
    public void Another_window_taking_the_focus_rests_the_window_at_five_frames_a_second_and_giving_it_back_wakes_it()
    {
        var stage = new Stage();
        using var client = new SecondXClient();
        var script = stage.CreateObject("script").AddComponent<FocusScript>();
        var host = Host(stage);
        script.Set(client, host);

        Assert.Equal(0, host.Run());

        var away = script.AwayFrames;
        var back = script.BackFrames;
        output.WriteLine($"away: {away.Count} frames unfocused in {FocusScript.AwaySeconds} s; back: {back.Count} frames in {FocusScript.BackSeconds} s; focused before: {script.FocusedBefore}");
        Assert.True(script.FocusedBefore);
        Assert.InRange(away.Count, 3, (int)(FocusScript.AwaySeconds * 5) + 1);
        Assert.All(away, f => Assert.False(f));
        Assert.True(back.Count >= FocusScript.BackSeconds * 20, $"{back.Count} frames after the focus came back");
        Assert.True(back[^1], "the window has the focus again");
    }

    /// <summary>Sums a widget's drag movement.</summary>
    private sealed class DragTotal : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public Vector2 Total { get; private set; }

        public int Drags { get; private set; }

        public int Begins { get; private set; }

        public int Ends { get; private set; }

        public void OnBeginDrag(PointerEventData eventData) => Begins++;

        public void OnDrag(PointerEventData eventData)
        {
            Drags++;
            Total += eventData.Delta;
        }

        public void OnEndDrag(PointerEventData eventData) => Ends++;
    }

    /// <summary>
    /// Every fourth frame a press and a release of the left button, sent and carried out by the server within one
    /// frame, so the window's next poll finds both; then a press, a move and a release on the panel, all at once.
    /// </summary>
    private sealed class QuickInputScript : Component, IUpdatable
    {
        public const int Clicks = 20;
        private const int FirstClick = 20;
        private const int DragFrame = FirstClick + (4 * Clicks) + 10;

        private SecondXClient? _client;
        private WindowHost? _host;
        private RectTransform? _button;
        private RectTransform? _panel;

        public bool Watched { get; private set; }

        public void Set(SecondXClient client, WindowHost host, RectTransform button, RectTransform panel)
        {
            (_client, _host, _button, _panel) = (client, host, button, panel);
        }

        public void Update()
        {
            var frame = Stage.Time.FrameCount;
            var client = _client!;
            if (frame == FirstClick - 10)
            {
                Watched = _host!.Device.WatchesDisplay;
                MoveTo(client, Centre(_button!));
            }
            else if (frame >= FirstClick && frame < FirstClick + (4 * Clicks) && (frame - FirstClick) % 4 == 0)
            {
                client.Button(1, press: true);
                client.Button(1, press: false);
                client.Sync();
            }
            else if (frame == DragFrame - 4)
            {
                MoveTo(client, Centre(_panel!));
            }
            else if (frame == DragFrame)
            {
                // The move comes a moment after the press, as a hand's would (all three still reach the window within
                // this one frame, which waits here); the window asks where the pointer is as each press comes, and a
                // move within the same moment would be taken for its place.
                client.Button(1, press: true);
                client.Sync();
                Thread.Sleep(30);
                MoveTo(client, Centre(_panel!) + new Vector2(120, -80));
                client.Button(1, press: false);
                client.Sync();
            }
            else if (frame == DragFrame + 10)
            {
                _host!.RequestClose();
            }
        }

        private static Vector2 Centre(RectTransform rect) => rect.ScreenRect.Center;

        /// <summary>Moves the pointer to a point of the view (origin bottom-left), which fills the window.</summary>
        private static void MoveTo(SecondXClient client, Vector2 view)
        {
            var window = RL.GetWindowPosition();
            client.MoveTo((int)(window.X + view.X), (int)(window.Y + Height - view.Y));
            client.Sync();
        }
    }

    /// <summary>Gives the focus to the second client's window for a while, then takes it back, noting each frame's focus.</summary>
    private sealed class FocusScript : Component, IUpdatable
    {
        public const double AwaySeconds = 2;
        public const double BackSeconds = 1;

        private readonly Stopwatch _clock = new();
        private SecondXClient? _client;
        private WindowHost? _host;
        private int _phase;

        public bool FocusedBefore { get; private set; }

        public List<bool> AwayFrames { get; } = [];

        public List<bool> BackFrames { get; } = [];

        public void Set(SecondXClient client, WindowHost host) => (_client, _host) = (client, host);

        public void Update()
        {
            var focused = Stage.Input.IsFocused;
            switch (_phase)
            {
                case 0 when Stage.Time.FrameCount == 30:
                    FocusedBefore = focused;
                    _client!.TakeFocus();
                    _clock.Restart();
                    _phase = 1;
                    break;
                case 1 when _clock.Elapsed.TotalSeconds < 0.5:
                    break;
                case 1:
                    _clock.Restart();
                    _phase = 2;
                    break;
                case 2 when _clock.Elapsed.TotalSeconds < AwaySeconds:
                    AwayFrames.Add(focused);
                    break;
                case 2:
                    RL.SetWindowFocused();
                    _clock.Restart();
                    _phase = 3;
                    break;
                case 3 when _clock.Elapsed.TotalSeconds < BackSeconds:
                    BackFrames.Add(focused);
                    break;
                case 3:
                    _host!.RequestClose();
                    break;
            }
        }
    }
}
