using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Mergefall.Engine.Raylib.Audio;

/// <summary>
/// When raylib's audio thread last mixed a buffer. The device asks for one every few milliseconds for as long as it
/// runs, whether anything plays or not; when the sound server goes away the asks stop and nothing else says so, so
/// a beat that is long overdue means the device is gone. Static because raylib holds one audio device per process
/// and calls a plain function pointer.
/// </summary>
internal static unsafe class AudioHeartbeat
{
    private static long _lastBeat;
    private static int _beaten;

    /// <summary>Time since the last buffer was mixed, or since <see cref="Restart"/>.</summary>
    public static TimeSpan SinceLastBeat => Stopwatch.GetElapsedTime(Volatile.Read(ref _lastBeat));

    /// <summary>Whether a buffer has been mixed since <see cref="Restart"/>: the sound server has asked for sound.</summary>
    public static bool HasBeaten => Volatile.Read(ref _beaten) != 0;

    /// <summary>Counts from now, so a device that has not mixed its first buffer yet is not taken for a lost one.</summary>
    public static void Restart()
    {
        Volatile.Write(ref _beaten, 0);
        Volatile.Write(ref _lastBeat, Stopwatch.GetTimestamp());
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    public static void OnMixed(void* buffer, uint frames)
    {
        Volatile.Write(ref _lastBeat, Stopwatch.GetTimestamp());
        Volatile.Write(ref _beaten, 1);
    }
}
