/*
 * Plays the shipped scene through simulated keys, clicks and window focus, and checks the pause
 * menu, the stage's time and the saved data. `PausedGame` builds the scene and wraps the input:
 * its `Key` and `Tap` also run the frames that handle it, so a test can assert right after them.
 * Two games on one store stand for two runs of the program, and `FakeWindow` records what a real
 * window would be asked to do.
 */
using System.Numerics;
using Mergefall.Engine.Core;
using Mergefall.Engine.Hosting;
using Mergefall.Engine.Input;
using Mergefall.Engine.Scene;
using Mergefall.Engine.Storage;
using Mergefall.Engine.UI;
using Mergefall.Game.Board;
using Mergefall.Game.Flow;
using Mergefall.Game.Model;
using Mergefall.Game.Progress;
using Mergefall.Game.Services;
using Mergefall.Game.UI;

namespace Mergefall.Game.Tests.UI;

/// <summary>
/// The pause menu and the desktop keys in the shipped game scene: Esc and the gear open the menu, Esc and a click
/// beside a window close the top one, the board stands still behind any open window, M mutes, leaving the window
/// pauses and fades the music, and the menu resets the progress only when asked twice.
/// </summary>
[Collection(ProcessStateCollection.Name)]
public sealed class PauseMenuTests
{
    /// <summary>
    /// Loaded once and shared by the games of all tests here, so a test must not change it.
    /// </summary>
    private static readonly Config Shipped = ConfigLoader.Load(RepoContent.Folder, clips: RepoContent.Clips).Config;

    [Fact]
    public void Esc_pauses_and_the_board_stands_still_until_it_is_pressed_again()
    {
        var game = new PausedGame();
        // Caught 0.2 s into its fall, so any physics step during the pause would show in its
        // position.
        var thing = game.Level.Things[0];
        game.Host.RunSeconds(0.2f);

        // Esc is read in the frame's update, after that frame's physics: the board stands still from the next one.
        game.Key(Key.Escape);
        Assert.True(game.Menu.IsOpen);
        var falling = thing.Transform.Position;
        // Twice the five seconds after which the hint is due, so it would surely have come if time
        // were running.
        game.Host.RunSeconds(10f);

        // Nothing moved and the idle hint, due after five seconds without a merge, did not come.
        Assert.Equal(falling, thing.Transform.Position);
        Assert.False(game.Ui._mergeGuide!.ShowsHint);

        game.Key(Key.Escape);
        Assert.False(game.Menu.IsOpen);
        game.Host.RunSeconds(0.5f);
        // The fall goes on, which proves the thing was held by the pause and had not simply come
        // to rest.
        Assert.NotEqual(falling, thing.Transform.Position);
    }

    [Fact]
    public void Esc_and_a_click_beside_it_close_the_top_window_first_the_gear_opens_the_menu()
    {
        var game = new PausedGame();
        game.Ui.OpenShop();
        game.Host.RunFrame();
        Assert.True(game.Stage.Time.IsStill);

        // One press does one thing: it closes the shop and must not open the menu as well.
        game.Key(Key.Escape);
        Assert.False(game.Ui._shop!.Object.ActiveSelf);
        Assert.False(game.Menu.IsOpen);
        Assert.False(game.Stage.Time.IsStill);

        game.Ui.OpenShop();
        // A point near the corner of the screen, beside the window's card.
        game.Tap(new Vector2(20f, 20f));
        Assert.False(game.Ui._shop.Object.ActiveSelf);

        game.Tap(game.Menu.GearButton!);
        Assert.True(game.Menu.IsOpen);
        game.Tap(game.Menu.ButtonNamed("Controls"));
        Assert.True(game.Menu.ControlsPage!.IsShown);
        // The controls page takes the place of the menu's card while the menu stays open, so Esc
        // goes back one step and only the next click closes it all.
        Assert.False(game.Menu.Menu!.Card.ActiveSelf);

        game.Key(Key.Escape);
        Assert.False(game.Menu.ControlsPage.IsShown);
        Assert.True(game.Menu.Menu.Card.ActiveSelf);
        game.Tap(new Vector2(20f, 20f));
        Assert.False(game.Menu.IsOpen);
        Assert.False(game.Stage.Time.IsStill);
    }

    /// <summary>
    /// Enters the state directly and waits three seconds before noting the money and the popup's
    /// figure. A payout cut short or repeated by Esc would change one of them in the two seconds
    /// that follow.
    /// </summary>
    [Fact]
    public void Esc_over_the_complete_popup_neither_pauses_nor_skips_or_repeats_the_payout()
    {
        var game = new PausedGame();
        game.GameManager.Enter(State.Complete);
        game.Host.RunSeconds(3f);
        var money = game.Saves.GetSaveData.Money;
        var shown = game.Ui._completePopup!._moneyText!.Value;

        game.Key(Key.Escape);
        game.Host.RunSeconds(2f);

        Assert.False(game.Menu.IsOpen);
        Assert.True(game.Ui.IsCompletePopupShown);
        Assert.Equal(money, game.Saves.GetSaveData.Money);
        Assert.Equal(shown, game.Ui._completePopup._moneyText.Value);
    }

