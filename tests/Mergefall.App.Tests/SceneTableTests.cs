namespace Mergefall.App.Tests;

/// <summary>
/// The scene table is the command line's one list of scenes: <c>--scene</c> takes its names, <c>--help</c> shows its
/// help lines, and <c>--autoplay</c> goes only to the scenes it marks. Each case here is read off the table, so a
/// new entry is tested as it is added.
/// </summary>
public sealed class SceneTableTests : CommandLineTest
{
    public static TheoryData<string> SceneNames => new(Scenes.All.Select(scene => scene.Name));

    [Fact]
    public void Help_shows_every_scene_with_its_help_line_and_the_scene_option_takes_no_other_name()
    {
        var (status, output, error) = Run("--help");

        Assert.True(status == 0, error);
        var help = Words(output);
        Assert.All(Scenes.All, scene => Assert.Contains(Words($"{scene.Name}: {scene.Help}"), help, StringComparison.Ordinal));

        (status, output, error) = Run("--scene", "nope", "--headless", "--data-dir", _data);

        Assert.Equal(2, status);
        Assert.Empty(output);
        Assert.StartsWith("mergefall: Argument 'nope' not recognized. Must be one of:", error, StringComparison.Ordinal);
        var offered = error.Split('\n').Select(line => line.Trim()).Where(line => line.StartsWith('\'')).ToArray();
        Assert.Equal(Scenes.All.Select(scene => $"'{scene.Name}'"), offered);
        Assert.False(Directory.Exists(_data));
    }

    [Theory]
    [MemberData(nameof(SceneNames))]
    public void Each_scene_runs_headless_for_the_frames_asked_and_logs_no_error(string name)
    {
        var (status, output, error) = Run("--scene", name, "--headless", "--frames", "2", "--seed", "1", "--data-dir", _data);

        Assert.True(status == 0, error);
        var summary = Assert.Single(output.Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith(name == Scenes.Game ? "mergefall: ran 2 frames headless; " : $"mergefall: ran 2 frames of the {name.Replace('-', ' ')} headless; ", summary, StringComparison.Ordinal);
        Assert.EndsWith(", 0 errors logged", summary, StringComparison.Ordinal);
    }

    /// <summary>A scene the table marks as playing autoplay plays a level and passes; every other one refuses it and starts nothing.</summary>
    [Theory]
    [MemberData(nameof(SceneNames))]
    public void Autoplay_plays_only_the_scenes_the_table_says_and_every_other_scene_refuses_it(string name)
    {
        var (status, output, error) = Run("--scene", name, "--headless", "--autoplay", "1", "--seed", "1", "--data-dir", _data);

        if (Scenes.Named(name).PlaysAutoplay)
        {
            Assert.True(status == 0, error);
            Assert.Contains("\"summary\":true,\"levels\":1,", output, StringComparison.Ordinal);
            return;
        }

        Assert.Equal(2, status);
        Assert.Empty(output);
        Assert.Equal($"mergefall: --autoplay plays the game scene, not the {name.Replace('-', ' ')}", error.TrimEnd());
        Assert.False(Directory.Exists(_data));
    }

    /// <summary>The help text with its runs of white space, line breaks and the help's indents among them, as single spaces.</summary>
    private static string Words(string text) => string.Join(' ', text.Split((char[])[' ', '\n', '\r', '\t'], StringSplitOptions.RemoveEmptyEntries));
}
