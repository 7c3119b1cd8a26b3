using Mergefall.Engine.Audio;

namespace Mergefall.Game.Flow;

/// <summary>The set-up of one audio source.</summary>
public sealed class AudioConfig
{
    public AudioClip? AudioClip;
    public AudioMixerGroup? AudioMixerGroup;

    /// <summary>The source's own volume, authored in 0..1.</summary>
    public float Volume = 1f;
    public bool Loop;
}
