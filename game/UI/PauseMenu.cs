using System.Numerics;
using Mergefall.Engine.Hosting;
using Mergefall.Engine.Input;
using Mergefall.Engine.Scene;
using Mergefall.Engine.UI;
using Mergefall.Game.Model;
using Mergefall.Game.Services;

namespace Mergefall.Game.UI;

/// <summary>
/// The pause menu and the keys of a desktop game. Esc during play opens the menu over the dimmed board (and closes
/// whatever window is on top when one is open); the gear in the HUD opens it too. The menu resumes, opens the volume
/// sliders and a page of the controls, mutes, switches fullscreen, resets the progress (after asking) and quits. M
/// mutes and unmutes anywhere. When the window loses the player's attention the music fades down and the menu
/// opens, so the game waits, paused, for the player to come back. While any page is open the board stands still
/// (see <see cref="PopupStack"/>).
/// </summary>
/// <remarks>
/// Nothing pauses over the level's end: the complete and failed popups have their own button, and Esc leaves them
/// (and the payout they count) alone.
/// </remarks>
public sealed class PauseMenu : Component, IUpdatable
{
    /// <summary>Seconds the music takes to fade down when the player leaves, and back up when they return.</summary>
    public const float MusicFadeSeconds = 1f;

    /// <summary>Where the gear sits, from the canvas's top-right corner.</summary>
    public static readonly Vector2 GearPosition = new(-36f, -48f);

    private static readonly Vector2 ButtonSize = new(600f, 104f);

    private Audio? _audio;
    private SoundSettingsOverlay? _volume;
    private SceneObject? _gearLayer;
    private IWindowControls? _window;
    private GameManager? _gameManager;
    private SaveSystem? _saveSystem;
    private UIMediator? _uiMediator;
    private PopupStack? _popups;
    private DebugTools _debugTools = DebugTools.Off;
    private Text? _muteLabel;
    private Text? _fullscreenLabel;
    private bool _wasFocused = true;
    private float _musicGain = 1f;

    /// <summary>The round button in the HUD that opens the menu.</summary>
    public Button? GearButton { get; private set; }

    public PopupPage? Menu { get; private set; }

    public PopupPage? ControlsPage { get; private set; }

    public PopupPage? ResetPage { get; private set; }

    public bool IsOpen => Menu?.IsShown == true;

    /// <summary>
    /// Whether the menu opens by itself when the window loses the player's attention; off for a run nobody watches
    /// (the autoplay bot's), which must not stop itself.
    /// </summary>
    public bool PausesWhenAway { get; set; } = true;

    /// <summary>The menu's buttons by name ("Resume", "Volume", "Mute", "Controls", "Fullscreen", "Reset", "Quit").</summary>
    public Button ButtonNamed(string name) =>
        this.Required(Menu).Card.Find(name)?.GetComponent<Button>() ?? throw new ArgumentException($"The pause menu has no button \"{name}\".", nameof(name));

    /// <param name="audio">Whose sound the menu mutes and fades.</param>
    /// <param name="volume">The sliders' panel, opened from the menu.</param>
    /// <param name="gearLayer">The HUD layer the gear goes in, under the shop and the popups.</param>
    /// <param name="window">The window to switch to fullscreen and to close; without one (headless) those buttons are left out.</param>
    public void SetSceneReferences(Audio audio, SoundSettingsOverlay volume, SceneObject gearLayer, IWindowControls? window = null)
    {
        _audio = audio;
        _volume = volume;
        _gearLayer = gearLayer;
        _window = window;
    }

    public void Construct(GameManager gameManager, SaveSystem saveSystem, UIMediator uiMediator, PopupStack popups, DebugTools? debugTools = null)
    {
        _gameManager = gameManager;
        _saveSystem = saveSystem;
        _uiMediator = uiMediator;
        _popups = popups;
        _debugTools = debugTools ?? DebugTools.Off;
        if (Menu is null)
        {
            Build();
        }
    }

    /// <summary>Whether the game is in play, with no end-of-level popup up: the only time the menu opens.</summary>
    public bool CanPause =>
        _gameManager?.ActiveState == State.Playing && _uiMediator is { IsCompletePopupShown: false, IsFailedPopupShown: false };

    /// <summary>Opens the menu, when the game is in play; false when it did not open.</summary>
    public bool Open()
    {
        if (Menu is null || !CanPause)
        {
            return false;
        }

        ShowStates();
        Menu.Show();
        return true;
    }

