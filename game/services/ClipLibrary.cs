using Mergefall.Engine.Audio;

namespace Mergefall.Game.Services;

/// <summary>
/// The game's sounds by name, synthesised on first use and kept. Content refers to clips by these names.
/// </summary>
public sealed class ClipLibrary
{
    public const string MusicBed = "MusicBed";
    public const string Ambient = "Ambient";
    public const string PickUp = "PickUp";
    public const string Drop = "Drop";
    public const string NoMerge = "NoMerge";
    public const string Merge = "Merge";
    public const string MissionTick = "MissionTick";
    public const string Coin = "Coin";
    public const string LevelComplete = "LevelComplete";

    public const int DefaultSampleRate = 44100;

    /// <summary>
    /// Names what the synthesis produces: clips cached on disk are keyed by it, so any change to a clip's samples
    /// (a composer, a timbre, the canvas) must raise it, or players keep hearing the old clips.
    /// </summary>
    public const int SynthesisVersion = 1;

    private readonly Dictionary<string, AudioClip> _clips = new(StringComparer.Ordinal);
    private readonly object _gate = new();

    public ClipLibrary(int sampleRate = DefaultSampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 8000);
        SampleRate = sampleRate;
    }

    public static IReadOnlyList<string> Names { get; } = [MusicBed, Ambient, PickUp, Drop, NoMerge, Merge, MissionTick, Coin, LevelComplete];

    public int SampleRate { get; }

    /// <summary>The clip of that name; builds it the first time. Safe to call from a loading thread.</summary>
    public AudioClip Get(string name) =>
        TryGet(name, out var clip) ? clip : throw new KeyNotFoundException($"No clip named '{name}'; known clips: {string.Join(", ", Names)}.");

    public bool TryGet(string name, out AudioClip clip)
    {
        lock (_gate)
        {
            if (_clips.TryGetValue(name, out clip!))
            {
                return true;
            }
        }

        AudioClip? built = name switch
        {
            MusicBed => MusicBedComposer.Build(SampleRate),
            Ambient => AmbientLoopComposer.Build(SampleRate),
            PickUp => EffectClips.PickUp(SampleRate),
            Drop => EffectClips.Drop(SampleRate),
            NoMerge => EffectClips.NoMerge(SampleRate),
            Merge => EffectClips.Merge(SampleRate),
            MissionTick => EffectClips.MissionTick(SampleRate),
            Coin => EffectClips.Coin(SampleRate),
            LevelComplete => EffectClips.LevelComplete(SampleRate),
            _ => null,
        };

        if (built is null)
        {
            clip = null!;
            return false;
        }

        lock (_gate)
        {
            // Two threads may have built the same clip; both get the first one stored.
            if (!_clips.TryAdd(name, built))
            {
                built = _clips[name];
            }
        }

        clip = built;
        return true;
    }
}
