/*
 * Checks the gain that reaches an audio device from a source's volume and its mixer groups, and
 * how voices live as sources play, stop, loop, are destroyed or change device. Rig wires a silent
 * device to a headless host and builds a mixer, and Source puts a configured speaker on that
 * host's stage. A test then calls Play, steps the host by frames and reads gains, positions and
 * voice counts back from the device. Nothing here listens to samples, so the clips can be silent.
 */
using Mergefall.Engine.Audio;
using Mergefall.Engine.Hosting;

namespace Mergefall.Engine.Tests.Audio;

public class AudioMixingTests
{
    /// <summary>
    /// At 1000 mono samples a second, 0.25 s gives an array of 250 zeros.
    /// </summary>
    private static AudioClip Clip(float seconds = 1f) => new("tone", new float[(int)(seconds * 1000)], 1000, 1);

    private static (HeadlessHost Host, SilentAudioDevice Device, AudioMixer Mixer, AudioMixerGroup Music) Rig()
    {
        var device = new SilentAudioDevice();
        // The clip-ending test relies on this step: three frames make 0.3 s, which passes the end
        // of a 0.25 s clip, while one frame does not.
        var host = new HeadlessHost(frameTime: 0.1f);
        host.Stage.Audio.UseDevice(device);
        var mixer = new AudioMixer();
        var music = mixer.AddGroup("Music");
        // SetFloat and GetFloat look levels up by these exposed names, not by group name, and
        // return false for a name that was not exposed.
        mixer.ExposeVolume("MasterVolume", mixer.Master);
        mixer.ExposeVolume("MusicVolume", music);
        return (host, device, mixer, music);
    }

    private static AudioSource Source(HeadlessHost host, AudioMixerGroup? group, float volume, bool loop = true, float seconds = 1f)
    {
        var source = host.Stage.CreateObject("speaker").AddComponent<AudioSource>();
        // Must be off before the first frame, or the start pass would begin playback before the
        // test calls Play.
        source.PlayOnCreate = false;
        source.OutputAudioMixerGroup = group;
        source.Clip = Clip(seconds);
        source.Loop = loop;
        source.Volume = volume;
        return source;
    }

    /// <summary>
    /// Decibels become a factor of 10^(dB/20), and the factors multiply: -20 and -20 give 0.1 * 0.1
    /// = 0.01, and -6.0206 halves a volume of 0.5 to 0.25. At +20 and -20 the two cancel, so a
    /// boost in the chain must not be cut to 1 on the way. -80 counts as full silence, since the
    /// plain formula would give 0.0001 and fail at four places.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 1f)]
    [InlineData(0f, -20f, 1f, 0.1f)]
    [InlineData(-20f, -20f, 1f, 0.01f)]
    [InlineData(-6.0206f, 0f, 0.5f, 0.25f)]
    [InlineData(0f, -80f, 1f, 0f)]
    [InlineData(-80f, 0f, 1f, 0f)]
    [InlineData(-200f, 0f, 1f, 0f)]
    [InlineData(20f, -20f, 0.3f, 0.3f)]
    public void Device_gets_the_group_chain_times_the_source_volume(float masterDb, float musicDb, float volume, float expected)
    {
        var (host, device, mixer, music) = Rig();
        mixer.SetFloat("MasterVolume", masterDb);
        mixer.SetFloat("MusicVolume", musicDb);
        var source = Source(host, music, volume);
        source.Play();
        host.RunFrame();
        Assert.True(source.IsPlaying);
        Assert.Equal(expected, device.GetGain(0), 4);
    }

    /// <summary>
    /// Play is called once only, so the later gains show that a running frame pushes new levels to
    /// a voice already playing: -40 dB gives 0.01, and half volume then gives 0.005.
    /// </summary>
    [Fact]
    public void A_level_changed_while_playing_reaches_the_device_in_the_same_frame()
    {
        var (host, device, mixer, music) = Rig();
        var source = Source(host, music, 1f);
        source.Play();
        host.RunFrame();
        Assert.Equal(1f, device.GetGain(0), 5);

        mixer.SetFloat("MasterVolume", -40f);
        host.RunFrame();
        Assert.Equal(0.01f, device.GetGain(0), 5);

        source.Volume = 0.5f;
        host.RunFrame();
        Assert.Equal(0.005f, device.GetGain(0), 5);
    }

