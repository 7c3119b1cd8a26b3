/*
 * Checks how WindowHost behaves with no usable display. The environment is handed in as a lookup
 * function, so the real variables of the test process are neither read through it nor changed.
 */
using Mergefall.Engine.Scene;

namespace Mergefall.Engine.Raylib.Tests;

public class HostWithoutDisplayTests
{
    [Theory]
    [InlineData(null, null, false)]
    [InlineData("", "", false)]
    [InlineData(":99", null, true)]
    [InlineData(null, "wayland-0", true)]
    public void A_window_needs_an_x_or_wayland_display(string? display, string? wayland, bool expected)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        // An unset variable reads as null, and an empty one must count the same.
        var environment = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland };
        Assert.Equal(expected, WindowHost.HasDisplay(name => environment.GetValueOrDefault(name)));
    }

    /// <summary>
    /// With ":4242" a display is named, so the failure comes from opening the window and has its
    /// own message.
    /// </summary>
    [Theory]
    [InlineData(null, "cannot open a window: no display; run it in a desktop session or under xvfb-run")]
    [InlineData(":4242", "cannot open a window: the display refused it; run it in a desktop session or under xvfb-run")]
    public void Without_a_display_that_answers_the_host_says_so_in_one_line_and_returns_status_3(string? display, string line)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        var errors = new StringWriter();
        var options = new WindowHostOptions { Environment = name => name == "DISPLAY" ? display : null, ErrorOutput = errors, Frames = 1 };
        var host = new WindowHost(new Stage(), options);

        Assert.Equal(3, host.Run());
        // Comparing the whole output also proves that nothing else was written to it.
        Assert.Equal(line + Environment.NewLine, errors.ToString());
        Assert.Equal(0, host.FramesRun);
    }
}