    /// <summary>Closes every page of the menu: play goes on.</summary>
    public void Resume()
    {
        ResetPage?.Close();
        ControlsPage?.Close();
        _volume?.Close();
        Menu?.Close();
    }

    public void ToggleMute()
    {
        if (_audio is null)
        {
            return;
        }

        _audio.SetMuted(!_audio.IsMuted);
        ShowStates();
    }

    public void Update()
    {
        var input = Stage.Input;
        if (input.GetKeyDown(Key.Escape) && !(_popups?.CloseTop() ?? false))
        {
            Open();
        }

        if (input.GetKeyDown(Key.M))
        {
            ToggleMute();
        }

        // F11 switches the window by itself: the labels follow what the window and the sound are now.
        if (IsOpen)
        {
            ShowStates();
        }

        FollowFocus(input.IsFocused);
    }

    private void FollowFocus(bool focused)
    {
        if (focused != _wasFocused)
        {
            _wasFocused = focused;
            if (!focused && PausesWhenAway && !IsOpen)
            {
                Open();
            }
        }

        // The frame's own length, since the board's time stands still behind the menu.
        var target = focused ? 1f : 0f;
        if (_musicGain != target && _audio is not null)
        {
            var step = Stage.Time.UnscaledDeltaTime / MusicFadeSeconds;
            _musicGain = target > _musicGain ? Math.Min(target, _musicGain + step) : Math.Max(target, _musicGain - step);
            _audio.SetMusicDuck(_musicGain);
        }
    }

    private void Build()
    {
        var theme = HudArt.Theme;
        if (Object.GetComponent<RectTransform>() is null)
        {
            Object.AddComponent<RectTransform>().Stretch();
        }

        GearButton = BuildGear(_gearLayer ?? Object, theme);
        GearButton.OnClick += () => Open();

        var rows = new List<(string Name, string Label, Vector4 Color, Action Act)>
        {
            ("Resume", "Resume", HudArt.Go, Resume),
            ("Volume", "Volume", HudArt.Blue, () => OpenPage(_volume is null ? null : _volume.Open)),
            ("Mute", "", HudArt.Blue, ToggleMute),
            ("Controls", "Controls", HudArt.Blue, () => OpenPage(ControlsPage is null ? null : ControlsPage.Show)),
        };
        if (_window is not null)
        {
            rows.Add(("Fullscreen", "", HudArt.Blue, () => _window.SetFullscreen(!_window.IsFullscreen)));
        }

        rows.Add(("Reset", "Reset progress", HudArt.Danger, () => OpenPage(ResetPage is null ? null : ResetPage.Show)));
        if (_window is not null)
        {
            rows.Add(("Quit", "Quit", HudArt.Muted, _window.Quit));
        }

        var pitch = ButtonSize.Y + 22f;
        Menu = new PopupPage(Object, "Pause", new Vector2(760f, 170f + (rows.Count * pitch)), _popups);
        HudArt.Banner(Menu.Card, "Paused", HudArt.Blue, 660f);
        for (var i = 0; i < rows.Count; i++)
        {
            var (name, label, color, act) = rows[i];
            var button = UiBuilder.Button(Menu.Card, name, label, ButtonSize, color, theme);
            HudArt.Pin(HudArt.RectOf(button.Object), new Vector2(0.5f, 1f), new Vector2(0f, -130f - (i * pitch)));
            button.OnClick += act;
        }

        if (_volume is not null)
        {
            _volume.Closed += ShowMenuCard;
        }

        _muteLabel = HudArt.LabelOf(ButtonNamed("Mute"));
        _fullscreenLabel = _window is null ? null : HudArt.LabelOf(ButtonNamed("Fullscreen"));
        BuildControlsPage(theme);
        BuildResetPage(theme);
        ShowStates();
    }

    private void BuildControlsPage(UiTheme theme)
    {
        var lines = UiTexts.Controls(_debugTools.Enabled);
        ControlsPage = new PopupPage(Object, "Controls", new Vector2(900f, 330f + (lines.Count * 80f)), _popups, ShowMenuCard);
        HudArt.Banner(ControlsPage.Card, "Controls", HudArt.Blue, 800f);
        for (var i = 0; i < lines.Count; i++)
        {
            var line = UiBuilder.Label(ControlsPage.Card, $"Line {i}", lines[i], 40f, HudArt.Ink, TextAnchor.MiddleLeft, size: new Vector2(800f, 70f), theme: theme);
            HudArt.Pin(line.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -130f - (i * 80f)));
        }

