using Mergefall.Engine.Audio;
using Mergefall.Engine.Scene;
using Raylib_cs;

namespace Mergefall.Engine.Raylib.Audio;

/// <summary>
/// The sound card for the length of a run: <see cref="Start(Stage, TraceLogLevel)"/> opens it on a thread of its own, the stage playing
/// silently meanwhile, and hands it to the stage at a frame's audio pass once it is open (or stays silent with one
/// warning: no card, or a sound server that does not answer in time); a card that is lost mid-run (its sound server
/// gone) is swapped for a silent device at once, so the sources keep their timing; disposing gives the stage a
/// silent device again and closes the card.
/// </summary>
public sealed class RaylibAudioSession : IDisposable
{
    private readonly Stage _stage;
    private readonly OpeningAudioDevice _opening;
    private RaylibAudioDevice? _card;

    private RaylibAudioSession(Stage stage, OpeningAudioDevice opening)
    {
        _stage = stage;
        _opening = opening;
        opening.Opened += Adopt;
    }

    /// <summary>True when sound reaches a real device.</summary>
    public bool IsAudible => _card?.IsAudible == true;

    /// <summary>True while the card is still being opened.</summary>
    public bool IsOpening => _opening.IsPending;

    /// <summary>Starts opening the sound card; the stage is silent until it is open, and the caller never waits for it.</summary>
    public static RaylibAudioSession Start(Stage stage, TraceLogLevel hostTraceLevel = TraceLogLevel.Warning) =>
        Start(stage, OpeningAudioDevice.AnswerWithin, hostTraceLevel);

    internal static RaylibAudioSession Start(Stage stage, TimeSpan answerWithin, TraceLogLevel hostTraceLevel = TraceLogLevel.Warning, Func<bool>? initialise = null)
    {
        ArgumentNullException.ThrowIfNull(stage);
        return new RaylibAudioSession(stage, OpeningAudioDevice.Start(stage, hostTraceLevel, answerWithin, initialise));
    }

    public void Dispose()
    {
        _opening.Opened -= Adopt;
        _opening.Dispose();
        if (_card is { } card)
        {
            card.Lost -= _stage.Audio.UseSilentDevice;
            _stage.Audio.UseSilentDevice();
            card.Dispose();
            _card = null;
        }
        else if (ReferenceEquals(_stage.Audio.Device, _opening))
        {
            _stage.Audio.UseSilentDevice();
        }
    }

    private void Adopt(RaylibAudioDevice card)
    {
        _card = card;
        card.Lost += _stage.Audio.UseSilentDevice;
    }
}
