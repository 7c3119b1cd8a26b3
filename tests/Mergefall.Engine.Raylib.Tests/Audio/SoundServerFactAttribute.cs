using System.Diagnostics;

namespace Mergefall.Engine.Raylib.Tests.Audio;

/// <summary>
/// A test that needs a running PulseAudio server with a sink named "nullsink" and the parec recorder; skipped,
/// saying why, where there is none (.ci/run starts one).
/// </summary>
public sealed class SoundServerFactAttribute : FactAttribute
{
    private static readonly Lazy<string?> Missing = new(FindMissing);

    public SoundServerFactAttribute()
    {
        if (Missing.Value is { } why)
        {
            Skip = why;
        }
    }

    private static string? FindMissing()
    {
        try
        {
            using var process = Process.Start(new ProcessStartInfo("pactl", "list short sinks") { RedirectStandardOutput = true, RedirectStandardError = true });
            if (process is null)
            {
                return "pactl could not be started";
            }

            var output = process.StandardOutput.ReadToEnd();
            process.WaitForExit(5000);
            if (process.ExitCode != 0)
            {
                return "no PulseAudio server is running (start one with a null sink, see .ci/run)";
            }

            return output.Contains("nullsink", StringComparison.Ordinal) ? null : "the PulseAudio server has no sink named nullsink";
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return "pactl is not installed (apt-get install pulseaudio pulseaudio-utils)";
        }
    }
}
