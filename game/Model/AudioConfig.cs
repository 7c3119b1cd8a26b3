using Mergefall.Engine.Audio;

namespace Mergefall.Game.Model;

/// <summary>The set-up of one audio source.</summary>
public sealed record AudioConfig
{
    public AudioClip? AudioClip { get; init; }

    public AudioMixerGroup? AudioMixerGroup { get; init; }

    /// <summary>The source's own volume, authored in 0..1.</summary>
    public float Volume { get; init; } = 1f;

    public bool Loop { get; init; }

    /// <summary>
    /// The clip content named while it is still being made (a long loop made off the main thread), with
    /// <see cref="AudioClip"/> null until then; the game's audio gives it to its source once it is ready.
    /// Not content: the loader sets it.
    /// </summary>
    public Task<AudioClip>? PendingClip { get; internal init; }
}
