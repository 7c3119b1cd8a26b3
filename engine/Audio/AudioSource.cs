using Mergefall.Engine.Scene;

namespace Mergefall.Engine.Audio;

/// <summary>
/// Plays one clip through a group of a mixer. The gain it gets is its <see cref="Volume"/> times the linear
/// gains of its output group and every group above it; mixer changes reach a playing source within the frame.
/// </summary>
/// <remarks>
/// Settings take effect at the next <see cref="Play"/>, except the volume and the mixer levels, which apply
/// while playing. A source with <see cref="PlayOnCreate"/> starts in its first start pass.
/// </remarks>
public sealed class AudioSource : Component
{
    [Setting]
    private AudioClip? _clip;

    [Setting]
    private AudioMixerGroup? _output;

    [Setting]
    private bool _loop;

    [Setting]
    [SettingRange(0, 1)]
    private float _volume = 1f;

    [Setting]
    private bool _playOnCreate = true;

    private AudioSystem? _system;
    private int _voice = -1;
    private AudioClip? _voiceClip;
    private bool _voiceLoop;
    private float _sentGain = float.NaN;

    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (!ReferenceEquals(value, _clip))
            {
                Stop();
                _clip = value;
            }
        }
    }

    /// <summary>The group the source outputs to; none sends it straight to the device at its own volume.</summary>
    public AudioMixerGroup? OutputAudioMixerGroup
    {
        get => _output;
        set => _output = value;
    }

    public bool Loop
    {
        get => _loop;
        set => _loop = value;
    }

    /// <summary>The source's own volume in [0, 1].</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Whether the source starts by itself in its first start pass.</summary>
    public bool PlayOnCreate
    {
        get => _playOnCreate;
        set => _playOnCreate = value;
    }

    public bool IsPlaying => _voice >= 0 && _system is not null && _system.Device.IsPlaying(_voice);

    /// <summary>The linear gain the device gets for this source.</summary>
    public float EffectiveGain => _volume * (_output?.ChainGain ?? 1f);

    /// <summary>Plays the clip from its start; a source without a clip does nothing.</summary>
    public void Play()
    {
        if (_clip is null)
        {
            return;
        }

        var system = Stage.Audio;
        if (_voice >= 0 && (!ReferenceEquals(_voiceClip, _clip) || _voiceLoop != _loop || _system != system))
        {
            ReleaseVoice();
        }

        if (_voice < 0)
        {
            _system = system;
            _voice = system.Device.CreateVoice(_clip, _loop);
            _voiceClip = _clip;
            _voiceLoop = _loop;
            _sentGain = float.NaN;
            system.Attach(this);
        }

        SyncGain();
        _system!.Device.Play(_voice);
    }

    public void Stop()
    {
        if (_voice >= 0)
        {
            _system?.Device.Stop(_voice);
        }
    }

    protected internal override void Start()
    {
        if (_playOnCreate)
        {
            Play();
        }
    }

    protected internal override void OnDestroyed() => ReleaseVoice();

    internal void SyncGain()
    {
        if (_voice < 0)
        {
            return;
        }

        var gain = EffectiveGain;
        if (gain != _sentGain)
        {
            _system!.Device.SetGain(_voice, gain);
            _sentGain = gain;
        }
    }

    internal void MoveVoice(IAudioDevice from, IAudioDevice to)
    {
        var wasPlaying = from.IsPlaying(_voice);
        from.ReleaseVoice(_voice);
        _voice = to.CreateVoice(_voiceClip!, _voiceLoop);
        _sentGain = float.NaN;
        SyncGain();
        if (wasPlaying)
        {
            to.Play(_voice);
        }
    }

    private void ReleaseVoice()
    {
        if (_voice < 0)
        {
            return;
        }

        _system!.Device.ReleaseVoice(_voice);
        _system.Detach(this);
        _voice = -1;
        _voiceClip = null;
        _system = null;
    }
}
