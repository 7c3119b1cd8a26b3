using Mergefall.Engine.Audio;
using Mergefall.Engine.Hosting;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Mergefall.Engine.Raylib.Audio;

/// <summary>
/// Plays voices through raylib's audio device. A voice that loops is a music stream over the clip's WAV image,
/// which raylib refills from the top inside the same buffer, so the loop joins sample for sample; a voice that
/// does not loop is an alias of one sound per clip, so several sources can play the same clip at once.
/// </summary>
/// <remarks>
/// <see cref="Update"/> refills the streams and must run every frame; the buffers are made large enough to ride
/// out frames of a few hundred milliseconds. Nothing here allocates per frame.
/// </remarks>
public sealed unsafe class RaylibAudioDevice : IAudioDevice
{
    /// <summary>Frames per half of a stream buffer: about 0.19 s at 44.1 kHz.</summary>
    public const int StreamBufferFrames = 8192;

    private readonly List<Voice> _voices = [];
    private readonly Stack<int> _free = new();
    private readonly Dictionary<AudioClip, Sound> _sounds = [];
    private bool _disposed;

    private RaylibAudioDevice()
    {
        RL.SetAudioStreamBufferSizeDefault(StreamBufferFrames);
        RL.AttachAudioMixedProcessor(&AudioSoftLimiter.ProcessMixed);
    }

    public bool IsAudible => !_disposed;

    /// <summary>
    /// Opens the sound card. Without one (a headless box, a machine with no sound server) it writes one
    /// warning to <paramref name="errors"/> and returns a silent device, so the game goes on without sound.
    /// </summary>
    /// <param name="errors">Where the one warning goes.</param>
    /// <param name="hostTraceLevel">The raylib log level to restore after probing; raylib's own device lines are held back meanwhile.</param>
    public static IAudioDevice Open(ErrorLog errors, TraceLogLevel hostTraceLevel = TraceLogLevel.Warning) =>
        Open(errors, hostTraceLevel, InitialiseDevice);

    internal static IAudioDevice Open(ErrorLog errors, TraceLogLevel hostTraceLevel, Func<bool> initialise)
    {
        ArgumentNullException.ThrowIfNull(errors);
        try
        {
            if (initialise())
            {
                return new RaylibAudioDevice();
            }

            errors.Warning("No audio device could be opened; the game runs without sound.");
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            errors.Warning($"No audio device could be opened ({ex.GetType().Name}); the game runs without sound.");
        }
        finally
        {
            SetTraceLevel(hostTraceLevel);
        }

        return new SilentAudioDevice();
    }

    public int CreateVoice(AudioClip clip, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        ObjectDisposedException.ThrowIf(_disposed, this);
        var voice = new Voice { InUse = true, Loop = loop };
        if (loop)
        {
            voice.Wave = new AudioWaveFile(clip);
            fixed (byte* type = ".wav"u8)
            {
                voice.Music = RL.LoadMusicStreamFromMemory((sbyte*)type, voice.Wave.Data, voice.Wave.Size);
            }

            voice.Music.Looping = true;
        }
        else
        {
            voice.Sound = RL.LoadSoundAlias(SoundOf(clip));
        }

        if (_free.TryPop(out var index))
        {
            _voices[index] = voice;
            return index;
        }

        _voices.Add(voice);
        return _voices.Count - 1;
    }

    public void ReleaseVoice(int voice)
    {
        if (!IsValid(voice))
        {
            return;
        }

        Unload(_voices[voice]);
        _voices[voice] = default;
        _free.Push(voice);
    }

    public void Play(int voice)
    {
        if (!IsValid(voice))
        {
            return;
        }

        var v = _voices[voice];
        if (v.Loop)
        {
            RL.StopMusicStream(v.Music);
            RL.PlayMusicStream(v.Music);
            RL.UpdateMusicStream(v.Music);
        }
        else
        {
            RL.PlaySound(v.Sound);
        }
    }

    public void Stop(int voice)
    {
        if (!IsValid(voice))
        {
            return;
        }

        var v = _voices[voice];
        if (v.Loop)
        {
            RL.StopMusicStream(v.Music);
        }
        else
        {
            RL.StopSound(v.Sound);
        }
    }

    public bool IsPlaying(int voice)
    {
        if (!IsValid(voice))
        {
            return false;
        }

        var v = _voices[voice];
        return v.Loop ? RL.IsMusicStreamPlaying(v.Music) : RL.IsSoundPlaying(v.Sound);
    }

    public void SetGain(int voice, float gain)
    {
        if (!IsValid(voice))
        {
            return;
        }

        var v = _voices[voice];
        if (v.Loop)
        {
            RL.SetMusicVolume(v.Music, gain);
        }
        else
        {
            RL.SetSoundVolume(v.Sound, gain);
        }
    }

    public void Update(float deltaTime)
    {
        for (var i = 0; i < _voices.Count; i++)
        {
            var v = _voices[i];
            if (v.InUse && v.Loop)
            {
                RL.UpdateMusicStream(v.Music);
            }
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        foreach (var voice in _voices)
        {
            if (voice.InUse)
            {
                Unload(voice);
            }
        }

        _voices.Clear();
        _free.Clear();
        foreach (var sound in _sounds.Values)
        {
            RL.UnloadSound(sound);
        }

        _sounds.Clear();
        RL.DetachAudioMixedProcessor(&AudioSoftLimiter.ProcessMixed);
        RL.CloseAudioDevice();
    }

    private static bool InitialiseDevice()
    {
        RL.SetTraceLogLevel(TraceLogLevel.Error);
        using (AlsaMessageMute.Begin())
        {
            RL.InitAudioDevice();
        }

        return RL.IsAudioDeviceReady();
    }

    private static void SetTraceLevel(TraceLogLevel level)
    {
        try
        {
            RL.SetTraceLogLevel(level);
        }
        catch (DllNotFoundException)
        {
        }
    }

    private static void Unload(Voice voice)
    {
        if (voice.Loop)
        {
            RL.StopMusicStream(voice.Music);
            RL.UnloadMusicStream(voice.Music);
            voice.Wave?.Dispose();
        }
        else
        {
            RL.StopSound(voice.Sound);
            RL.UnloadSoundAlias(voice.Sound);
        }
    }

    private Sound SoundOf(AudioClip clip)
    {
        if (_sounds.TryGetValue(clip, out var sound))
        {
            return sound;
        }

        // raylib converts the wave to the device's format while loading, so the samples are pinned only for the call.
        fixed (float* samples = clip.Samples.Span)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.FrameCount,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 32,
                Channels = (uint)clip.Channels,
                Data = samples,
            };
            sound = RL.LoadSoundFromWave(wave);
        }

        _sounds.Add(clip, sound);
        return sound;
    }

    private bool IsValid(int voice) => !_disposed && voice >= 0 && voice < _voices.Count && _voices[voice].InUse;

    private struct Voice
    {
        public bool InUse;
        public bool Loop;
        public Sound Sound;
        public Music Music;
        public AudioWaveFile? Wave;
    }
}
