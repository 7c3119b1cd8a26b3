using System.Diagnostics;
using System.Globalization;
using Mergefall.Engine.Audio;
using Mergefall.Engine.Core;
using Mergefall.Engine.Scene;
using Raylib_cs;

namespace Mergefall.Engine.Raylib.Audio;

/// <summary>
/// The stage's device while the sound card opens on a thread of its own: silent until the card is open, then, at the
/// next frame's audio pass, it hands the stage the card with whatever was playing. A card that has not opened within
/// <see cref="AnswerWithin"/> (a sound server that takes connections but never answers) is given up with one warning,
/// and the game stays silent; the window never waits for it.
/// </summary>
/// <remarks>
/// raylib's audio calls are made on the opening thread until the card is handed over, and on the frame's thread
/// after: the two never overlap. Warnings are written from the frame's thread only.
/// </remarks>
internal sealed class OpeningAudioDevice : IAudioDevice
{
    /// <summary>The longest a sound card may take to open before the game gives up on it for the run.</summary>
    public static readonly TimeSpan AnswerWithin = TimeSpan.FromSeconds(2);

    private readonly SilentAudioDevice _silent = new();
    private readonly Stage _stage;
    private readonly TimeSpan _answerWithin;
    private readonly long _started = Stopwatch.GetTimestamp();
    private readonly Lock _gate = new();
    private IAudioDevice? _opened;
    private string? _warning;
    private bool _given;
    private bool _abandoned;

    private OpeningAudioDevice(Stage stage, TimeSpan answerWithin)
    {
        _stage = stage;
        _answerWithin = answerWithin;
    }

    /// <summary>Raised on the frame's thread when the card has been handed to the stage.</summary>
    public event Action<RaylibAudioDevice>? Opened;

    public bool IsAudible => false;

    /// <summary>True while the card is still being opened, neither handed over nor given up.</summary>
    public bool IsPending => !_given;

    /// <summary>Puts a silent device on the stage and starts opening the card behind it.</summary>
    public static OpeningAudioDevice Start(Stage stage, TraceLogLevel hostTraceLevel, TimeSpan answerWithin, Func<bool>? initialise = null)
    {
        var opening = new OpeningAudioDevice(stage, answerWithin);
        stage.Audio.UseDevice(opening);
        var errors = stage.Errors;
        var thread = new Thread(() => opening.Open(errors, hostTraceLevel, initialise)) { IsBackground = true, Name = "sound device open" };
        thread.Start();
        return opening;
    }

    public int CreateVoice(AudioClip clip, bool loop) => _silent.CreateVoice(clip, loop);

    public void ReleaseVoice(int voice) => _silent.ReleaseVoice(voice);

    public void Play(int voice) => _silent.Play(voice);

    public void Stop(int voice) => _silent.Stop(voice);

    public bool IsPlaying(int voice) => _silent.IsPlaying(voice);

    public void SetGain(int voice, float gain) => _silent.SetGain(voice, gain);

    public void Update(float deltaTime)
    {
        _silent.Update(deltaTime);
        if (_given)
        {
            return;
        }

        IAudioDevice? opened;
        string? warning;
        lock (_gate)
        {
            (opened, warning) = (_opened, _warning);
            if (opened is null && warning is null && Stopwatch.GetElapsedTime(_started) > _answerWithin)
            {
                _abandoned = true;
                warning = string.Create(CultureInfo.InvariantCulture, $"The sound device did not answer within {_answerWithin.TotalSeconds:0.#} s (its sound server may be stopped); the game runs without sound.");
            }
        }

        if (opened is null && warning is null)
        {
            return;
        }

        _given = true;
        if (warning is not null)
        {
            _stage.Errors.Warning(warning);
        }

        if (opened is RaylibAudioDevice card)
        {
            // The stage moves every voice it has here over to the card; this device is not asked again.
            _stage.Audio.UseDevice(card);
            Opened?.Invoke(card);
        }
        else
        {
            opened?.Dispose();
        }
    }

    /// <summary>
    /// Stops waiting for the card: one that opens later is closed on its own thread, never used. A card already
    /// handed over is the stage's to close.
    /// </summary>
    public void Dispose()
    {
        lock (_gate)
        {
            if (!_given)
            {
                _abandoned = true;
                _given = true;
            }
        }

        _silent.Dispose();
    }

    private void Open(ErrorLog errors, TraceLogLevel hostTraceLevel, Func<bool>? initialise)
    {
        string? warning = null;
        IAudioDevice? device = null;
        try
        {
            device = RaylibAudioDevice.Open(errors, message => warning = message, hostTraceLevel, initialise);
            lock (_gate)
            {
                if (!_abandoned)
                {
                    _warning = warning;
                    _opened = device;
                    device = null;
                    return;
                }
            }

            // Given up on: a card that opened after all is closed here, where raylib's audio has been used so far.
            if (device is RaylibAudioDevice late)
            {
                late.CloseHere();
                device = null;
            }
        }
        finally
        {
            device?.Dispose();
        }
    }
}
