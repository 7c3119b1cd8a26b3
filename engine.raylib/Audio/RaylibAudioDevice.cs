using System.Globalization;
using Mergefall.Engine.Audio;
using Mergefall.Engine.Core;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Mergefall.Engine.Raylib.Audio;

/// <summary>
/// Plays voices through raylib's audio device. A voice that loops is an audio stream refilled from the clip's own
/// samples (<see cref="LoopStream"/>), which go on from the top as the end is reached, so the loop joins sample for
/// sample; a voice that does not loop is an alias of one sound per clip, so several sources can play the same clip
/// at once.
/// </summary>
/// <remarks>
/// <see cref="Update"/> refills the streams and must run every frame; the buffers are made large enough to ride
/// out frames of a few hundred milliseconds. Nothing here allocates per frame.
/// <para>
/// A sound server that goes away mid-run (killed, restarted) leaves raylib's audio thread waiting on it for ever,
/// and closing the device waits for that thread. So <see cref="Update"/> watches the audio thread's heartbeat: when
/// it has been silent for <see cref="LostAfter"/> the device is taken as lost, said once, and raised as
/// <see cref="Lost"/>; from then on nothing here calls raylib's audio again. Closing a device that is not lost is
/// done on a thread of its own and waited for <see cref="CloseWait"/> at most.
/// </para>
/// </remarks>
public sealed unsafe class RaylibAudioDevice : IAudioDevice
{
    /// <summary>Frames per half of a stream buffer: about 0.19 s at 44.1 kHz.</summary>
    public const int StreamBufferFrames = 8192;

    /// <summary>
    /// How long the audio thread may go without mixing before the device counts as lost. It mixes every few
    /// milliseconds, on its own thread, so a slow frame of the game does not delay it; but it mixes through managed
    /// code (the limiter, the heartbeat), which waits out the runtime's pauses, and a busy machine's start-up was
    /// seen to hold it for 1.6 s while the sound server was well. Four seconds take no working device for lost.
    /// </summary>
    public static readonly TimeSpan LostAfter = TimeSpan.FromSeconds(4);

    /// <summary>The longest closing waits for raylib's audio thread before the process is left to end it.</summary>
    public static readonly TimeSpan CloseWait = TimeSpan.FromSeconds(1);

    /// <summary>
    /// The longest an opening waits for the close of the run before it. A device closed before the sound server first
    /// asked it for sound closes only once the server asks, which an idle server does some 2 s after the start.
    /// </summary>
    public static readonly TimeSpan EarlierCloseWait = TimeSpan.FromSeconds(3);

    // raylib holds one device per process: a new one must not open while the last one is still closing, nor
    // after one was lost and left open.
    private static Thread? _closing;
    private static bool _abandoned;

    private readonly List<Voice> _voices = [];
    private readonly Stack<int> _free = new();
    private readonly Dictionary<AudioClip, Sound> _sounds = [];
    private readonly float[] _loopScratch = new float[StreamBufferFrames * 2];
    private readonly ErrorLog _errors;
    private bool _disposed;
    private bool _lost;

    private RaylibAudioDevice(ErrorLog errors)
    {
        _errors = errors;
        RL.SetAudioStreamBufferSizeDefault(StreamBufferFrames);
        AudioHeartbeat.Restart();
        RL.AttachAudioMixedProcessor(&AudioHeartbeat.OnMixed);
        RL.AttachAudioMixedProcessor(&AudioSoftLimiter.ProcessMixed);
    }

    /// <summary>Raised once, from <see cref="Update"/>, when the device has stopped taking sound.</summary>
    public event Action? Lost;

    public bool IsAudible => !_disposed && !_lost;

    /// <summary>True once the device has stopped taking sound; it then plays nothing and closes without waiting.</summary>
    public bool IsLost => _lost;

    /// <summary>
    /// Opens the sound card. Without one (a headless box, a machine with no sound server) it writes one
    /// warning to <paramref name="errors"/> and returns a silent device, so the game goes on without sound.
    /// </summary>
    /// <param name="errors">Where the one warning goes.</param>
    /// <param name="hostTraceLevel">The raylib log level to restore after probing; raylib's own device lines are held back meanwhile.</param>
    public static IAudioDevice Open(ErrorLog errors, TraceLogLevel hostTraceLevel = TraceLogLevel.Warning) =>
        Open(errors, hostTraceLevel, InitialiseDevice);

    internal static IAudioDevice Open(ErrorLog errors, TraceLogLevel hostTraceLevel, Func<bool> initialise) =>
        Open(errors, (errors ?? throw new ArgumentNullException(nameof(errors))).Warning, hostTraceLevel, initialise);

