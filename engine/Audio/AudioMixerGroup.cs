namespace Mergefall.Engine.Audio;

/// <summary>
/// A bus of an <see cref="AudioMixer"/>: sources that output to it are attenuated by its level and by the levels
/// of every group above it, up to the mixer's master group.
/// </summary>
public sealed class AudioMixerGroup
{
    private float _volumeDb;

    internal AudioMixerGroup(AudioMixer mixer, string name, AudioMixerGroup? parent)
    {
        Mixer = mixer;
        Name = name;
        Parent = parent;
        Gain = 1f;
    }

    public AudioMixer Mixer { get; }

    public string Name { get; }

    /// <summary>The group this one feeds; null for the master group.</summary>
    public AudioMixerGroup? Parent { get; }

    /// <summary>This group's own level in decibels, clamped to [<see cref="Decibels.Floor"/>, <see cref="Decibels.Ceiling"/>].</summary>
    public float VolumeDb
    {
        get => _volumeDb;
        set
        {
            _volumeDb = float.IsNaN(value) ? Decibels.Floor : Math.Clamp(value, Decibels.Floor, Decibels.Ceiling);
            Gain = Decibels.ToLinear(_volumeDb);
        }
    }

    /// <summary>This group's own linear gain (its level alone, without the groups above).</summary>
    public float Gain { get; private set; }

    /// <summary>The linear gain of this group and every group above it.</summary>
    public float ChainGain
    {
        get
        {
            var gain = 1f;
            for (var group = this; group is not null; group = group.Parent)
            {
                gain *= group.Gain;
            }

            return gain;
        }
    }

    public override string ToString() => Parent is null ? Name : $"{Parent}/{Name}";
}
