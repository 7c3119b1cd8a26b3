using System.Numerics;
using Mergefall.Engine.Core;
using Mergefall.Engine.Scene;
using Mergefall.Engine.Storage;
using Mergefall.Engine.UI;
using Mergefall.Game.Flow;
using Mergefall.Game.Model;
using Mergefall.Game.Services;
using Mergefall.Game.UI;
using Mergefall.TestSupport;
using RL = Raylib_cs.Raylib;

namespace Mergefall.App.Tests;

/// <summary>
/// The pause menu of the game in its window, driven by a second X client as a player's keyboard and mouse drive it:
/// Esc opens the menu, a quick click (press and release within one frame) opens its controls page, Esc goes back, M
/// mutes, a click beside the card resumes, and while the menu is open the board stands still.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class PauseWindowTests : CommandLineTest
{
    [WindowFact]
    public void Esc_the_menus_buttons_M_and_a_click_beside_it_work_through_the_windows_own_input()
    {
        var store = new MemoryPreferenceStore();
        store.SetString(SaveSystem.SaveKey, """{"LevelIndex":3,"Money":0,"IsTutorialComplete":true,"BoughtCategoryIndex":[0]}""");
        using var clips = new ClipLibrary(8000);
        var load = ConfigLoader.Load(Path.Combine(AppContext.BaseDirectory, "content"), clips: clips);
        Assert.True(load.Ok, string.Join("; ", load.Problems));
        var stage = new Stage(random: new GameRandom(1));
        using var client = new SecondXClient();
        var script = stage.CreateObject("Player").AddComponent<PlayerScript>();
        script.Client = client;
        var options = new RunOptions(Scenes.Game, _data, null, 1, Headless: false, Frames: null, Screenshot: null, Autoplay: null);
        var error = new StringWriter();

        var status = WindowRunner.Run(stage, load.Config, store, new MemoryAnalyticsSdk(), options, TextWriter.Null, error, clips);

        Assert.True(status == 0, error.ToString());
        Assert.True(script.Seen.All(s => !s.StartsWith("not", StringComparison.Ordinal)), string.Join("\n", script.Trace));
        Assert.Equal(
            ["menu open after Esc", "board still", "controls page after a quick click", "menu again after Esc", "muted after M", "menu closed after a click beside it", "board moves"],
            script.Seen);
        Assert.Equal("0", store.GetString(VolumeSettings.MutedKey));
        Assert.Equal(0, stage.Errors.ErrorCount);
    }

    /// <summary>Plays the steps one after another, a few frames apart, noting what each one led to.</summary>
    private sealed class PlayerScript : Component, IUpdatable
    {
        private const int Gap = 20;

        private int _step;
        private long _nextFrame = 90;
        private Vector3 _heldAt;

        public SecondXClient? Client { get; set; }

        public List<string> Seen { get; } = [];

        public List<string> Trace { get; } = [];

        public void Update()
        {
            if (Stage.Time.FrameCount < _nextFrame)
            {
                return;
            }

            _nextFrame = Stage.Time.FrameCount + Gap;
            var menu = Stage.FindComponent<PauseMenu>()!;
            var client = Client!;
            Trace.Add($"step {_step} frame {Stage.Time.FrameCount}: open {menu.IsOpen} still {Stage.Time.IsStill} focused {Stage.Input.IsFocused} controls {menu.ControlsPage?.IsShown}");
            switch (_step++)
            {
                case 0:
                    // A virtual screen has no window manager to give the new window the keyboard.
                    RL.SetWindowFocused();
                    MoveTo(client, new Vector2(270f, 480f));
                    break;
                case 1:
                    client.Key("Escape");
                    break;
                case 2:
                    Note(menu.IsOpen, "menu open after Esc");
                    _heldAt = AnyThing();
                    QuickClick(client, menu.ButtonNamed("Controls"));
                    break;
                case 3:
                    Note(Stage.Time.IsStill && AnyThing() == _heldAt, "board still");
                    Note(menu.ControlsPage!.IsShown, "controls page after a quick click");
                    client.Key("Escape");
                    break;
                case 4:
                    Note(menu.IsOpen && !menu.ControlsPage!.IsShown, "menu again after Esc");
                    client.Key("m");
                    break;
                case 5:
                    Note(Stage.FindComponent<Audio>()!.IsMuted, "muted after M");
                    QuickClick(client, new Vector2(30f, 30f));
                    break;
                case 6:
                    Note(!menu.IsOpen, "menu closed after a click beside it");
                    break;
                case 7:
                    Note(!Stage.Time.IsStill && Stage.Time.DeltaTime > 0f, "board moves");
                    client.Key("m");
                    break;
                default:
                    // The menu's Quit ends the run as closing the window does.
                    menu.Open();
                    menu.ButtonNamed("Quit").Click();
                    break;
            }
        }

        /// <summary>Moves the pointer over a point of the view (origin bottom-left), which fills the window.</summary>
        private static void MoveTo(SecondXClient client, Vector2 view)
        {
            var window = RL.GetWindowPosition();
            client.MoveTo((int)(window.X + view.X), (int)(window.Y + RL.GetScreenHeight() - view.Y));
            client.Sync();
        }

        private void Note(bool happened, string what) => Seen.Add(happened ? what : "not: " + what);

        /// <summary>Where the things stand: the sum of their positions, which moves when any of them moves.</summary>
        private Vector3 AnyThing()
        {
            var bodies = new List<Engine.Physics.RigidBody>();
            Stage.FindComponents(bodies);
            var sum = Vector3.Zero;
            foreach (var body in bodies)
            {
                sum += body.Transform.Position;
            }

            return sum;
        }

        private static void QuickClick(SecondXClient client, Button button) =>
            QuickClick(client, button.Object.GetComponent<RectTransform>()!.ScreenRect.Center);

        /// <summary>A press and a release that reach the window together, as a touchpad tap does.</summary>
        private static void QuickClick(SecondXClient client, Vector2 view)
        {
            MoveTo(client, view);
            client.Button(1, press: true);
            client.Button(1, press: false);
            client.Sync();
        }
    }
}
