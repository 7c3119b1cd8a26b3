/*
 * Checks how OnScreen fits a remembered window placement to the monitors at hand, from a table of
 * positions and sizes and from an empty monitor list.
 */
namespace Mergefall.Engine.Raylib.Tests;

public class WindowPlacementTests
{
    private static readonly MonitorArea[] TwoMonitors = [new(0, 0, 1920, 1080), new(1920, 0, 1280, 1024)];

    /// <summary>A remembered window and where it goes on a primary 1920x1080 monitor with a 1280x1024 one to its right.</summary>
    [Theory]
    [InlineData(100, 50, 540, 960, 100, 50, 540, 960)]
    [InlineData(2200, 30, 540, 960, 2200, 30, 540, 960)]
    [InlineData(5000, 40, 540, 960, 690, 60, 540, 960)]
    [InlineData(-900, 200, 540, 960, 690, 60, 540, 960)]
    [InlineData(100, -500, 540, 960, 690, 60, 540, 960)]
    [InlineData(2000, 100, 1080, 1920, 2000, 0, 1080, 1024)]
    [InlineData(300, -10, 540, 960, 300, 0, 540, 960)]
    [InlineData(100, 100, 20, 20, 100, 100, 135, 240)]
    public void A_window_off_every_monitor_comes_back_centred_on_the_primary_one_and_none_is_larger_than_its_monitor(
        int x, int y, int width, int height, int toX, int toY, int toWidth, int toHeight)
    {
        // Centring gives x (1920 - 540) / 2 = 690 and y (1080 - 960) / 2 = 60. A height of 1920 on
        // the second monitor is cut to 1024, and 20 by 20 grows to 135 by 240. Fullscreen must
        // come through unchanged.
        var placed = new WindowPlacement(x, y, width, height, Fullscreen: true).OnScreen(TwoMonitors);

        Assert.Equal(new WindowPlacement(toX, toY, toWidth, toHeight, Fullscreen: true), placed);
    }

    [Fact]
    public void Without_a_known_monitor_the_placement_stands()
    {
        var placement = new WindowPlacement(-4000, 9000, 540, 960, Fullscreen: false);

        Assert.Equal(placement, placement.OnScreen([]));
    }
}
