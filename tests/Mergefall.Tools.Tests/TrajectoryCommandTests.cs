using Mergefall.Game.Tutorials.Trajectories;

namespace Mergefall.Tools.Tests;

public class TrajectoryCommandTests
{
    private const string Canonical = """[{"XPos":1.5,"YPos":0.0,"Rotate":-90.0,"Duration":1.0,"ease":6,"StopPoint":true,"AnimatePoint":false}]""";

    private static (int Code, string Output, string Error) Run(params string[] args)
    {
        using var output = new StringWriter();
        using var error = new StringWriter();
        var code = Program.Run(args, output, error);
        return (code, output.ToString(), error.ToString());
    }

    [Theory]
    [InlineData("check")]
    [InlineData("fmt")]
    public void A_bad_file_exits_2_with_one_line_per_problem_and_is_left_as_it_is(string verb)
    {
        using var folder = new TempFolder();
        var file = folder.File("bad.json");
        const string Text = "[{\"XPos\":\"left\",\"ease\":\"Wobbly\"},{\"Duration\":-1}]";
        File.WriteAllText(file, Text);

        var (code, output, error) = Run("trajectory", verb, file);

        Assert.Equal(2, code);
        Assert.Equal("", output);
        Assert.Equal(
            [
                file + ": $[0].XPos: expected a number, found a text",
                file + ": $[0].ease: expected an ease: a whole number from 0 to 37 or an ease name such as \"Linear\", found \"Wobbly\"",
                file + ": $[1].Duration: expected a duration of 0 seconds or more, found -1",
            ],
            error.Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal(Text, File.ReadAllText(file));
    }

    [Fact]
    public void A_syntax_error_is_one_line_with_its_path_and_position()
    {
        using var folder = new TempFolder();
        var file = folder.File("torn.json");
        File.WriteAllText(file, "[{\"XPos\":1.5},\n{\"YPos\":");

        var (code, _, error) = Run("trajectory", "check", file);

        Assert.Equal(2, code);
        var line = Assert.Single(error.Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith(file + ": $[1].YPos: not valid JSON: ", line, StringComparison.Ordinal);
        Assert.Contains("(line 2,", line, StringComparison.Ordinal);
    }

    [Fact]
    public void Check_counts_the_points_of_a_valid_file_in_any_accepted_form()
    {
        using var folder = new TempFolder();
        var file = folder.File("loose.json");
        File.WriteAllText(file, "[ { \"ease\": \"OutQuad\", \"xpos\": 1.5, \"Rotate\": -90, \"StopPoint\": true, \"Note\": \"tap\" } ]\n");

        var (code, output, error) = Run("trajectory", "check", file);

        Assert.Equal(0, code);
        Assert.Equal("", error);
        Assert.Equal(file + ": 1 point" + Environment.NewLine, output);
    }

    [Fact]
    public void Fmt_rewrites_a_valid_file_in_the_canonical_form_and_then_leaves_it()
    {
        using var folder = new TempFolder();
        var file = folder.File("loose.json");
        File.WriteAllText(file, "[ { \"ease\": \"OutQuad\", \"xpos\": 1.5, \"Rotate\": -90, \"StopPoint\": true, \"Note\": \"tap\" } ]\n");

        var first = Run("trajectory", "fmt", file);
        var second = Run("trajectory", "fmt", file);

        Assert.Equal((0, file + ": 1 point rewritten" + Environment.NewLine, ""), first);
        Assert.Equal(Canonical, File.ReadAllText(file));
        Assert.Equal((0, file + ": 1 point, already in the canonical form" + Environment.NewLine, ""), second);
        Assert.Equal(["loose.json"], Directory.GetFiles(folder.FullPath).Select(Path.GetFileName));
    }

    [Fact]
    public void A_missing_file_exits_1_with_one_line()
    {
        using var folder = new TempFolder();
        var file = folder.File("none.json");

        var (code, output, error) = Run("trajectory", "check", file);

        Assert.Equal(1, code);
        Assert.Equal("", output);
        Assert.StartsWith(file + ": Could not find file", Assert.Single(error.Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries)), StringComparison.Ordinal);
    }

    [Fact]
    public void The_shipped_trajectories_are_valid_and_canonical()
    {
        var folder = Path.Combine(RepoFolder.Root(), "content", "trajectories");
        var files = Directory.GetFiles(folder, "*.json").Order(StringComparer.Ordinal).ToArray();

        Assert.Equal(["TYPE1.json", "TYPE2.json", "TYPE3.json"], files.Select(Path.GetFileName));
        foreach (var file in files)
        {
            var (code, _, error) = Run("trajectory", "check", file);
            Assert.True(code == 0, error);

            // Compared in memory: a test must not rewrite the shipped content.
            var text = File.ReadAllText(file);
            Assert.Equal(TrajectoryJsonWriter.Serialize(TrajectoryJsonReader.Parse(text)), text);
        }
    }

    [Fact]
    public void Help_describes_the_members_and_the_exit_status()
    {
        var (code, output, _) = Run("trajectory", "check", "--help");

        Assert.Equal(0, code);
        Assert.Contains("check <FILE>", output, StringComparison.Ordinal);
        Assert.Contains("\"AnimatePoint\"", output, StringComparison.Ordinal);
        Assert.Contains("Exit status: 0", output, StringComparison.Ordinal);
    }
}
