using System.Diagnostics.CodeAnalysis;
using Mergefall.Engine.Audio;
using Mergefall.Engine.Scene;
using Mergefall.Game.Model;

namespace Mergefall.Game.Services;

/// <summary>
/// Sets up the game's sound once, when it starts: two sources from the configuration, both playing, and the
/// three mixer levels. The levels the player chose in the settings overlay are applied after the start-up ones.
/// A source whose clip is still being made (<see cref="AudioConfig.PendingClip"/>) starts playing in the first frame
/// after it is ready.
/// </summary>
[SuppressMessage("Naming", "CA1724:Type names should not match namespaces", Justification = "The game's contract names its sound set-up Audio.")]
public sealed class Audio : Component, IUpdatable
{
    public const string MasterVolume = "MasterVolume";
    public const string MusicVolume = "MusicVolume";
    public const string EffectVolume = "EffectVolume";

    [Setting]
    private Config? _config;

    private AudioSource? _audioSource1;
    private AudioSource? _audioSource2;
    private AudioMixer? _audioMixer;
    private VolumeSettings? _settings;
    private readonly Dictionary<string, float> _levels = new(StringComparer.Ordinal);
    private float _musicDuck = 1f;
    private bool _muted;
    private bool _waiting;

    public AudioSource? Source1 => _audioSource1;

    public AudioSource? Source2 => _audioSource2;

    public AudioMixer? Mixer => _audioMixer;

    /// <summary>Whether every sound is silenced, whatever the levels are.</summary>
    public bool IsMuted => _muted;

    /// <summary>What the scene's author sets: the configuration and, optionally, the player's stored volume levels.</summary>
    public void SetSceneReferences(Config config, VolumeSettings? settings = null)
    {
        _config = config;
        _settings = settings;
    }

    /// <summary>Adds a source to this object, set up from <paramref name="audioConfig"/>, not yet playing.</summary>
    public AudioSource Create(AudioConfig audioConfig)
    {
        var source = Object.AddComponent<AudioSource>();
        source.OutputAudioMixerGroup = audioConfig.AudioMixerGroup;
        source.Clip = audioConfig.AudioClip;
        source.Loop = audioConfig.Loop;
        source.Volume = audioConfig.Volume;
        source.PlayOnCreate = false;
        return source;
    }

    /// <summary>Sets the mixer level named <paramref name="mixerGroup"/> from a slider position: 0 is -80 dB, 1 is 0 dB.</summary>
    public void ChangeVolume(float volume, string mixerGroup = MasterVolume)
    {
        _levels[mixerGroup] = float.IsNaN(volume) ? 0f : Math.Clamp(volume, 0f, 1f);
        Apply(mixerGroup);
    }

    /// <summary>The slider position last set for <paramref name="mixerGroup"/>, muting and fades aside; 1 when none was set.</summary>
    public float LevelOf(string mixerGroup) => _levels.GetValueOrDefault(mixerGroup, 1f);

    /// <summary>Silences every sound, or gives the levels back; remembered in the settings when there are any.</summary>
    public void SetMuted(bool muted)
    {
        _muted = muted;
        _settings?.SetMuted(muted);
        Apply(MasterVolume);
    }

    /// <summary>
    /// Turns the music down to <paramref name="gain"/> of its level (1 is the level itself, 0 silence) without
    /// touching the level the player chose, as while the game waits behind another window.
    /// </summary>
    public void SetMusicDuck(float gain)
    {
        _musicDuck = float.IsNaN(gain) ? 1f : Math.Clamp(gain, 0f, 1f);
        Apply(MusicVolume);
    }

    private void Apply(string mixerGroup)
    {
        var db = -80f + (80f * LevelOf(mixerGroup));
        if (mixerGroup == MasterVolume && _muted)
        {
            db = -80f;
        }
        else if (mixerGroup == MusicVolume && _musicDuck < 1f)
        {
            db = Math.Max(-80f, db + (20f * MathF.Log10(Math.Max(_musicDuck, 1e-4f))));
        }

        _audioMixer?.SetFloat(mixerGroup, db);
    }

    protected override void Start()
    {
        var assets = (_config ?? throw new InvalidOperationException($"{nameof(Audio)} on '{Object.Name}' has no configuration; call {nameof(SetSceneReferences)}.")).AudioAssets;
        _audioMixer = assets.AudioMixer;
        _audioSource1 = Create(assets.Audio1);
        _audioSource2 = Create(assets.Audio2);
        _audioSource1.Play();
        _audioSource2.Play();
        _waiting = assets.Audio1.PendingClip is not null || assets.Audio2.PendingClip is not null;
        Update();
        ChangeVolume(1f, MasterVolume);
        ChangeVolume(0.9f, MusicVolume);
        ChangeVolume(0.8f, EffectVolume);

        if (_settings is not null)
        {
            foreach (var parameter in VolumeSettings.Parameters)
            {
                if (_settings.TryGet(parameter, out var chosen))
                {
                    ChangeVolume(chosen, parameter);
                }
            }

            _muted = _settings.IsMuted;
            Apply(MasterVolume);
        }
    }

    /// <summary>Gives each source waiting for its clip the clip once it is made, and plays it.</summary>
    public void Update()
    {
        if (!_waiting || _config is null)
        {
            return;
        }

        var assets = _config.AudioAssets;
        var waiting = Attach(_audioSource1, assets.Audio1);
        waiting |= Attach(_audioSource2, assets.Audio2);
        _waiting = waiting;
    }

    /// <summary>True while the source still waits for its clip.</summary>
    private bool Attach(AudioSource? source, AudioConfig audioConfig)
    {
        if (source is null || audioConfig.PendingClip is not { } pending || source.Clip is not null)
        {
            return false;
        }

        if (!pending.IsCompleted)
        {
            return true;
        }

        if (pending.IsCompletedSuccessfully)
        {
            source.Clip = pending.Result;
            source.Play();
        }
        else
        {
            Stage.Errors.Exception(pending.Exception?.GetBaseException() ?? new TaskCanceledException(pending), $"{nameof(Audio)}: making the clip of {Object.Name}");
        }

        return false;
    }
}
