namespace Mergefall.Engine.Audio.Synthesis;

/// <summary>
/// The partials of a tone: frequency ratios to the fundamental and their amplitudes. Higher partials can die
/// away faster than the fundamental, which is what makes plucks and bells sound natural.
/// </summary>
public sealed class Timbre
{
    public Timbre(float[] ratios, float[] amplitudes, float partialDecay = 0f)
    {
        ArgumentNullException.ThrowIfNull(ratios);
        ArgumentNullException.ThrowIfNull(amplitudes);
        if (ratios.Length != amplitudes.Length || ratios.Length == 0)
        {
            throw new ArgumentException("A timbre needs one amplitude per ratio, and at least one partial.", nameof(amplitudes));
        }

        Ratios = ratios;
        Amplitudes = amplitudes;
        PartialDecay = partialDecay;
    }

    /// <summary>A plain sine.</summary>
    public static Timbre Sine { get; } = new([1f], [1f]);

    public IReadOnlyList<float> Ratios { get; }

    public IReadOnlyList<float> Amplitudes { get; }

    /// <summary>Extra decay rate per second added for each partial above the first (partial k decays k times this much faster).</summary>
    public float PartialDecay { get; }
}
