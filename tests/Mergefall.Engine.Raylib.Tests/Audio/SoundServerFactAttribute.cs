/*
 * Decides whether the sound tests can run by asking pactl for the server's info and then looking
 * for parec on the PATH. The reason found, or null when nothing is missing, becomes the test's
 * Skip text.
 */
using System.Diagnostics;

namespace Mergefall.Engine.Raylib.Tests.Audio;

/// <summary>
/// A test that needs a running PulseAudio server and the parec recorder; skipped, saying why, where there is none
/// (.ci/run starts one).
/// </summary>
public sealed class SoundServerFactAttribute : FactAttribute
{
    /// <summary>
    /// Lazy runs the probe once per test process, however many tests carry the attribute.
    /// </summary>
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
            using var process = Process.Start(new ProcessStartInfo("pactl", "info") { RedirectStandardOutput = true, RedirectStandardError = true });
            if (process is null)
            {
                return "pactl could not be started";
            }

            // Output is drained before the wait, since pactl would block on a full pipe and not
            // exit.
            process.StandardOutput.ReadToEnd();
            process.WaitForExit(5000);
            if (process.ExitCode != 0)
            {
                return "no PulseAudio server is running (start one, see .ci/run)";
            }

            var path = Environment.GetEnvironmentVariable("PATH") ?? "";
            return path.Split(':').Any(folder => File.Exists(Path.Combine(folder, "parec"))) ? null : "parec is not installed (apt-get install pulseaudio-utils)";
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // Process.Start throws this exception when the program cannot be found.
            return "pactl is not installed (apt-get install pulseaudio pulseaudio-utils)";
        }
    }
}
