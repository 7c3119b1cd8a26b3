/*
 * Exercises the sound and graphics settings panel together with the mixer, the stage and the
 * preference store behind it. The nested Scene wires a complete set of these objects around a
 * store passed in by the test, and building a second Scene on the same store plays the part of the
 * next run. The tests share one rule: a change takes effect at once, but reaches the store only
 * when the panel is closed.
 */
using Mergefall.Engine.Audio;
using Mergefall.Engine.Core;
using Mergefall.Engine.Hosting;
using Mergefall.Engine.Storage;
using Mergefall.Engine.UI;
using Mergefall.Game.Model;
using Mergefall.Game.Services;
using Mergefall.Game.UI;

namespace Mergefall.Game.Tests.UI;

public class SoundSettingsOverlayTests
{
    /// <summary>
    /// Shared by every Scene. xUnit creates a new instance of the test class for each test, so an
    /// instance field would build the library again each time.
    /// </summary>
    private static readonly ClipLibrary Clips = new(8000);

    private sealed class Scene
    {
        /// <summary>
        /// Order matters here: Audio receives its configuration and settings before the overlay is
        /// given that same Audio, and the stage takes its stored graphics quality before the
        /// overlay is wired. Host is a property initialiser, so it exists before this body runs.
        /// The closing frame runs before a test touches the scene.
        /// </summary>
        public Scene(IPreferenceStore store)
        {
            var mixer = GameMixer.Create();
            var config = new Config
            {
                AudioAssets = new AudioAssets
                {
                    AudioMixer = mixer,
                    Audio1 = new AudioConfig { AudioClip = Clips.Get(ClipLibrary.MusicBed), AudioMixerGroup = mixer.FindGroup(GameMixer.MusicGroup), Loop = true },
                    Audio2 = new AudioConfig { AudioClip = Clips.Get(ClipLibrary.Ambient), AudioMixerGroup = mixer.FindGroup(GameMixer.EffectsGroup), Loop = true },
                },
            };
            Mixer = mixer;
            var settings = new VolumeSettings(store);
            var audioObject = Host.Stage.CreateObject("Audio");
            Audio = audioObject.AddComponent<Audio>();
            Audio.SetSceneReferences(config, settings);
            var effects = audioObject.AddComponent<SoundEffects>();
            effects.SetSceneReferences(mixer.FindGroup(GameMixer.EffectsGroup), Clips);

            var canvas = UiBuilder.Canvas(Host.Stage, "HUD");
            Overlay = UiBuilder.Child(canvas.Object, "Sound").AddComponent<SoundSettingsOverlay>();
            Host.Stage.GraphicsQuality = new GraphicsSetting(store).Stored;
            Overlay.SetSceneReferences(Audio, settings, effects, new GraphicsSetting(store));
            Host.RunFrame();
        }

        public HeadlessHost Host { get; } = new();

        public AudioMixer Mixer { get; }

        public Audio Audio { get; }

        public SoundSettingsOverlay Overlay { get; }

        /// <summary>
        /// An unknown parameter gives NaN, which equals no expected level, so a wrong parameter
        /// name fails the comparison instead of passing as a volume.
        /// </summary>
        public float Level(string parameter) => Mixer.GetFloat(parameter, out var db) ? db : float.NaN;

        public void Tap(Button button) => Tap(button.Object.GetComponent<RectTransform>()!.ScreenRect.Center);

        /// <summary>
        /// Press and release fall in separate frames, so the interface sees the pointer go down and
        /// then come up at the same point.
        /// </summary>
        public void Tap(System.Numerics.Vector2 centre)
        {
            Host.Input.MovePointer(centre).Press();
            Host.RunFrame();
            Host.Input.Release();
            Host.RunFrame();
        }
    }

    [Fact]
    public void Opening_the_panel_shows_the_current_levels_and_sliders_change_them_at_once()
    {
        var store = new MemoryPreferenceStore();
        // Only the master volume is stored. The panel should therefore show 0.5 for it and the
        // defaults, 0.9 and 0.8, for music and effects.
        store.SetString(VolumeSettings.MasterKey, "0.5");
        var scene = new Scene(store);
        Assert.False(scene.Overlay.IsOpen);

        scene.Overlay.Open();
        Assert.True(scene.Overlay.IsOpen);
        Assert.Equal([0.5f, 0.9f, 0.8f], VolumeSettings.Parameters.Select(p => scene.Overlay.SliderOf(p).Value));
        Assert.Equal("90%", scene.Overlay.Panel!.Find("Card/Music Percent")!.GetComponent<Text>()!.Value);

        scene.Overlay.SliderOf(Audio.MusicVolume).Value = 0.25f;
        scene.Overlay.SliderOf(Audio.EffectVolume).Value = 0f;
        // Slider values map linearly onto -80 to 0 dB, as 80 * value - 80: 0.5 gives -40, 0.25
        // gives -60 and 0 gives -80. The parameter order is master, music, effects.
        Assert.Equal([-40f, -60f, -80f], VolumeSettings.Parameters.Select(scene.Level));
        // The mixer has already changed, yet nothing has been written while the panel is still
        // open.
        Assert.False(store.HasKey(VolumeSettings.MusicKey));
    }