    [Fact]
    public void The_M_key_mutes_and_unmutes_everything_the_menu_says_which_and_the_next_run_remembers()
    {
        var store = new MemoryPreferenceStore();
        var game = new PausedGame(store);
        game.Key(Key.M);
        Assert.True(game.Audio.IsMuted);
        // -80 dB on the master volume is the muted level, 0 dB the full one.
        Assert.Equal(-80f, game.MixerLevel(Audio.MasterVolume));

        game.Key(Key.Escape);
        Assert.Equal("Sound: Muted (M)", HudArt.LabelOf(game.Menu.ButtonNamed("Mute")).Value);
        // A second game on the same store starts muted, so the setting was already saved when the
        // key was pressed.
        Assert.True(new PausedGame(store).Audio.IsMuted);

        game.Tap(game.Menu.ButtonNamed("Mute"));
        Assert.False(game.Audio.IsMuted);
        Assert.Equal("Sound: On (M)", HudArt.LabelOf(game.Menu.ButtonNamed("Mute")).Value);
        Assert.Equal(0f, game.MixerLevel(Audio.MasterVolume));
        Assert.False(new PausedGame(store).Audio.IsMuted);
    }

    /// <summary>
    /// Measures the music at 0.5 s and 1.5 s after the focus is lost. The first value must lie
    /// between the two ends, at least 3 dB down but still above -70, which tells a fade from a
    /// sudden cut.
    /// </summary>
    [Fact]
    public void Leaving_the_window_pauses_the_game_and_fades_the_music_down_and_back_when_the_player_returns()
    {
        var game = new PausedGame();
        var level = game.MixerLevel(Audio.MusicVolume);

        game.Host.Input.SetFocused(false);
        game.Host.RunSeconds(0.5f);
        Assert.True(game.Menu.IsOpen);
        var halfway = game.MixerLevel(Audio.MusicVolume);
        game.Host.RunSeconds(1f);
        Assert.InRange(halfway, -70f, level - 3f);
        Assert.Equal(-80f, game.MixerLevel(Audio.MusicVolume));

        game.Host.Input.SetFocused(true);
        game.Host.RunSeconds(1.5f);
        // The music returns by itself with the focus, but the game stays paused until the player
        // resumes it.
        Assert.Equal(level, game.MixerLevel(Audio.MusicVolume), 3);
        Assert.True(game.Menu.IsOpen, "the menu waits for the player to resume");

        // A run nobody watches does not stop itself.
        var bot = new PausedGame();
        // With this off, losing the focus neither opens the menu nor stops the time.
        bot.Menu.PausesWhenAway = false;
        bot.Host.Input.SetFocused(false);
        bot.Host.RunSeconds(0.5f);
        Assert.False(bot.Menu.IsOpen);
        Assert.False(bot.Stage.Time.IsStill);
    }

    [Fact]
    public void Reset_asks_first_and_then_starts_a_new_players_progress_keeping_the_settings()
    {
        var store = new MemoryPreferenceStore();
        // Put in the store before the game starts; `PausedGame` adds only the save beside it, so
        // the reset has a setting it must leave alone.
        store.SetString(VolumeSettings.MusicKey, "0.3");
        var game = new PausedGame(store, levelIndex: 7, money: 900);
        game.Key(Key.Escape);

        game.Tap(game.Menu.ButtonNamed("Reset"));
        Assert.True(game.Menu.ResetPage!.IsShown);
        // Cancelling must leave level 7 and the 900 money as they were.
        game.Tap(game.Menu.ResetPage.Card.Find("Cancel")!.GetComponent<Button>()!);
        Assert.Equal((7, 900), (game.Saves.GetSaveData.LevelIndex, game.Saves.GetSaveData.Money));

        game.Tap(game.Menu.ButtonNamed("Reset"));
        game.Tap(game.Menu.ResetPage.Card.Find("Confirm")!.GetComponent<Button>()!);
        // The new level and state are read only after three more frames.
        game.Host.RunFrames(3);

        // Comparing the serialized text covers all the saved fields at once, first in memory and
        // then in the store, so a reset that was never written out would fail too.
        Assert.Equal(SaveSystem.Serialize(new SaveData()), SaveSystem.Serialize(game.Saves.GetSaveData));
        Assert.Equal(SaveSystem.Serialize(new SaveData()), store.GetString(SaveSystem.SaveKey));
        Assert.Equal("0.3", store.GetString(VolumeSettings.MusicKey));
        Assert.False(game.Menu.IsOpen);
        Assert.Equal(State.Playing, game.GameManager.ActiveState);
        Assert.True(game.Level.IsTutorialLevel);
        Assert.Equal("Level 1", game.Ui.LevelCaption);
    }

