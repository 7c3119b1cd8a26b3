namespace Mergefall.App.Tests;

/// <summary>
/// A test that runs the game in a window against a sound server it starts itself: skipped, saying why, where there
/// is no display or no PulseAudio to start.
/// </summary>
public sealed class SoundServerWindowFactAttribute : FactAttribute
{
    public SoundServerWindowFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Skip = "needs a display: DISPLAY and WAYLAND_DISPLAY are unset (run the tests under xvfb-run)";
        }
        else if (!OnPath("pulseaudio") || !OnPath("pactl"))
        {
            Skip = "needs PulseAudio to start a sound server of its own: pulseaudio or pactl is not installed (apt-get install pulseaudio pulseaudio-utils)";
        }
    }

    private static bool OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries).Any(folder => File.Exists(Path.Combine(folder, program)));
}
