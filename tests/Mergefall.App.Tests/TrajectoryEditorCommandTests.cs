/*
 * Drives the trajectory editor through the command line, with Run giving back the exit status,
 * output and error text. The headless runs check which trajectory file is chosen and that a broken
 * shipped file stops the start; the window run checks the saved screenshot. Files go under the
 * _data and _content folders taken from the base class.
 */
namespace Mergefall.App.Tests;

/// <summary>The trajectory editor from the command line: its trajectory file, the shipped trajectories it checks.</summary>
[Collection(WindowCollection.Name)]
public sealed class TrajectoryEditorCommandTests : CommandLineTest
{
    [Fact]
    public void Headless_it_previews_the_third_shipped_trajectory_and_saves_to_the_data_folder_by_default()
    {
        var (status, output, error) = Run("--scene", "trajectory-editor", "--headless", "--frames", "3", "--data-dir", _data);

        Assert.True(status == 0, error);
        var file = Path.Combine(_data, "trajectories", "trajectory.json");
        Assert.Contains($"ran 3 frames of the trajectory editor headless; 0 points, preview of 8 points, trajectory file {file}, 0 errors logged", output, StringComparison.Ordinal);
        // The path is only announced: three headless frames with 0 points save nothing, so the
        // file must not exist.
        Assert.False(File.Exists(file));
    }

    [Fact]
    public void The_trajectory_option_names_the_file_to_save_and_open()
    {
        var file = Path.Combine(_data, "mine.json");

        var (status, output, error) = Run("--scene", "trajectory-editor", "--headless", "--frames", "1", "--trajectory", file);

        Assert.True(status == 0, error);
        Assert.Contains("trajectory file " + file + ",", output, StringComparison.Ordinal);
    }

    /// <summary>
    /// The text selects the damage: null deletes the file, "folder" puts a directory in its place,
    /// and anything else becomes its content. The surrogate is written as a JSON escape, so the
    /// file itself is plain ASCII and the lone surrogate appears only once the JSON is decoded.
    /// </summary>
    [Theory]
    [InlineData("TYPE2.json", "[{\"XPos\":true}]", "TYPE2.json: $[0].XPos: expected a number, found true")]
    [InlineData("TYPE1.json", null, "TYPE1.json: Could not find file")]
    [InlineData("TYPE3.json", "[{\"Note\":\"\\uD800\"}]", "TYPE3.json: $[0].Note: a text holding a lone surrogate")]
    [InlineData("TYPE3.json", "folder", "TYPE3.json: a folder, not a trajectory file")]
    public void A_bad_or_missing_shipped_trajectory_exits_2_before_anything_starts(string name, string? text, string expected)
    {
        var trajectories = Path.Combine(_content, "trajectories");
        Directory.CreateDirectory(trajectories);
        // The complete shipped set is copied first, so the one file damaged below is the sole
        // problem and the count in the last line stays at 1.
        foreach (var shipped in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "content", "trajectories")))
        {
            File.Copy(shipped, Path.Combine(trajectories, Path.GetFileName(shipped)));
        }

        var target = Path.Combine(trajectories, name);
        if (text is null)
        {
            File.Delete(target);
        }
        else if (text == "folder")
        {
            // The copied file must go first, since a directory cannot be created where a file of
            // that name exists.
            File.Delete(target);
            Directory.CreateDirectory(target);
        }
        else
        {
            File.WriteAllText(target, text);
        }

        var (status, output, error) = Run("--scene", "trajectory-editor", "--headless", "--content", _content, "--data-dir", _data);

        Assert.Equal(2, status);
        Assert.Empty(output);
        var lines = error.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // One line names the fault and the second sums up. An extra line would mean that a single
        // fault was reported twice or that something else had started.
        Assert.Equal(2, lines.Length);
        Assert.Contains(expected, lines[0], StringComparison.Ordinal);
        Assert.EndsWith("1 problem in the trajectory files at " + trajectories + "; nothing was started", lines[1].TrimEnd(), StringComparison.Ordinal);
    }

    [WindowFact]
    public void In_the_window_it_saves_the_last_frame_drawn()
    {
        Directory.CreateDirectory(_data);
        var shot = Path.Combine(_data, "editor.png");

        var (status, _, error) = Run("--scene", "trajectory-editor", "--frames", "5", "--screenshot", shot, "--data-dir", _data);

        Assert.True(status == 0, error);
        var png = File.ReadAllBytes(shot);
        Assert.True(png.Length > 10_000, $"the screenshot holds only {png.Length} bytes");
        // These four bytes open the PNG signature, so a large file in another format fails too.
        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], png[..4]);
    }
}