    /// <summary>
    /// Opens the sound card as <see cref="Open(ErrorLog, TraceLogLevel)"/> does, but says its one warning through
    /// <paramref name="warn"/>, so that a thread other than the frame's can open it; <paramref name="errors"/> is where
    /// the open device says what happens to it later.
    /// </summary>
    internal static IAudioDevice Open(ErrorLog errors, Action<string> warn, TraceLogLevel hostTraceLevel, Func<bool>? initialise)
    {
        ArgumentNullException.ThrowIfNull(errors);
        if (_abandoned || (_closing is { } closing && !closing.Join(EarlierCloseWait)))
        {
            warn("The sound device of an earlier run has not closed; the game runs without sound.");
            return new SilentAudioDevice();
        }

        try
        {
            if ((initialise ?? InitialiseDevice)())
            {
                return new RaylibAudioDevice(errors);
            }

            warn("No audio device could be opened; the game runs without sound.");
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            warn($"No audio device could be opened ({ex.GetType().Name}); the game runs without sound.");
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
        if (_lost)
        {
            return -1;
        }

        var voice = new Voice { InUse = true };
        if (loop)
        {
            voice.Stream = new LoopStream(clip, _loopScratch);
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

        if (!_lost)
        {
            Unload(_voices[voice]);
        }

        _voices[voice] = default;
        _free.Push(voice);
    }

    public void Play(int voice)
    {
        if (!IsLive(voice))
        {
            return;
        }

        var v = _voices[voice];
        if (v.Stream is { } stream)
        {
            stream.Restart();
        }
        else
        {
            RL.PlaySound(v.Sound);
        }
    }

    public void Stop(int voice)
    {
        if (!IsLive(voice))
        {
            return;
        }

        var v = _voices[voice];
        if (v.Stream is { } stream)
        {
            stream.Stop();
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
        return v.Stream is { } stream ? RL.IsAudioStreamPlaying(stream.Stream) : RL.IsSoundPlaying(v.Sound);
    }

    public void SetGain(int voice, float gain)
    {
        if (!IsLive(voice))
        {
            return;
        }

        var v = _voices[voice];
        if (v.Stream is { } stream)
        {
            RL.SetAudioStreamVolume(stream.Stream, gain);
        }
        else
        {
            RL.SetSoundVolume(v.Sound, gain);
        }
    }

    public void Update(float deltaTime)
    {
        if (_disposed || _lost)
        {
            return;
        }

        if (AudioHeartbeat.SinceLastBeat > LostAfter)
        {
            MarkLost();
            return;
        }

        for (var i = 0; i < _voices.Count; i++)
        {
            var v = _voices[i];
            if (v.InUse)
            {
                v.Stream?.Refill();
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
        if (!_lost && AudioHeartbeat.SinceLastBeat > LostAfter)
        {
            MarkLost();
        }

        // A lost device's audio thread never ends, and raylib's close would wait for it: it is left to the
        // process's end, with what it holds. One the server has not yet asked for sound closes only when it first
        // asks (raylib's sound layer waits for the server's next word before its thread can end): nothing of it
        // has been heard, so its close goes on behind and the program does not wait.
        if (!_lost)
        {
            var voices = _voices.ToArray();
            var sounds = _sounds.Values.ToArray();
            var closing = new Thread(() => Close(voices, sounds)) { IsBackground = true, Name = "sound device close" };
            _closing = closing;
            var flowed = AudioHeartbeat.HasBeaten;
            closing.Start();
            if (flowed && !closing.Join(CloseWait))
            {
                _errors.Warning(string.Create(CultureInfo.InvariantCulture, $"The sound device did not close within {CloseWait.TotalSeconds:0.#} s (its sound server may be gone); it is left to the end of the process."));
            }
        }

        _voices.Clear();
        _free.Clear();
        _sounds.Clear();
    }

    /// <summary>Closes a device that was never used, on the calling thread, saying nothing.</summary>
    internal void CloseHere()
    {
        _disposed = true;
        Close([.. _voices], [.. _sounds.Values]);
        _voices.Clear();
        _sounds.Clear();
    }

    private static void Close(Voice[] voices, Sound[] sounds)
    {
        foreach (var voice in voices)
        {
            if (voice.InUse)
            {
                Unload(voice);
            }
        }

        foreach (var sound in sounds)
        {
            RL.UnloadSound(sound);
        }

        RL.DetachAudioMixedProcessor(&AudioSoftLimiter.ProcessMixed);
        RL.DetachAudioMixedProcessor(&AudioHeartbeat.OnMixed);
        RL.CloseAudioDevice();
    }

    private void MarkLost()
    {
        _lost = true;
        _abandoned = true;
        _errors.Warning(string.Create(CultureInfo.InvariantCulture, $"The sound device stopped taking sound (no audio for {AudioHeartbeat.SinceLastBeat.TotalSeconds:0.0} s: its sound server may be gone); the game goes on without sound."));
        Lost?.Invoke();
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
        if (voice.Stream is { } stream)
        {
            stream.Unload();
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

    // A lost device keeps its voices' last state for IsPlaying, so a switch to another device knows what was
    // playing, but takes no more commands.
    private bool IsLive(int voice) => !_lost && IsValid(voice);

    private struct Voice
    {
        public bool InUse;
        public Sound Sound;
        public LoopStream? Stream;
    }
}
