/*
 * Builds the trajectory command with its check and fmt subcommands and turns each outcome into
 * printed lines and an exit status. Both subcommands go through WithPoints, which reads the bytes,
 * parses them, reports errors and warnings, and calls the subcommand's own step only when the
 * reading is valid. That step runs inside WithPoints' try block, so a failed rewrite is mapped to
 * a status the same way as a failed read. Results go to the output writer and problems to the
 * error writer, both taken from the invocation configuration.
 */
using System.CommandLine;
using System.Text;
using Mergefall.Game.Tutorials.Trajectories;

namespace Mergefall.Tools.Trajectories;

/// <summary>The <c>trajectory check|fmt FILE</c> commands: validate a trajectory file, or rewrite it in its canonical form.</summary>
internal static class TrajectoryCommand
{
    /// <summary>The file is not a trajectory file.</summary>
    public const int InvalidFile = 2;

    /// <summary>The file system refused to read or to write the file.</summary>
    public const int FileSystemError = 1;

    /// <summary>The tool itself failed: a fault to report, not a property of the file.</summary>
    public const int InternalFault = 3;

    /// <summary>
    /// The exit statuses are written out here as plain digits, so a change to the constants above
    /// must be repeated in this text. Program attaches it to each subcommand rather than to the
    /// parent command.
    /// </summary>
    public const string Details = """
        A trajectory file is UTF-8 text holding one JSON array of points, each an object of seven members:
          "XPos", "YPos"   the hand's world x and y at the point (numbers)
          "Rotate"         its turn about z there, in degrees (number)
          "Duration"       seconds of the leg that ends there (number; default 1)
          "ease"           the leg's ease: its number 0..37, or its name such as "OutQuad" (default 1, Linear)
          "StopPoint"      true: the pass ends at this point (default false)
          "AnimatePoint"   true: at such a stop the hand keeps pressing (default false)
        Members may come in any order and in any case; others are ignored; missing ones take their default.
        An empty file is an empty trajectory. The JSON is read strictly: UTF-8 only, no comments, no trailing
        commas, no lone surrogates, no member twice in one point; a file is at most 4 MiB.

        Values that the file may hold but that do not play as written are kept and reported on lines
        starting "warning:": a negative duration (played as 0 seconds), an ease written as 5.0 (read as 5),
        an ease number outside 0..37 (played as Linear).

        check FILE   prints the number of points, or one line per problem, each with its JSON path; positions
                     in the file count lines and bytes from 1.
        fmt FILE     rewrites the file in the canonical form the editor saves: no whitespace, members in the
                     order above, floats with a point or an exponent (1.0, 1E-05), the ease as its number.
                     A file with problems is left as it is. Only a regular file that is not read-only is
                     rewritten, keeping its mode; a symbolic link, a device or a pipe is refused.

        Example:
          [{"XPos":540.0,"YPos":960.0,"Rotate":0.0,"Duration":1.0,"ease":6,"StopPoint":true,"AnimatePoint":true}]

        Exit status: 0 for a valid file (warnings or not), 1 when the file cannot be read or written, 2 when
        it is not a trajectory file, 3 when the tool itself failed.
        """;

    /// <summary>
    /// Both subcommands must be added before returning, because Program walks Subcommands to attach
    /// the help text.
    /// </summary>
    public static Command Create()
    {
        var command = new Command("trajectory", "Checks or rewrites a trajectory file of the trajectory tutorial.");
        var checkFile = new Argument<string>("FILE") { Description = "The trajectory file (JSON) to check." };
        var check = new Command("check", "Validates a trajectory file and prints its number of points.") { checkFile };
        // The number the lambda returns becomes the exit status. Taking the writers from the
        // invocation configuration, not from Console, lets Run's caller capture the output.
        check.SetAction(result => Check(result.GetRequiredValue(checkFile), result.InvocationConfiguration.Output, result.InvocationConfiguration.Error));
        var fmtFile = new Argument<string>("FILE") { Description = "The trajectory file (JSON) to rewrite." };
        var fmt = new Command("fmt", "Rewrites a valid trajectory file in the canonical compact form.") { fmtFile };
        fmt.SetAction(result => Format(result.GetRequiredValue(fmtFile), result.InvocationConfiguration.Output, result.InvocationConfiguration.Error));
        command.Add(check);
        command.Add(fmt);
        return command;
    }

