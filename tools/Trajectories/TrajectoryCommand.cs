using System.CommandLine;
using Mergefall.Game.Tutorials.Trajectories;

namespace Mergefall.Tools.Trajectories;

/// <summary>The <c>trajectory check|fmt FILE</c> commands: validate a trajectory file, or rewrite it in its canonical form.</summary>
internal static class TrajectoryCommand
{
    /// <summary>The file is not a trajectory file.</summary>
    public const int InvalidFile = 2;

    /// <summary>The file system refused to read or to write the file.</summary>
    public const int FileSystemError = 1;

    public const string Details = """
        A trajectory file is UTF-8 text holding one JSON array of points, each an object of seven members:
          "XPos", "YPos"   the hand's world x and y at the point (numbers)
          "Rotate"         its turn about z there, in degrees (number)
          "Duration"       seconds of the leg that ends there (number, 0 or more; default 1)
          "ease"           the leg's ease: its number 0..37, or its name such as "OutQuad" (default 1, Linear)
          "StopPoint"      true: the pass ends at this point (default false)
          "AnimatePoint"   true: at such a stop the hand keeps pressing (default false)
        Members may come in any order and in any case; others are ignored; missing ones take their default.
        An empty file is an empty trajectory.

        check FILE   prints the number of points, or one line per problem, each with its JSON path.
        fmt FILE     rewrites the file in the canonical form the editor saves: no whitespace, members in the
                     order above, floats with a point or an exponent (1.0, 1E-05), the ease as its number.
                     A file with problems is left as it is.

        Example:
          [{"XPos":540.0,"YPos":960.0,"Rotate":0.0,"Duration":1.0,"ease":6,"StopPoint":true,"AnimatePoint":true}]

        Exit status: 0 for a valid file, 1 when the file cannot be read or written, 2 when it is not a
        trajectory file.
        """;

    public static Command Create()
    {
        var command = new Command("trajectory", "Checks or rewrites a trajectory file of the trajectory tutorial.");
        var checkFile = new Argument<string>("FILE") { Description = "The trajectory file (JSON) to check." };
        var check = new Command("check", "Validates a trajectory file and prints its number of points.") { checkFile };
        check.SetAction(result => Check(result.GetRequiredValue(checkFile), result.InvocationConfiguration.Output, result.InvocationConfiguration.Error));
        var fmtFile = new Argument<string>("FILE") { Description = "The trajectory file (JSON) to rewrite." };
        var fmt = new Command("fmt", "Rewrites a valid trajectory file in the canonical compact form.") { fmtFile };
        fmt.SetAction(result => Format(result.GetRequiredValue(fmtFile), result.InvocationConfiguration.Output, result.InvocationConfiguration.Error));
        command.Add(check);
        command.Add(fmt);
        return command;
    }

    private static int Check(string file, TextWriter output, TextWriter error) => WithPoints(file, error, (points, _) =>
    {
        output.WriteLine($"{file}: {Count(points.Length)}");
        return 0;
    });

    private static int Format(string file, TextWriter output, TextWriter error) => WithPoints(file, error, (points, text) =>
    {
        var canonical = TrajectoryJsonWriter.Serialize(points);
        if (canonical == text)
        {
            output.WriteLine($"{file}: {Count(points.Length)}, already in the canonical form");
            return 0;
        }

        new TutorialJsonHelper(file).WriteJsonToFile(points);
        output.WriteLine($"{file}: {Count(points.Length)} rewritten");
        return 0;
    });

    private static int WithPoints(string file, TextWriter error, Func<PointSetting[], string, int> action)
    {
        try
        {
            var text = File.ReadAllText(file);
            if (!TrajectoryJsonReader.TryParse(text, out var points, out var problems))
            {
                foreach (var problem in problems)
                {
                    error.WriteLine($"{file}: {problem}");
                }

                return InvalidFile;
            }

            return action(points, text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"{file}: {e.Message.ReplaceLineEndings(" ")}");
            return FileSystemError;
        }
    }

    private static string Count(int points) => points == 1 ? "1 point" : $"{points} points";
}
