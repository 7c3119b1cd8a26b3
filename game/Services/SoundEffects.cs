using Mergefall.Engine.Audio;
using Mergefall.Engine.Scene;
using Mergefall.Game.Model;

namespace Mergefall.Game.Services;

/// <summary>
/// The sounds of the player's actions, played through the effects group. The board and the mission icons are given
/// it by the composition root and call the Play methods; a scene without it is silent. Each
/// effect has a few voices used in turn, so quick repeats (coins paid one after another) overlap instead of cutting
/// each other off. The voices are made when the component starts, so the first effect does not wait for its clip.
/// </summary>
public sealed class SoundEffects : Component
{
    private const int VoicesPerEffect = 3;

    private static readonly string[] EffectNames =
        [ClipLibrary.PickUp, ClipLibrary.Drop, ClipLibrary.Merge, ClipLibrary.MissionTick, ClipLibrary.Coin, ClipLibrary.LevelComplete, ClipLibrary.NoMerge];

    [Setting]
    private AudioMixerGroup? _output;

    private ClipLibrary? _clips;
    private AudioSource[]? _voices;
    private readonly int[] _next = new int[EffectNames.Length];

    /// <summary>
    /// The group the effects play through (the one whose level "EffectVolume" sets, see
    /// <see cref="Engine.Audio.AudioMixer.GroupOfParameter"/>), and where their clips come from.
    /// </summary>
    public void SetSceneReferences(AudioMixerGroup? output, ClipLibrary clips)
    {
        _output = output;
        _clips = clips;
    }

    /// <summary>Called by the container at set-up: a completed level sounds its fanfare.</summary>
    public void Construct(GameManager gameManager) => gameManager.OnComplete += PlayLevelComplete;

    public void PlayPickUp() => Play(0);

    public void PlayDrop() => Play(1);

    public void PlayMerge() => Play(2);

    public void PlayMissionTick() => Play(3);

    public void PlayCoin() => Play(4);

    public void PlayLevelComplete() => Play(5);

    /// <summary>A drop that merged nothing.</summary>
    public void PlayNoMerge() => Play(6);

    protected override void Start() => _voices ??= CreateVoices();

    private void Play(int effect)
    {
        if (IsDestroyed || !IsOnStage)
        {
            return;
        }

        _voices ??= CreateVoices();
        var slot = _next[effect];
        _next[effect] = (slot + 1) % VoicesPerEffect;
        _voices[(effect * VoicesPerEffect) + slot].Play();
    }

    private AudioSource[] CreateVoices()
    {
        var clips = _clips ?? new ClipLibrary();
        var voices = new AudioSource[EffectNames.Length * VoicesPerEffect];
        for (var i = 0; i < voices.Length; i++)
        {
            var source = Object.AddComponent<AudioSource>();
            source.PlayOnCreate = false;
            source.OutputAudioMixerGroup = _output;
            source.Clip = clips.Get(EffectNames[i / VoicesPerEffect]);
            voices[i] = source;
        }

        return voices;
    }
}