        var back = UiBuilder.Button(ControlsPage.Card, "Back", "Back", ButtonSize, HudArt.Blue, theme);
        HudArt.Pin(HudArt.RectOf(back.Object), new Vector2(0.5f, 0f), new Vector2(0f, 40f));
        back.OnClick += ControlsPage.Close;
    }

    private void BuildResetPage(UiTheme theme)
    {
        ResetPage = new PopupPage(Object, "Reset", new Vector2(860f, 640f), _popups, ShowMenuCard);
        HudArt.Banner(ResetPage.Card, "Reset progress?", HudArt.Danger, 760f);
        var text = UiBuilder.Label(ResetPage.Card, "Text", UiTexts.ResetWarning, 40f, HudArt.Ink, size: new Vector2(740f, 200f), theme: theme);
        text.ShrinkToFit = false;
        text.WrapWords = true;
        HudArt.Pin(text.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -130f));
        var reset = UiBuilder.Button(ResetPage.Card, "Confirm", "Reset", new Vector2(330f, 104f), HudArt.Danger, theme);
        HudArt.Pin(HudArt.RectOf(reset.Object), new Vector2(0.5f, 0f), new Vector2(-185f, 50f));
        reset.OnClick += ResetProgress;
        var cancel = UiBuilder.Button(ResetPage.Card, "Cancel", "Cancel", new Vector2(330f, 104f), HudArt.Blue, theme);
        HudArt.Pin(HudArt.RectOf(cancel.Object), new Vector2(0.5f, 0f), new Vector2(185f, 50f));
        cancel.OnClick += ResetPage.Close;
    }

    /// <summary>Shows one of the menu's pages in place of the menu's own card; the card comes back when the page closes.</summary>
    private void OpenPage(Action? show)
    {
        if (show is null || Menu is null)
        {
            return;
        }

        Menu.Card.SetActive(false);
        show();
    }

    private void ShowMenuCard() => Menu?.Card.SetActive(true);

    /// <summary>A new player's progress, the settings kept, and play from the first level again.</summary>
    private void ResetProgress()
    {
        Resume();
        this.Required(_saveSystem).Reset();
        this.Required(_gameManager).Enter(State.Started);
    }

    private void ShowStates()
    {
        if (_muteLabel is not null)
        {
            _muteLabel.Value = _audio?.IsMuted == true ? "Sound: Muted (M)" : "Sound: On (M)";
        }

        if (_fullscreenLabel is not null && _window is not null)
        {
            _fullscreenLabel.Value = _window.IsFullscreen ? "Fullscreen: On (F11)" : "Fullscreen: Off (F11)";
        }
    }

    // A round button with a gear drawn from a ring of teeth around a disc with a hole.
    private static Button BuildGear(SceneObject parent, UiTheme theme)
    {
        var size = new Vector2(110f, 110f);
        var button = UiBuilder.Button(parent, "Gear", "", size, theme.Panel, theme);
        var rect = HudArt.RectOf(button.Object);
        rect.SetAnchors(Vector2.One, Vector2.One);
        rect.Pivot = Vector2.One;
        rect.AnchoredPosition = GearPosition;
        var face = (Image)button.TargetGraphic!;
        face.CornerRadius = size.X * 0.5f;

        var ink = theme.TextMuted;
        for (var tooth = 0; tooth < 8; tooth++)
        {
            var angle = tooth * MathF.PI / 4f;
            var image = UiBuilder.Shape(button.Object, $"Tooth {tooth}", ImageShape.RoundedRectangle, new Vector2(18f, 26f), ink,
                new Vector2(MathF.Sin(angle) * 30f, MathF.Cos(angle) * 30f));
            image.CornerRadius = 4f;
            image.Transform.LocalEulerAngles = new Vector3(0f, 0f, -tooth * 45f);
        }

        UiBuilder.Shape(button.Object, "Body", ImageShape.Circle, new Vector2(58f, 58f), ink);
        UiBuilder.Shape(button.Object, "Hole", ImageShape.Circle, new Vector2(22f, 22f), theme.Panel);
        return button;
    }
}