    [Fact]
    public void Fullscreen_and_quit_go_to_the_window_and_are_left_out_without_one()
    {
        var window = new FakeWindow();
        var game = new PausedGame(window: window);
        game.Key(Key.Escape);
        game.Tap(game.Menu.ButtonNamed("Fullscreen"));
        // The label is read one frame later, when it has had time to follow the window's new
        // state.
        game.Host.RunFrame();
        Assert.True(window.IsFullscreen);
        Assert.Equal("Fullscreen: On (F11)", HudArt.LabelOf(game.Menu.ButtonNamed("Fullscreen")).Value);
        game.Tap(game.Menu.ButtonNamed("Quit"));
        Assert.True(window.QuitAsked);

        // Without a window these two buttons are not made at all, and looking them up by name
        // throws.
        var headless = new PausedGame();
        Assert.Throws<ArgumentException>(() => headless.Menu.ButtonNamed("Quit"));
        Assert.Throws<ArgumentException>(() => headless.Menu.ButtonNamed("Fullscreen"));
    }

    /// <summary>
    /// Counts the page's children whose names start with "Line "; the debug tools add three to the
    /// usual four.
    /// </summary>
    [Theory]
    [InlineData(false, 4)]
    [InlineData(true, 7)]
    public void The_controls_page_names_the_testers_keys_only_when_they_are_on(bool debug, int lines)
    {
        var game = new PausedGame(debug: debug);
        var shown = game.Menu.ControlsPage!.Card.Transform.Children.Count(c => c.Object.Name.StartsWith("Line ", StringComparison.Ordinal));
        Assert.Equal(lines, shown);
    }

    /// <summary>
    /// A running game with shortcuts to the parts the tests read. Most properties look their part
    /// up on each call, so after a reset `Level` gives the new level and not the old one.
    /// </summary>
    private sealed class PausedGame
    {
        public PausedGame(IPreferenceStore? store = null, int levelIndex = 3, int money = 0, IWindowControls? window = null, bool debug = false)
        {
            store ??= new MemoryPreferenceStore();
            // A save already in the store wins, and `levelIndex` and `money` are then ignored;
            // this lets a second game continue from the first.
            if (!store.HasKey(SaveSystem.SaveKey))
            {
                store.SetString(SaveSystem.SaveKey, $"{{\"LevelIndex\":{levelIndex},\"Money\":{money},\"IsTutorialComplete\":true,\"BoughtCategoryIndex\":[0]}}");
            }

            // The fixed seed makes the generator's draws the same in each run.
            Host = new HeadlessHost(new Stage(random: new GameRandom(5)));
            Scene = GameScene.Build(Host.Stage, Shipped, store, clips: RepoContent.Clips, debugTools: debug ? DebugTools.On : DebugTools.Off, window: window);
            Host.RunFrame();
        }

        public HeadlessHost Host { get; }

        public GameScene Scene { get; }

        public Stage Stage => Host.Stage;

        public PauseMenu Menu => Scene.PauseMenu;

        public UIMediator Ui => Scene.Container.Resolve<UIMediator>();

        public GameManager GameManager => Scene.GameManager;

        public SaveSystem Saves => Scene.Container.Resolve<SaveSystem>();

        public Audio Audio => Stage.FindComponent<Audio>()!;

        public LevelPrefab Level => Scene.Container.Resolve<LevelCreator>().CurrentLevel!.GetComponent<LevelPrefab>()!;

        /// <summary>
        /// An unknown parameter gives NaN, which fails any comparison with a level.
        /// </summary>
        public float MixerLevel(string parameter) => Audio.Mixer!.GetFloat(parameter, out var db) ? db : float.NaN;

        public void Key(Key key)
        {
            Host.Input.Tap(key);
            Host.RunFrame();
        }

        /// <summary>
        /// Clicks the middle of the widget's rectangle, so a window lying over that point would get
        /// the click instead.
        /// </summary>
        public void Tap(Component widget) => Tap(widget.Object.GetComponent<RectTransform>()!.ScreenRect.Center);

        /// <summary>
        /// Press and release fall in separate frames, so the game sees the button go down and then
        /// up.
        /// </summary>
        public void Tap(Vector2 at)
        {
            Host.Input.MovePointer(at).Press();
            Host.RunFrame();
            Host.Input.Release();
            Host.RunFrame();
        }
    }

    /// <summary>
    /// Only records the calls: `IsFullscreen` follows the last request and `QuitAsked` stays true
    /// once set.
    /// </summary>
    private sealed class FakeWindow : IWindowControls
    {
        public bool IsFullscreen { get; private set; }

        public bool QuitAsked { get; private set; }

        public void SetFullscreen(bool fullscreen) => IsFullscreen = fullscreen;

        public void Quit() => QuitAsked = true;
    }
}
