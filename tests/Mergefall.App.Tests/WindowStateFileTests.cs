/*
 * Checks how a window's placement is kept between runs, by writing and reading it through
 * WindowStateFile in a temporary folder. xUnit builds a new instance for each case, so no case
 * sees a file left by another, and Dispose removes the folder afterwards.
 */
using Mergefall.Engine.Raylib;

namespace Mergefall.App.Tests;

public sealed class WindowStateFileTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("mergefall-window-state-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// A negative x must survive, since a window can stand left of the main screen's origin.
    /// </summary>
    [Theory]
    [InlineData(-300, 40, 540, 960, false)]
    [InlineData(2000, 0, 1080, 1920, true)]
    public void A_placement_written_is_read_back_as_it_was(int x, int y, int width, int height, bool fullscreen)
    {
        var placement = new WindowPlacement(x, y, width, height, fullscreen);

        WindowStateFile.Write(_folder, placement, TextWriter.Null);

        Assert.Equal(placement, WindowStateFile.Read(_folder));
        // The state file must be the only one left in the folder, so a write may leave no helper
        // file behind.
        Assert.Equal([WindowStateFile.FileName], Directory.GetFiles(_folder).Select(Path.GetFileName));
    }

    /// <summary>
    /// In order: no file, empty text, no JSON, an array, fullscreen missing, zero width, a height
    /// of 99999, a fractional x, and text where a boolean belongs. Each must give null without
    /// throwing.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("[1, 2]")]
    [InlineData("""{"x": 1, "y": 2, "width": 540, "height": 960}""")]
    [InlineData("""{"x": 1, "y": 2, "width": 0, "height": 960, "fullscreen": false}""")]
    [InlineData("""{"x": 1, "y": 2, "width": 540, "height": 99999, "fullscreen": false}""")]
    [InlineData("""{"x": 1.5, "y": 2, "width": 540, "height": 960, "fullscreen": false}""")]
    [InlineData("""{"x": 1, "y": 2, "width": 540, "height": 960, "fullscreen": "yes"}""")]
    public void A_missing_or_nonsensical_file_is_no_placement(string? text)
    {
        if (text is not null)
        {
            File.WriteAllText(Path.Combine(_folder, WindowStateFile.FileName), text);
        }

        Assert.Null(WindowStateFile.Read(_folder));
    }

    [Fact]
    public void A_folder_that_refuses_the_file_is_said_once_and_nothing_is_thrown()
    {
        var error = new StringWriter();

        // Neither "missing" nor "folder" exists, so the file cannot be created there.
        WindowStateFile.Write(Path.Combine(_folder, "missing", "folder"), new WindowPlacement(0, 0, 540, 960, false), error);

        Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("not remembered", error.ToString(), StringComparison.Ordinal);
    }
}