    /// <summary>
    /// Ignores the raw bytes; warnings have already been printed by the time this step runs.
    /// </summary>
    private static int Check(string file, TextWriter output, TextWriter error) => WithPoints(file, error, (points, _) =>
    {
        output.WriteLine($"{Shown(file)}: {Count(points.Length)}");
        return 0;
    });

    private static int Format(string file, TextWriter output, TextWriter error) => WithPoints(file, error, (points, bytes) =>
    {
        var canonical = Encoding.UTF8.GetBytes(TrajectoryJsonWriter.Serialize(points));
        // Compares bytes rather than points, so a file with the right values but one extra space
        // is still rewritten, while a canonical one is never touched.
        if (canonical.AsSpan().SequenceEqual(bytes))
        {
            output.WriteLine($"{Shown(file)}: {Count(points.Length)}, already in the canonical form");
            return 0;
        }

        // Must precede the success line: if it throws, WithPoints reports the failure and
        // "rewritten" is not printed.
        TrajectoryFile.Replace(file, canonical);
        output.WriteLine($"{Shown(file)}: {Count(points.Length)} rewritten");
        return 0;
    });

    /// <summary>Reads the file and hands its points on; every way of failing ends as lines on the error output and a status.</summary>
    private static int WithPoints(string file, TextWriter error, Func<PointSetting[], byte[], int> action)
    {
        // Computed ahead of the try block so that the catch clauses can use it too.
        var name = Shown(file);
        try
        {
            var bytes = TrajectoryFile.ReadAllBytes(file);
            var reading = TrajectoryJsonReader.Read(bytes);
            foreach (var problem in reading.Errors)
            {
                error.WriteLine($"{name}: {problem}");
            }

            foreach (var warning in reading.Warnings)
            {
                error.WriteLine($"warning: {name}: {warning}");
            }

            // ToArray is reached only for a valid reading; otherwise the errors printed above
            // explain the status.
            return reading.IsValid ? action(reading.ToArray(), bytes) : InvalidFile;
        }
        catch (TrajectoryFileException e)
        {
            // One exception may carry several problems, each printed on its own line.
            foreach (var problem in e.Problems)
            {
                error.WriteLine($"{name}: {problem}");
            }

            return InvalidFile;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"{name}: {OneLine(e.Message)}");
            return FileSystemError;
        }
        catch (Exception e)
        {
            // Reached only by exceptions the clauses above did not take; the type name is added to
            // help in reporting the fault.
            error.WriteLine($"{name}: the tool failed: {e.GetType().Name}: {OneLine(e.Message)}");
            return InternalFault;
        }
    }

    /// <summary>A file name as it goes into a line of output: control characters shown as '?'; an empty one named as such.</summary>
    private static string Shown(string file)
    {
        // Without this, a message would start with a bare colon.
        if (file.Length == 0)
        {
            return "(no file name)";
        }

        var shown = new StringBuilder(file.Length);
        foreach (var c in file)
        {
            // Replaces one character with one, so a name holding a line feed between a and b
            // prints as "a?b" and cannot split the line.
            shown.Append(char.IsControl(c) ? '?' : c);
        }

        return shown.ToString();
    }

    private static string OneLine(string message)
    {
        // A carriage return and line feed pair counts as one ending and becomes a single space.
        var line = message.ReplaceLineEndings(" ");
        // A text of 300 characters passes whole; one of 301 keeps its first 300 and gains the
        // ellipsis.
        return line.Length <= 300 ? line : line[..300] + "…";
    }

    /// <summary>
    /// Only 1 takes the singular, so an empty trajectory reads "0 points".
    /// </summary>
    private static string Count(int points) => points == 1 ? "1 point" : $"{points} points";
}
