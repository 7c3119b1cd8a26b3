/*
 * Checks how volume levels, stored preferences and configured clips turn into calls on an audio
 * device. Rig builds a headless stage whose device records each call as text, wires an Audio
 * component to two looping clips and, unless told not to, runs the first frame, in which the
 * sources are created. The tests then change levels, finish a pending clip or play effects, run
 * frames, and compare the recorded calls, the gains and the mixer's decibel values. A level change
 * reaches a playing source at the end of a frame, so a frame must run before its gain is checked.
 */
using Mergefall.Engine.Audio;
using Mergefall.Engine.Hosting;
using Mergefall.Engine.Storage;
using Mergefall.Game.Model;
using Mergefall.Game.Services;

namespace Mergefall.Game.Tests.Services;

public class AudioTests
{
    private static readonly ClipLibrary Clips = new(8000);

    /// <summary>
    /// With start false no frame has run when the constructor returns, so a test can look at the
    /// state before the sources exist or choose how many frames to run. With store null, Audio gets
    /// no VolumeSettings and only the start-up levels apply.
    /// </summary>
    private sealed class Rig
    {
        /// <param name="tune">Changes the audio set-up before the sound is made from it.</param>
        public Rig(IPreferenceStore? store = null, bool start = true, Func<AudioAssets, AudioAssets>? tune = null)
        {
            // The device is set before any frame runs, so the recording holds the sound calls from
            // the very first one.
            Host.Stage.Audio.UseDevice(Device);
            var mixer = GameMixer.Create();
            var assets = new AudioAssets
            {
                AudioMixer = mixer,
                Audio1 = new AudioConfig { AudioClip = Clips.Get(ClipLibrary.MusicBed), AudioMixerGroup = mixer.FindGroup(GameMixer.MusicGroup), Volume = 0.5f, Loop = true },
                Audio2 = new AudioConfig { AudioClip = Clips.Get(ClipLibrary.Ambient), AudioMixerGroup = mixer.FindGroup(GameMixer.EffectsGroup), Volume = 0.25f, Loop = true },
            };
            Config = new Config { AudioAssets = tune is null ? assets : tune(assets) };
            Audio = Host.Stage.CreateObject("Audio").AddComponent<Audio>();
            // The references go in before the first frame, because the component builds its
            // sources from them when it starts.
            Audio.SetSceneReferences(Config, store is null ? null : new VolumeSettings(store));
            if (start)
            {
                Host.RunFrame();
            }
        }

        public HeadlessHost Host { get; } = new();

        public RecordingAudioDevice Device { get; } = new();

        public Config Config { get; }

        public Audio Audio { get; }

        public AudioMixer Mixer => Config.AudioAssets.AudioMixer!;

        /// <summary>
        /// An unknown parameter gives NaN, which equals no expected level, so a misspelt name fails
        /// the assertion instead of passing as 0 dB.
        /// </summary>
        public float Level(string parameter) => Mixer.GetFloat(parameter, out var db) ? db : float.NaN;
    }

    /// <summary>
    /// The test holds the clip's task open through a TaskCompletionSource, so it decides the exact
    /// frame in which the clip becomes ready. Until then the first source exists without a clip,
    /// and the second must play regardless.
    /// </summary>
    [Fact]
    public void A_source_whose_clip_is_still_being_made_plays_it_in_the_first_frame_after_it_is_ready()
    {
        var music = new TaskCompletionSource<AudioClip>();
        var clip = Clips.Get(ClipLibrary.MusicBed);
        var rig = new Rig(start: false, tune: a => a with { Audio1 = a.Audio1 with { AudioClip = null, PendingClip = music.Task } });
        rig.Host.RunFrames(2);

        Assert.DoesNotContain(rig.Device.Calls, c => c.Contains("MusicBed", StringComparison.Ordinal));
        Assert.Null(rig.Audio.Source1!.Clip);
        Assert.True(rig.Audio.Source2!.IsPlaying);

        music.SetResult(clip);
        rig.Host.RunFrame();

        // It joins at the levels already set (music -8 dB): the source's 0.5 times 0.398.
        Assert.Equal(["create MusicBed loop", "gain MusicBed 0.1991", "play MusicBed"], rig.Device.Calls.Where(c => c.Contains("MusicBed", StringComparison.Ordinal)));
        Assert.Same(clip, rig.Audio.Source1.Clip);
        Assert.True(rig.Audio.Source1.IsPlaying);
        // Three more frames must add no calls: the clip is started once, and an unchanged gain is
        // not sent again.
        var calls = rig.Device.Calls.Count;
        rig.Host.RunFrames(3);
        Assert.Equal(calls, rig.Device.Calls.Count);
        Assert.Empty(rig.Host.Stage.Errors.Entries);
    }

