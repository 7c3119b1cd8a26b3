using Mergefall.Engine.Raylib;

namespace Mergefall.Tools.Tests;

/// <summary>A test that opens a real window: skipped, saying why, when there is no display to open it on.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!WindowHost.HasDisplay(Environment.GetEnvironmentVariable))
        {
            Skip = "needs a display: DISPLAY and WAYLAND_DISPLAY are unset (run the tests under xvfb-run)";
        }
    }
}
