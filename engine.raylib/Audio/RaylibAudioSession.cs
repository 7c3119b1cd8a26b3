using Mergefall.Engine.Audio;
using Mergefall.Engine.Scene;
using Raylib_cs;

namespace Mergefall.Engine.Raylib.Audio;

/// <summary>
/// The sound card for the length of a run: <see cref="Attach"/> opens it (or falls back to silence with one
/// warning) and hands it to the stage; a card that is lost mid-run (its sound server gone) is swapped for a silent
/// device at once, so the sources keep their timing; disposing gives the stage a silent device again and closes
/// the card.
/// </summary>
public sealed class RaylibAudioSession : IDisposable
{
    private readonly Stage _stage;
    private IAudioDevice? _device;

    private RaylibAudioSession(Stage stage, IAudioDevice device)
    {
        _stage = stage;
        _device = device;
    }

    /// <summary>True when sound reaches a real device.</summary>
    public bool IsAudible => _device?.IsAudible == true;

    public static RaylibAudioSession Attach(Stage stage, TraceLogLevel hostTraceLevel = TraceLogLevel.Warning)
    {
        ArgumentNullException.ThrowIfNull(stage);
        var device = RaylibAudioDevice.Open(stage.Errors, hostTraceLevel);
        stage.Audio.UseDevice(device);
        if (device is RaylibAudioDevice card)
        {
            card.Lost += stage.Audio.UseSilentDevice;
        }

        return new RaylibAudioSession(stage, device);
    }

    public void Dispose()
    {
        if (_device is null)
        {
            return;
        }

        _stage.Audio.UseSilentDevice();
        _device.Dispose();
        _device = null;
    }
}
