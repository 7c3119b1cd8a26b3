namespace Mergefall.Engine.Audio;

/// <summary>
/// The sound of one stage: the device in use and the sources that hold a voice on it. Once per frame, after
/// the late updates, the frame loop calls <see cref="Update"/>, which passes each source's gain (its group
/// chain times its volume) to the device when it changed, then lets the device refill its streams.
/// </summary>
public sealed class AudioSystem
{
    private readonly List<AudioSource> _sources = [];

    public AudioSystem(IAudioDevice? device = null) => Device = device ?? new SilentAudioDevice();

    public IAudioDevice Device { get; private set; }

    /// <summary>Sources that currently hold a voice.</summary>
    public int SourceCount => _sources.Count;

    /// <summary>
    /// Switches to another device; sources move their voices over and those that were playing start again
    /// from the top. The old device is left to the caller to dispose.
    /// </summary>
    public void UseDevice(IAudioDevice device)
    {
        ArgumentNullException.ThrowIfNull(device);
        if (ReferenceEquals(device, Device))
        {
            return;
        }

        var old = Device;
        Device = device;
        foreach (var source in _sources)
        {
            source.MoveVoice(old, device);
        }
    }

    /// <summary>Switches to a silent device of the stage's own, as when the sound card goes.</summary>
    public void UseSilentDevice() => UseDevice(new SilentAudioDevice());

    public void Update(float deltaTime)
    {
        for (var i = 0; i < _sources.Count; i++)
        {
            _sources[i].SyncGain();
        }

        Device.Update(deltaTime);
    }

    internal void Attach(AudioSource source)
    {
        if (!_sources.Contains(source))
        {
            _sources.Add(source);
        }
    }

    internal void Detach(AudioSource source) => _sources.Remove(source);
}
