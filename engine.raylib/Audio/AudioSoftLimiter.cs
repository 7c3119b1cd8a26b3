using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Mergefall.Engine.Raylib.Audio;

/// <summary>
/// Keeps the mixed output under full scale: below <see cref="Knee"/> a sample passes unchanged, above it it bends
/// smoothly towards 1. With every slider at the top a few effects at once (a merge, a coin and the fanfare) add up
/// past 1, which the device would otherwise clip with a crack. Runs on raylib's audio thread over the device's
/// float stereo frames, so it touches nothing but the buffer it is given.
/// </summary>
internal static unsafe class AudioSoftLimiter
{
    public const float Knee = 0.75f;

    private const int DeviceChannels = 2;

    /// <summary>The curve itself: identity below the knee, tanh above it, with the same slope at the joint.</summary>
    public static float Limit(float sample)
    {
        var magnitude = MathF.Abs(sample);
        if (magnitude <= Knee)
        {
            return sample;
        }

        var bent = Knee + ((1f - Knee) * MathF.Tanh((magnitude - Knee) / (1f - Knee)));
        return MathF.CopySign(bent, sample);
    }

    public static void Process(Span<float> samples)
    {
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = Limit(samples[i]);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    public static void ProcessMixed(void* buffer, uint frames) => Process(new Span<float>(buffer, (int)frames * DeviceChannels));
}