    [Fact]
    public void A_clip_that_fails_to_be_made_is_logged_once_and_the_rest_of_the_sound_goes_on()
    {
        // The task has already failed before the first frame, so each of the three frames could
        // meet the failure; the single log entry shows that it is reported once.
        var broken = Task.FromException<AudioClip>(new InvalidOperationException("synthesis broke"));
        var rig = new Rig(start: false, tune: a => a with { Audio2 = a.Audio2 with { AudioClip = null, PendingClip = broken } });
        rig.Host.RunFrames(3);

        var error = Assert.Single(rig.Host.Stage.Errors.Entries);
        Assert.Contains("synthesis broke", error.ToString(), StringComparison.Ordinal);
        Assert.True(rig.Audio.Source1!.IsPlaying);
        Assert.Null(rig.Audio.Source2!.Clip);
    }

    /// <summary>
    /// The mapping is dB = 80 × volume − 80 after clamping volume to 0..1: 0.25 gives −60, −0.3
    /// counts as 0 and gives −80, 1.7 counts as 1 and gives 0. NaN ends at the silent end, −80. A
    /// null parameter uses the overload without a name, which must change the master level.
    /// </summary>
    [Theory]
    [InlineData(0.5f, null, -40f)]
    [InlineData(0.5f, Audio.MusicVolume, -40f)]
    [InlineData(0.25f, Audio.EffectVolume, -60f)]
    [InlineData(0f, null, -80f)]
    [InlineData(-0.3f, null, -80f)]
    [InlineData(1f, Audio.MusicVolume, 0f)]
    [InlineData(1.7f, Audio.EffectVolume, 0f)]
    [InlineData(float.NaN, null, -80f)]
    public void ChangeVolume_maps_0_to_1_onto_minus_80_to_0_dB_clamped(float volume, string? parameter, float expectedDb)
    {
        var rig = new Rig();
        if (parameter is null)
        {
            rig.Audio.ChangeVolume(volume);
        }
        else
        {
            rig.Audio.ChangeVolume(volume, parameter);
        }

        Assert.Equal(expectedDb, rig.Level(parameter ?? Audio.MasterVolume), 4);
    }

    [Fact]
    public void Start_creates_both_sources_plays_them_in_order_and_then_sets_the_three_levels()
    {
        var rig = new Rig(start: false);
        Assert.Empty(rig.Device.Calls);
        rig.Host.RunFrame();

        // The sources start at their own volume (levels still 0 dB); the start-up levels reach them at the end of
        // the frame: music -8 dB, effects -16 dB.
        Assert.Equal(
        [
            "create MusicBed loop", "gain MusicBed 0.5", "play MusicBed",
            "create Ambient loop", "gain Ambient 0.25", "play Ambient",
            "gain MusicBed 0.1991", "gain Ambient 0.0396",
        ], rig.Device.Calls);
        // Parameters lists master, music and effects in that order; the other tests that compare
        // all three levels rely on it too.
        Assert.Equal([0f, -8f, -16f], VolumeSettings.Parameters.Select(rig.Level));

        var sources = rig.Audio.Object.GetComponents<AudioSource>();
        Assert.Equal([rig.Audio.Source1!, rig.Audio.Source2!], sources);
        var audio1 = rig.Config.AudioAssets.Audio1;
        Assert.Same(audio1.AudioClip, sources[0].Clip);
        Assert.Same(audio1.AudioMixerGroup, sources[0].OutputAudioMixerGroup);
        Assert.Equal((audio1.Loop, audio1.Volume, false), (sources[0].Loop, sources[0].Volume, sources[0].PlayOnCreate));
        Assert.All(sources, s => Assert.True(s.IsPlaying));

        rig.Host.RunFrames(3);
        // Eight is three calls for each source plus one gain change for each; idle frames add
        // none.
        Assert.Equal(8, rig.Device.Calls.Count);
    }