    [Fact]
    public void Done_writes_the_choices_and_the_next_run_starts_with_them()
    {
        var store = new MemoryPreferenceStore();
        var first = new Scene(store);
        first.Overlay.Open();
        first.Overlay.SliderOf(Audio.MasterVolume).Value = 0.75f;
        first.Overlay.SliderOf(Audio.MusicVolume).Value = 0.1f;
        first.Tap(first.Overlay.DoneButton!);

        Assert.False(first.Overlay.IsOpen);
        // Only the two moved sliders are written. The untouched effects volume gets no key, so a
        // later run still takes its default.
        Assert.Equal(("0.75", "0.1", false), (store.GetString(VolumeSettings.MasterKey), store.GetString(VolumeSettings.MusicKey), store.HasKey(VolumeSettings.EffectKey)));

        var next = new Scene(store);
        // 0.75 gives -20 dB and 0.1 gives -72. Effects, absent from the store, start from the
        // default 0.8, which gives -16.
        Assert.Equal([-20f, -72f, -16f], VolumeSettings.Parameters.Select(next.Level));
    }

    [Fact]
    public void A_tap_beside_the_card_closes_and_saves_but_a_tap_on_the_card_does_not()
    {
        var store = new MemoryPreferenceStore();
        var scene = new Scene(store);
        scene.Overlay.Open();
        scene.Overlay.SliderOf(Audio.EffectVolume).Value = 0.5f;

        // The title lies inside the card, so this tap must not count as one on the area around it.
        scene.Tap(scene.Overlay.Panel!.Find("Card/Title")!.GetComponent<RectTransform>()!.ScreenRect.Center);
        Assert.True(scene.Overlay.IsOpen);

        // A point near the screen corner lies outside the card. Closing this way has to save just
        // as Done does, which the stored 0.5 confirms.
        scene.Tap(new System.Numerics.Vector2(60f, 60f));
        Assert.False(scene.Overlay.IsOpen);
        Assert.Equal("0.5", store.GetString(VolumeSettings.EffectKey));
    }

    [Fact]
    public void The_quality_button_steps_through_Auto_High_and_Low_at_once_and_Done_keeps_the_choice_for_the_next_run()
    {
        var store = new MemoryPreferenceStore();
        var first = new Scene(store);
        var stage = first.Host.Stage;
        first.Overlay.Open();
        // The label is looked up once and read again after each tap, so the button must change the
        // text of this same object.
        var label = first.Overlay.QualityButton!.Object.Find("Label")!.GetComponent<Text>()!;
        Assert.Equal((GraphicsQuality.Auto, "Auto"), (stage.GraphicsQuality, label.Value));

        var seen = new List<(GraphicsQuality, string)>();
        // Four taps go once round the three choices and one step further, which shows the wrap
        // from Low to Auto and leaves High, a value other than the default, to be saved.
        for (var i = 0; i < 4; i++)
        {
            first.Tap(first.Overlay.QualityButton!);
            seen.Add((stage.GraphicsQuality, label.Value));
        }

        Assert.Equal([(GraphicsQuality.High, "High"), (GraphicsQuality.Low, "Low"), (GraphicsQuality.Auto, "Auto"), (GraphicsQuality.High, "High")], seen);
        // The stage has followed each tap, but the key stays absent until Done.
        Assert.False(store.HasKey(GraphicsSetting.Key));

        first.Tap(first.Overlay.DoneButton!);
        Assert.Equal("High", store.GetString(GraphicsSetting.Key));
        Assert.Equal(GraphicsQuality.High, new Scene(store).Host.Stage.GraphicsQuality);
    }

    /// <summary>
    /// Names must match exactly, case included. The "1" row matters because Enum.TryParse accepts
    /// numeric text, so plain parsing would let it through as a quality.
    /// </summary>
    [Theory]
    [InlineData(null, GraphicsQuality.Auto)]
    [InlineData("Low", GraphicsQuality.Low)]
    [InlineData("low", GraphicsQuality.Auto)]
    [InlineData("1", GraphicsQuality.Auto)]
    [InlineData("Fancy", GraphicsQuality.Auto)]
    public void A_stored_quality_is_read_by_its_name_and_anything_else_is_Auto(string? stored, GraphicsQuality expected)
    {
        var store = new MemoryPreferenceStore();
        // The null row leaves the key out altogether, which is different from storing an empty
        // text.
        if (stored is not null)
        {
            store.SetString(GraphicsSetting.Key, stored);
        }

        Assert.Equal(expected, new GraphicsSetting(store).Stored);
    }
}
