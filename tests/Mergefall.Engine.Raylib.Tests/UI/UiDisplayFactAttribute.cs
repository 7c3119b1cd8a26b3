namespace Mergefall.Engine.Raylib.Tests.UI;

/// <summary>A test that draws the interface in a real window: skipped, saying why, when there is no display.</summary>
public sealed class UiDisplayFactAttribute : FactAttribute
{
    public UiDisplayFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Skip = "needs a display: DISPLAY and WAYLAND_DISPLAY are unset (run the tests under xvfb-run)";
        }
    }
}
