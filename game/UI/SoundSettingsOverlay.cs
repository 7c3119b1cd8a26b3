using System.Numerics;
using Mergefall.Engine.Scene;
using Mergefall.Engine.UI;
using Mergefall.Game.Services;

namespace Mergefall.Game.UI;

/// <summary>
/// The sound panel, opened from the pause menu: one slider each for the master, music and effects levels, and a
/// button that steps the drawing quality through Auto, High and Low. Moving a slider calls
/// <see cref="Audio.ChangeVolume"/> at once, and a new quality takes effect at once; the choices are written to the
/// preference store when the panel is closed. Place it on an object under the HUD canvas.
/// </summary>
public sealed class SoundSettingsOverlay : Component, IPopup
{
    private static readonly string[] Captions = ["Master", "Music", "Effects"];
    private static readonly string[] Percentages = [.. Enumerable.Range(0, 101).Select(p => $"{p}%")];

    private Audio? _audio;
    private VolumeSettings? _settings;
    private SoundEffects? _effects;
    private GraphicsSetting? _graphics;
    private Text? _qualityLabel;
    private readonly Slider[] _sliders = new Slider[3];
    private readonly Text[] _percent = new Text[3];
    private double _lastPreview = double.NegativeInfinity;
    private PopupStack? _popups;

    public Button? DoneButton { get; private set; }

    /// <summary>Raised when the panel closes, however it is closed.</summary>
    public event Action? Closed;

    public SceneObject? Panel { get; private set; }

    /// <summary>Steps the drawing quality to the next choice.</summary>
    public Button? QualityButton { get; private set; }

    public bool IsOpen => Panel is { ActiveSelf: true };

    /// <param name="audio">Whose levels the sliders set.</param>
    /// <param name="settings">Where the choices are remembered.</param>
    /// <param name="effects">Plays a tick while the effects slider moves, so the player hears the level; optional.</param>
    /// <param name="graphics">Where the drawing quality is remembered; without it the quality button changes only this run's.</param>
    public void SetSceneReferences(Audio audio, VolumeSettings settings, SoundEffects? effects = null, GraphicsSetting? graphics = null)
    {
        _audio = audio;
        _settings = settings;
        _effects = effects;
        _graphics = graphics;
    }

    /// <param name="popups">The windows open over the board, which this panel joins while it is open; optional.</param>
    public void Construct(PopupStack? popups = null) => _popups = popups;

    /// <summary>The slider of one of the three mixer parameters.</summary>
    public Slider SliderOf(string parameter) => _sliders[IndexOf(parameter)];

    public void Open()
    {
        if (Panel is null)
        {
            return;
        }

        for (var i = 0; i < _sliders.Length; i++)
        {
            var value = LevelOf(VolumeSettings.Parameters[i]);
            _sliders[i].SetValueWithoutNotify(value);
            ShowPercent(i, value);
        }

        ShowQuality();
        Panel.SetActive(true);
        _popups?.Opened(this);
    }

    public void Close()
    {
        if (Panel is null || !Panel.ActiveSelf)
        {
            return;
        }

        Panel.SetActive(false);
        _popups?.Closed(this);
        Save();
        Closed?.Invoke();
    }

    protected override void OnCreated() => Build();

    protected override void OnDestroyed() => Save();

    private void Save()
    {
        _settings?.Save();
        if (IsOnStage)
        {
            _graphics?.Save(Stage.GraphicsQuality);
        }
    }

    private void Build()
    {
        var theme = UiTheme.Default;
        if (Object.GetComponent<RectTransform>() is null)
        {
            Object.AddComponent<RectTransform>().Stretch();
        }

        var panel = UiBuilder.Child(Object, "Sound Settings");
        Panel = panel;
        // A tap beside the card closes the panel, as Done does. The dimmer is the card's sibling, not its parent, so
        // taps on the card do not travel up to it.
        var dimmer = UiBuilder.Child(panel, "Dimmer").AddComponent<Image>();
        dimmer.Color = new Vector4(0.05f, 0.07f, 0.12f, 0.45f);
        dimmer.Object.AddComponent<Button>().OnClick += Close;

        var card = UiBuilder.Panel(panel, "Card", new Vector2(820f, 940f), theme: theme);
        UiBuilder.Label(card.Object, "Title", "Sound", theme.FontSize * 1.3f, bold: true, size: new Vector2(700f, 90f), position: new Vector2(0f, 330f));
        for (var i = 0; i < Captions.Length; i++)
        {
            var y = 140f - (i * 140f);
            UiBuilder.Label(card.Object, Captions[i], Captions[i], theme.FontSize, alignment: TextAnchor.MiddleLeft, size: new Vector2(220f, 70f), position: new Vector2(-270f, y));
            var slider = UiBuilder.Slider(card.Object, $"{Captions[i]} Slider", new Vector2(380f, 56f), theme, new Vector2(40f, y));
            var percent = UiBuilder.Label(card.Object, $"{Captions[i]} Percent", "", theme.FontSize * 0.9f, theme.TextMuted, TextAnchor.MiddleRight, size: new Vector2(110f, 70f), position: new Vector2(320f, y));
            var index = i;
            slider.OnValueChanged += value => OnSlider(index, value);
            _sliders[i] = slider;
            _percent[i] = percent;
        }

        UiBuilder.Label(card.Object, "Graphics", "Graphics", theme.FontSize, alignment: TextAnchor.MiddleLeft, size: new Vector2(220f, 70f), position: new Vector2(-270f, -265f));
        QualityButton = UiBuilder.Button(card.Object, "Quality", "", new Vector2(380f, 80f), theme: theme, position: new Vector2(40f, -265f));
        _qualityLabel = QualityButton.Object.Find("Label")!.GetComponent<Text>()!;
        QualityButton.OnClick += () =>
        {
            if (IsOnStage)
            {
                Stage.GraphicsQuality = GraphicsSetting.Next(Stage.GraphicsQuality);
                ShowQuality();
            }
        };

        DoneButton = UiBuilder.Button(card.Object, "Done", "Done", new Vector2(300f, 100f), theme: theme, position: new Vector2(0f, -385f));
        DoneButton.OnClick += Close;
        panel.SetActive(false);
    }

    private void OnSlider(int index, float value)
    {
        var parameter = VolumeSettings.Parameters[index];
        _audio?.ChangeVolume(value, parameter);
        _settings?.Set(parameter, value);
        ShowPercent(index, value);
        if (parameter == Audio.EffectVolume && _effects is not null && IsOnStage && Stage.Time.UnscaledTime - _lastPreview > 0.15)
        {
            _lastPreview = Stage.Time.UnscaledTime;
            _effects.PlayMissionTick();
        }
    }

    private void ShowQuality()
    {
        if (_qualityLabel is not null && IsOnStage)
        {
            _qualityLabel.Value = Stage.GraphicsQuality.ToString();
        }
    }

    private void ShowPercent(int index, float value) => _percent[index].Value = Percentages[(int)MathF.Round(Math.Clamp(value, 0f, 1f) * 100f)];

    private float LevelOf(string parameter) => _audio?.LevelOf(parameter) ?? 1f;

    private static int IndexOf(string parameter)
    {
        for (var i = 0; i < VolumeSettings.Parameters.Count; i++)
        {
            if (VolumeSettings.Parameters[i] == parameter)
            {
                return i;
            }
        }

        throw new ArgumentOutOfRangeException(nameof(parameter), parameter, "Not one of the three volume parameters.");
    }
}