    [Fact]
    public void Source_without_a_group_plays_at_its_own_volume_and_levels_are_clamped()
    {
        var (host, device, mixer, _) = Rig();
        var source = Source(host, null, 2f);
        source.Play();
        host.RunFrame();
        // The source asked for a volume of 2, so a result of 1 shows the cap.
        Assert.Equal(1f, device.GetGain(0));

        // An excessive level is still accepted and returns true; it is stored as the ceiling.
        Assert.True(mixer.SetFloat("MusicVolume", 99f));
        Assert.True(mixer.GetFloat("MusicVolume", out var db));
        Assert.Equal(Decibels.Ceiling, db);
        Assert.False(mixer.SetFloat("NoSuchVolume", 0f));
        Assert.False(mixer.GetFloat("NoSuchVolume", out _));
    }

    [Fact]
    public void Groups_nest_under_the_master_and_names_are_unique()
    {
        var mixer = new AudioMixer();
        var music = mixer.AddGroup("Music");
        var strings = mixer.AddGroup("Strings", music);
        mixer.Master.VolumeDb = -20f;
        music.VolumeDb = -20f;
        strings.VolumeDb = -20f;
        Assert.Same(mixer.Master, music.Parent);
        // Three levels at -20 dB each give 0.1 * 0.1 * 0.1 = 0.001, which proves that Strings
        // hangs under Music and Music under the master.
        Assert.Equal(0.001f, strings.ChainGain, 6);
        Assert.Throws<ArgumentException>(() => mixer.AddGroup("Music"));
        // A parent must belong to the same mixer, so a group taken from another one is refused.
        Assert.Throws<ArgumentException>(() => new AudioMixer().AddGroup("x", music));
    }

    [Theory]
    [InlineData(true, 3, true)]
    [InlineData(false, 3, false)]
    [InlineData(false, 1, true)]
    public void A_voice_ends_with_its_clip_unless_it_loops(bool loop, int frames, bool playingAfter)
    {
        var (host, _, _, music) = Rig();
        var source = Source(host, music, 1f, loop, seconds: 0.25f);
        source.Play();
        host.RunFrames(frames);
        Assert.Equal(playingAfter, source.IsPlaying);
    }

    [Fact]
    public void Play_on_create_starts_in_the_start_pass_and_stop_ends_it()
    {
        var (host, device, _, music) = Rig();
        var auto = host.Stage.CreateObject("auto").AddComponent<AudioSource>();
        auto.Clip = Clip();
        auto.Loop = true;
        var manual = Source(host, music, 1f);
        // Adding the component starts nothing; PlayOnCreate, left at its default here, takes
        // effect in the first frame.
        Assert.False(auto.IsPlaying);
        host.RunFrame();
        Assert.True(auto.IsPlaying);
        Assert.False(manual.IsPlaying);

        auto.Stop();
        Assert.False(auto.IsPlaying);
        auto.Play();
        // No frame has run since Play, so position 0 shows that playing after a stop starts the
        // clip from the top.
        Assert.Equal(0, device.GetPosition(0));
        Assert.True(auto.IsPlaying);
    }

    [Fact]
    public void Destroying_a_source_frees_its_voice_and_switching_devices_carries_playing_voices()
    {
        var (host, first, _, music) = Rig();
        var kept = Source(host, music, 0.5f);
        var gone = Source(host, music, 1f);
        var idle = Source(host, music, 1f);
        kept.Play();
        gone.Play();
        idle.Play();
        // Stopping keeps the voice, which is why the device still counts three; destroying a
        // source is what releases one.
        idle.Stop();
        Assert.Equal(3, first.VoiceCount);
        host.Stage.DestroyImmediate(gone.Object);
        Assert.Equal(2, first.VoiceCount);
        Assert.Equal(2, host.Stage.Audio.SourceCount);

        var second = new SilentAudioDevice();
        host.Stage.Audio.UseDevice(second);
        Assert.Equal(0, first.VoiceCount);
        Assert.Equal(2, second.VoiceCount);
        Assert.True(kept.IsPlaying);
        Assert.False(idle.IsPlaying);
        // No frame runs after the switch, so the gain has to be carried over by UseDevice itself.
        Assert.Equal(0.5f, second.GetGain(0), 5);
    }
}
