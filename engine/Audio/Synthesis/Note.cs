namespace Mergefall.Engine.Audio.Synthesis;

/// <summary>
/// One tone to be written into a <see cref="ClipCanvas"/>. Its envelope rises from silence over
/// <see cref="Attack"/>, decays exponentially at <see cref="Decay"/> per second and fades back to silence over the
/// last <see cref="Release"/> seconds, so every note begins and ends at zero and never clicks.
/// </summary>
public readonly record struct Note(float Start, float Duration, float Frequency, float Amplitude)
{
    public float Attack { get; init; } = 0.005f;

    public float Release { get; init; } = 0.02f;

    /// <summary>Exponential decay rate per second; 0 holds the level.</summary>
    public float Decay { get; init; }

    /// <summary>Frequency reached at the end of the note by an exponential glide; 0 keeps <see cref="Note.Frequency"/>.</summary>
    public float EndFrequency { get; init; }

    /// <summary>Stereo position from -1 (left) to 1 (right), equal-power.</summary>
    public float Pan { get; init; }

    /// <summary>Depth of a slow vibrato as a fraction of the frequency (0.002 is about 3.5 cents).</summary>
    public float VibratoDepth { get; init; }

    public float VibratoRate { get; init; } = 5f;

    public Timbre? Timbre { get; init; }
}