    [Fact]
    public void Stored_levels_follow_the_start_up_ones_and_the_source_gets_its_group_times_the_master()
    {
        var store = new MemoryPreferenceStore();
        store.SetString(VolumeSettings.MasterKey, "0.5");
        store.SetString(VolumeSettings.MusicKey, "0.75");
        // Text that is not a number is passed over, so the effects level keeps its start-up value
        // of −16 dB.
        store.SetString(VolumeSettings.EffectKey, "loud");
        var rig = new Rig(store);

        Assert.Equal([-40f, -20f, -16f], VolumeSettings.Parameters.Select(rig.Level));

        // Music: 0.5 (own volume) at -20 dB under a master at -40 dB is 0.5 x 0.001.
        Assert.Equal(0.0005f, rig.Device.GainOf(ClipLibrary.MusicBed), 6);
        // Decibels add along the chain: −16 for the effects group and −40 for the master make −56.
        Assert.Equal(0.25f * Decibels.ToLinear(-56f), rig.Device.GainOf(ClipLibrary.Ambient), 7);

        rig.Audio.ChangeVolume(0f);
        rig.Host.RunFrame();
        // Plain arithmetic would leave 0.5 at −100 dB, about 0.000005. The gain must be exactly 0,
        // so a master at the bottom of its range means silence.
        Assert.Equal(0f, rig.Device.GainOf(ClipLibrary.MusicBed));
    }

    /// <summary>
    /// Set keeps a value in memory, where TryGet already sees it, and Save writes it to the store.
    /// The later of two values for one parameter wins, 4 is clamped to 1, and a parameter that was
    /// never set gets no key, so reading it back fails.
    /// </summary>
    [Fact]
    public void Volume_settings_are_written_on_save_under_their_own_keys()
    {
        var store = new MemoryPreferenceStore();
        var settings = new VolumeSettings(store);
        settings.Set(Audio.MusicVolume, 0.3f);
        settings.Set(Audio.MusicVolume, 0.35f);
        settings.Set(Audio.EffectVolume, 4f);
        Assert.False(store.HasKey(VolumeSettings.MusicKey));
        Assert.True(settings.TryGet(Audio.MusicVolume, out var pending) && pending == 0.35f);

        settings.Save();
        Assert.Equal("0.35", store.GetString(VolumeSettings.MusicKey));
        Assert.Equal("1", store.GetString(VolumeSettings.EffectKey));
        Assert.False(store.HasKey(VolumeSettings.MasterKey));
        Assert.False(new VolumeSettings(store).TryGet(Audio.MasterVolume, out _));
        Assert.True(new VolumeSettings(store).TryGet(Audio.MusicVolume, out var stored) && stored == 0.35f);
        // A name that is not a volume parameter is refused, so settings cannot write under another
        // part's key.
        Assert.Throws<ArgumentOutOfRangeException>(() => settings.Set("SaveData_KEY", 1f));
    }

    /// <summary>
    /// Pairs each clip name with the call that should play it, so a method wired to the wrong clip
    /// fails in its own row.
    /// </summary>
    public static TheoryData<string, Action<SoundEffects>> Effects => new()
    {
        { ClipLibrary.PickUp, e => e.PlayPickUp() },
        { ClipLibrary.Drop, e => e.PlayDrop() },
        { ClipLibrary.Merge, e => e.PlayMerge() },
        { ClipLibrary.MissionTick, e => e.PlayMissionTick() },
        { ClipLibrary.Coin, e => e.PlayCoin() },
        { ClipLibrary.LevelComplete, e => e.PlayLevelComplete() },
        { ClipLibrary.NoMerge, e => e.PlayNoMerge() },
    };

    [Theory]
    [MemberData(nameof(Effects))]
    public void Each_effect_plays_its_clip_through_the_effects_group_and_repeats_overlap(string clip, Action<SoundEffects> play)
    {
        var rig = new Rig();
        var effects = rig.Audio.Object.AddComponent<SoundEffects>();
        effects.SetSceneReferences(rig.Mixer.FindGroup(GameMixer.EffectsGroup), Clips);
        // Drops the calls of the two loops' start, leaving those of the effect alone to compare.
        rig.Device.Calls.Clear();

        play(effects);
        play(effects);
        rig.Host.RunFrame();

        // Two voices, each starting at the effects level of -16 dB set at start-up.
        Assert.Equal([$"create {clip}", $"gain {clip} 0.1585", $"play {clip}", $"create {clip}", $"gain {clip} 0.1585", $"play {clip}"], rig.Device.Calls);
        // The effects share their object with the two loops, which are playing too, so the sources
        // are also filtered by clip name.
        var playing = effects.Object.GetComponents<AudioSource>().Where(s => s.IsPlaying && s.Clip!.Name == clip).ToArray();
        Assert.Equal(2, playing.Length);
        Assert.All(playing, s => Assert.Same(rig.Mixer.FindGroup(GameMixer.EffectsGroup), s.OutputAudioMixerGroup));
    }
}
