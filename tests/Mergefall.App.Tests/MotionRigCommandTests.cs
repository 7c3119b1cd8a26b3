/*
 * Runs the motion rig scene headless and in the window, and checks its report, its refusal of
 * autoplay and its screenshot. The window test shares its collection with the other window tests,
 * so xUnit does not run them at the same time.
 */
namespace Mergefall.App.Tests;

/// <summary>The motion rig scene from the command line; it needs no content and writes no player data.</summary>
[Collection(WindowCollection.Name)]
public sealed class MotionRigCommandTests : CommandLineTest
{
    [Fact]
    public void Headless_it_runs_its_frames_and_names_the_scheme()
    {
        // The content folder named here does not exist, so the run would fail if the scene tried
        // to load from it.
        var (status, output, error) = Run("--scene", "motion-rig", "--headless", "--frames", "5", "--data-dir", _data, "--content", "/nonexistent");

        Assert.True(status == 0, error);
        Assert.Contains("ran 5 frames of the motion rig headless; Joystick; direction only; press point stays, 0 errors logged", output, StringComparison.Ordinal);
        Assert.False(Directory.Exists(_data));
    }

    [Fact]
    public void It_refuses_to_autoplay()
    {
        var (status, _, error) = Run("--scene", "motion-rig", "--headless", "--autoplay", "2");

        Assert.Equal(2, status);
        Assert.Contains("--autoplay plays the game scene, not the motion rig", error, StringComparison.Ordinal);
    }

    [WindowFact]
    public void In_the_window_it_saves_the_last_frame_drawn()
    {
        Directory.CreateDirectory(_data);
        var shot = Path.Combine(_data, "rig.png");

        var (status, _, error) = Run("--scene", "motion-rig", "--frames", "5", "--screenshot", shot);

        Assert.True(status == 0, error);
        var png = File.ReadAllBytes(shot);
        Assert.True(png.Length > 10_000, $"the screenshot holds only {png.Length} bytes");
        // The opening bytes of the PNG signature; the size check above ensures there are enough
        // bytes to slice.
        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], png[..4]);
    }
}
