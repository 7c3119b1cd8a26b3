/*
 * Runs the trajectory command's check and fmt verbs through ToolRun and pins what a caller can
 * see: the exit status, the exact text on each writer and the bytes left on disk. Each test that
 * needs a file of its own makes it in a TempFolder, runs the command in the test process and then
 * reads the file back, because a refusal must leave the content as it was. Across the cases,
 * status 0 goes with a file that was accepted, with or without warnings, 1 with a path that cannot
 * be used, and 2 with content that cannot be. The helpers at the end build the unusual files
 * (pipe, hard link, read-only) and return their path, so that they fit into a switch arm.
 */
using System.Text;
using Mergefall.Game.Tutorials.Trajectories;

namespace Mergefall.Tools.Tests;

/// <summary>
/// The cases rest on Unix file modes, device files and the ln and mkfifo programs. The attribute
/// only informs the platform analyzer; it does not skip the tests at run time.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public class TrajectoryCommandTests
{
    /// <summary>
    /// What fmt must make of the loose one-point file below: members in a fixed order, xpos under
    /// its exact name, OutQuad as its number 6, YPos and Duration filled in with 0.0 and 1.0, and
    /// the unknown Note dropped.
    /// </summary>
    private const string Canonical = """[{"XPos":1.5,"YPos":0.0,"Rotate":-90.0,"Duration":1.0,"ease":6,"StopPoint":true,"AnimatePoint":false}]""";

    /// <summary>
    /// Both verbs run on the same text, so fmt has to report just what check does and must not
    /// write once there is an error.
    /// </summary>
    [Theory]
    [InlineData("check")]
    [InlineData("fmt")]
    public void A_bad_file_exits_2_with_one_line_per_problem_and_is_left_as_it_is(string verb)
    {
        using var folder = new TempFolder();
        var file = folder.File("bad.json");
        // Point 0 has two errors, while point 1 has only a negative duration, which by itself is a
        // warning. The mix shows that warnings are still reported when errors decide the status.
        const string Text = "[{\"XPos\":\"left\",\"ease\":\"Wobbly\"},{\"Duration\":-1}]";
        File.WriteAllText(file, Text);

        var (code, output, error) = ToolRun.Run("trajectory", verb, file);

        Assert.Equal(2, code);
        Assert.Equal("", output);
        // Comparing the whole list pins the order as well as the wording: a line missing, added or
        // moved fails the test.
        Assert.Equal(
            [
                file + ": $[0].XPos: expected a number, found a text",
                file + ": $[0].ease: expected an ease: a whole number from 0 to 37 or an ease name such as \"Linear\", found \"Wobbly\"",
                "warning: " + file + ": $[1].Duration: a negative duration plays as 0 seconds (found -1)",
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

        var (code, _, error) = ToolRun.Run("trajectory", "check", file);

        Assert.Equal(2, code);
        var line = Assert.Single(error.Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith(file + ": $[1].YPos: not valid JSON: ", line, StringComparison.Ordinal);
        // The text stops at the comma, so the position within the line is left open.
        Assert.Contains("(line 2,", line, StringComparison.Ordinal);
    }

    [Fact]
    public void Check_counts_the_points_of_a_valid_file_in_any_accepted_form()
    {
        using var folder = new TempFolder();
        var file = folder.File("loose.json");
        // Loose in several ways at once: another member order, xpos in lower case, a whole number
        // for Rotate, an ease by name, an unknown member, extra spaces and a final line break.
        // None of them may cause a warning, as the empty error text below requires.
        File.WriteAllText(file, "[ { \"ease\": \"OutQuad\", \"xpos\": 1.5, \"Rotate\": -90, \"StopPoint\": true, \"Note\": \"tap\" } ]\n");

        var (code, output, error) = ToolRun.Run("trajectory", "check", file);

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

        // The order matters: the second run reads what the first one wrote, which shows that the
        // canonical form is stable under fmt.
        var first = ToolRun.Run("trajectory", "fmt", file);
        var second = ToolRun.Run("trajectory", "fmt", file);

        Assert.Equal((0, file + ": 1 point rewritten" + Environment.NewLine, ""), first);
        Assert.Equal(Canonical, File.ReadAllText(file));
        Assert.Equal((0, file + ": 1 point, already in the canonical form" + Environment.NewLine, ""), second);
        // Nothing but the file itself may remain in the folder, so a temporary file left over from
        // the rewrite would fail here.
        Assert.Equal(["loose.json"], Directory.GetFiles(folder.FullPath).Select(Path.GetFileName));
    }

    [Theory]
    [InlineData("check")]
    [InlineData("fmt")]
    public void Values_that_play_otherwise_are_warnings_with_their_path_and_the_status_stays_0(string verb)
    {
        using var folder = new TempFolder();
        var file = folder.File("questionable.json");
        File.WriteAllText(file, """[{"Duration":-1,"ease":5.0},{"ease":40}]""");

        var (code, output, error) = ToolRun.Run("trajectory", verb, file);

        Assert.Equal(0, code);
        // Only the start is compared, because the rest of the line depends on the verb.
        Assert.StartsWith(file + ": 2 points", output, StringComparison.Ordinal);
        Assert.Equal(
            [
                "warning: " + file + ": $[0].Duration: a negative duration plays as 0 seconds (found -1)",
                "warning: " + file + ": $[0].ease: an ease written as 5.0 is read as 5 (InQuad)",
                "warning: " + file + ": $[1].ease: ease 40 is not one of 0 to 37 and plays as Linear",
            ],
            error.Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        // fmt changes the form and not the values: -1 becomes -1.0 and ease 40 stays 40 although
        // both draw a warning, 5.0 becomes 5, and absent members get their defaults. check must
        // leave the text exactly as it was.
        var kept = verb == "fmt"
            ? """[{"XPos":0.0,"YPos":0.0,"Rotate":0.0,"Duration":-1.0,"ease":5,"StopPoint":false,"AnimatePoint":false},{"XPos":0.0,"YPos":0.0,"Rotate":0.0,"Duration":1.0,"ease":40,"StopPoint":false,"AnimatePoint":false}]"""
            : """[{"Duration":-1,"ease":5.0},{"ease":40}]""";
        Assert.Equal(kept, File.ReadAllText(file));
    }

    /// <summary>What a path may name besides a trajectory file; each case makes it in the folder and names it.</summary>
    public static TheoryData<string, string, int, string> NotTrajectoryFiles => new()
    {
        { "check", "empty name", 1, "no file name given" },
        { "check", "zero device", 1, "a device, pipe or socket, not a trajectory file" },
        { "check", "pipe", 1, "a device, pipe or socket, not a trajectory file" },
        { "check", "folder", 1, "a folder, not a trajectory file" },
        { "check", "too large", 2, "$: larger than 4 MiB, the most a trajectory file may be" },
        { "check", "not UTF-8", 2, "$: not UTF-8 text: byte 0xE9 starts no character (line 1, byte 14)" },
        { "check", "control characters in the name", 1, "Could not find file" },
        { "fmt", "symbolic link", 1, "a symbolic link: only a regular file is replaced" },
        { "fmt", "read-only", 1, "a read-only file: it is left as it is" },
        { "fmt", "null device", 1, "a device, pipe or socket, not a trajectory file" },
        { "fmt", "missing", 1, "Could not find file" },
        { "fmt", "hard link", 1, "a file with 2 hard links: a rewrite would part its names, so it is left as it is" },
        { "fmt", "too large once rewritten", 2, "$: 10000001 bytes once written, more than the 4 MiB a trajectory file may be; nothing was written" },
        { "check", "response file", 1, "Could not find a part of the path" },
    };

    /// <summary>
    /// Status 1 stands for a path that is refused or cannot be opened, and 2 for a file whose
    /// content or size is refused.
    /// </summary>
    [Theory]
    [MemberData(nameof(NotTrajectoryFiles))]
    public void Anything_but_a_trajectory_file_fails_in_one_line_with_its_status_and_is_left_alone(string verb, string kind, int status, string expected)
    {
        using var folder = new TempFolder();
        // Valid but not canonical, so that a fmt which wrongly went ahead would visibly change it.
        const string Loose = "[ {\"XPos\": 1} ]";
        var target = folder.File("target.json");
        File.WriteAllText(target, Loose);
        // The sizes are chosen around the limit of 4 MiB, or 4,194,304 bytes. "too large" is 1 +
        // 1,500,000 × 3 + 3 = 4,500,004 bytes. "too large once rewritten" starts at 300,001 bytes,
        // but each {} grows to 99 bytes, which gives 100,000 × 99 + 99,999 commas + 2 brackets =
        // 10,000,001. In "not UTF-8", 13 bytes precede 0xE9, hence byte 14 in the message.
        var path = kind switch
        {
            "empty name" => "",
            "zero device" => "/dev/zero",
            "null device" => "/dev/null",
            "pipe" => MakePipe(folder.File("pipe")),
            "folder" => Directory.CreateDirectory(folder.File("folder")).FullName,
            "too large" => Written(folder.File("large.json"), Encoding.ASCII.GetBytes("[" + string.Concat(Enumerable.Repeat("{},", 1_500_000)) + "{}]")),
            "not UTF-8" => Written(folder.File("latin1.json"), [.. "[{\"Note\":\"caf"u8, 0xE9, .. "\"}]"u8]),
            "control characters in the name" => folder.File("a\nb.json"),
            "symbolic link" => File.CreateSymbolicLink(folder.File("link.json"), target).FullName,
            "read-only" => ReadOnly(Written(folder.File("readonly.json"), Encoding.UTF8.GetBytes(Loose))),
            "missing" => folder.File("none.json"),
            "hard link" => Linked(Written(folder.File("linked.json"), Encoding.UTF8.GetBytes(Loose)), folder.File("other-name.json")),
            "too large once rewritten" => Written(folder.File("short.json"), Encoding.ASCII.GetBytes("[" + string.Join(",", Enumerable.Repeat("{}", 100_000)) + "]")),

            // "@" would read the arguments from that file (here "--help"), where it is a file name like any other.
            "response file" => "@" + Written(folder.File("arguments"), "--help"u8.ToArray()),
            _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, null),
        };

        // /dev/zero has no end and opening a pipe without a writer blocks, so a command that tried
        // to read them would hang. The limit turns that into a failed test.
        var (code, output, error) = ToolRun.Within(TimeSpan.FromSeconds(20), "trajectory", verb, path);

        Assert.Equal(status, code);
        Assert.Equal("", output);
        var line = Assert.Single(error.Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        // The name as the report must show it: an empty path gets a placeholder, and a line break
        // becomes a question mark ("a?b.json"), as otherwise the report would take two lines.
        var name = path.Length == 0 ? "(no file name)" : path.Replace('\n', '?');
        Assert.StartsWith(name + ": " + expected, line, StringComparison.Ordinal);
        // For the symbolic link this is the file behind it; in the other cases it is a neighbour
        // that must not be touched.
        Assert.Equal(Loose, File.ReadAllText(target));
        if (kind == "symbolic link")
        {
            // Still a link to the same target, and not a regular file put in its place.
            Assert.Equal(target, new FileInfo(path).LinkTarget);
        }

        if (kind == "read-only")
        {
            // The mode is compared too, since a rewrite could restore the text and still lose the
            // write protection.
            Assert.Equal((Loose, UnixFileMode.UserRead | UnixFileMode.GroupRead), (File.ReadAllText(path), File.GetUnixFileMode(path)));
        }

        if (kind == "hard link")
        {
            Assert.Equal((Loose, Loose), (File.ReadAllText(path), File.ReadAllText(folder.File("other-name.json"))));
        }

        if (kind == "too large once rewritten")
        {
            // 100,000 × 2 bytes, 99,999 commas and 2 brackets: the short form is still there, and
            // the next check finds no partly written file beside it.
            Assert.Equal(300_001, new FileInfo(path).Length);
            Assert.Equal(["short.json", "target.json"], Directory.GetFiles(folder.FullPath).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        }
    }

    /// <summary>
    /// Modes 0600 and 0744: one narrower and one wider than a new file commonly gets, so a
    /// replacement with default permissions would show.
    /// </summary>
    [Theory]
    [InlineData(UnixFileMode.UserRead | UnixFileMode.UserWrite)]
    [InlineData(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute | UnixFileMode.GroupRead | UnixFileMode.OtherRead)]
    public void Fmt_keeps_the_mode_of_the_file_it_rewrites(UnixFileMode mode)
    {
        using var folder = new TempFolder();
        var file = folder.File("loose.json");
        // Not canonical, so fmt has to write; a file left alone would keep its mode in any case.
        File.WriteAllText(file, "[ {} ]");
        File.SetUnixFileMode(file, mode);

        var (code, _, _) = ToolRun.Run("trajectory", "fmt", file);

        Assert.Equal(0, code);
        // Proves that the rewrite took place, without which the mode check below would say
        // nothing.
        Assert.StartsWith("[{\"XPos\":0.0,", File.ReadAllText(file), StringComparison.Ordinal);
        Assert.Equal(mode, File.GetUnixFileMode(file));
    }

    [Fact]
    public void A_missing_file_exits_1_with_one_line()
    {
        using var folder = new TempFolder();
        var file = folder.File("none.json");

        var (code, output, error) = ToolRun.Run("trajectory", "check", file);

        Assert.Equal(1, code);
        Assert.Equal("", output);
        Assert.StartsWith(file + ": Could not find file", Assert.Single(error.Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries)), StringComparison.Ordinal);
    }

    [Fact]
    public void The_shipped_trajectories_are_valid_and_canonical()
    {
        var folder = Path.Combine(RepoFolder.Root(), "content", "trajectories");
        // Sorted because the order in which a folder is listed is not guaranteed. The exact list
        // below means that adding or removing a shipped file requires a change here.
        var files = Directory.GetFiles(folder, "*.json").Order(StringComparer.Ordinal).ToArray();

        Assert.Equal(["TYPE1.json", "TYPE2.json", "TYPE3.json"], files.Select(Path.GetFileName));
        foreach (var file in files)
        {
            var (code, _, error) = ToolRun.Run("trajectory", "check", file);
            // The command's own error text is the assertion message, so a failure names the file
            // and the problem.
            Assert.True(code == 0, error);

            // Compared in memory: a test must not rewrite the shipped content.
            var text = File.ReadAllText(file);
            Assert.Equal(TrajectoryJsonWriter.Serialize(TrajectoryJsonReader.Parse(text)), text);
        }
    }

    [Fact]
    public void Help_describes_the_members_and_the_exit_status()
    {
        // No file is given: help has to answer with status 0 before the missing argument counts as
        // a mistake.
        var (code, output, _) = ToolRun.Run("trajectory", "check", "--help");

        Assert.Equal(0, code);
        Assert.Contains("check <FILE>", output, StringComparison.Ordinal);
        Assert.Contains("\"AnimatePoint\"", output, StringComparison.Ordinal);
        Assert.Contains("Exit status: 0", output, StringComparison.Ordinal);
    }

    private static string Written(string path, byte[] bytes)
    {
        File.WriteAllBytes(path, bytes);
        return path;
    }

    private static string Linked(string path, string otherName)
    {
        // Without -s, ln makes a hard link, a second name for the same file. Asserting its exit
        // code makes a failed set-up fail here and not as a puzzling result later.
        using var ln = System.Diagnostics.Process.Start("ln", [path, otherName]);
        ln.WaitForExit();
        Assert.Equal(0, ln.ExitCode);
        return path;
    }

    private static string ReadOnly(string path)
    {
        // Mode 0440: the test can still read the file back, but no one has write permission.
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.GroupRead);
        return path;
    }

    private static string MakePipe(string path)
    {
        using var mkfifo = System.Diagnostics.Process.Start("mkfifo", [path]);
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
        return path;
    }

    private static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Mergefall.slnx")))
            {
                return dir.FullName;
            }
        }

        throw new InvalidOperationException("The repository root was not found above " + AppContext.BaseDirectory);
    }
}
