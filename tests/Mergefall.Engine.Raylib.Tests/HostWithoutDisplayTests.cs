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

        var environment = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland };
        Assert.Equal(expected, WindowHost.HasDisplay(name => environment.GetValueOrDefault(name)));
    }

    [Fact]
    public void Without_a_display_the_host_says_so_in_one_line_and_returns_status_3()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        var errors = new StringWriter();
        var host = new WindowHost(new Stage(), new WindowHostOptions { Environment = _ => null, ErrorOutput = errors, Frames = 1 });

        Assert.Equal(3, host.Run());
        Assert.Equal("cannot open a window: no display; run it in a desktop session or under xvfb-run" + Environment.NewLine, errors.ToString());
        Assert.Equal(0, host.FramesRun);
    }
}
