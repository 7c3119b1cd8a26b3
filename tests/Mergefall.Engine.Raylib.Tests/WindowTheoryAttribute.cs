namespace Mergefall.Engine.Raylib.Tests;

/// <summary>A table of cases that open real windows: skipped, saying why, when there is no display to open them on.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!WindowHost.HasDisplay(Environment.GetEnvironmentVariable))
        {
            Skip = "needs a display: DISPLAY and WAYLAND_DISPLAY are unset (run the tests under xvfb-run)";
        }
    }
}
