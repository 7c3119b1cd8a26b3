using System.Globalization;
using System.Text.Json;
using Mergefall.Engine.Storage;

namespace Mergefall.Engine.Content;

/// <summary>
/// What a reader of a JSON file found wrong with it, each problem under its JSON path: the errors that refuse the
/// file and the warnings about what it may hold but that is read otherwise. Every reader of the program's JSON files
/// (content, trajectories, the stored progress and preferences, enum assets) reports through one of these and keeps
/// its own strictness. Messages are one line of bounded length, and past <see cref="Limit"/> of a kind problems are
/// only counted, so a huge broken file gives a readable report in bounded memory.
/// </summary>
public sealed class JsonProblems
{
    /// <summary>Problems of one kind listed for one file; the rest are counted in one last line.</summary>
    public const int Limit = 100;

    private readonly List<ContentProblem> _errors;
    private readonly List<ContentProblem> _warnings = [];
    private readonly Tally _errorTally = new();
    private readonly Tally _warningTally = new();

    /// <param name="file">The file named in problems; empty when the reader's caller names it.</param>
    /// <param name="errors">Where errors go, shared by the readers of several files; a list of its own when null.</param>
    public JsonProblems(string file = "", List<ContentProblem>? errors = null)
    {
        File = file;
        _errors = errors ?? [];
    }

    /// <summary>The file named in the problems added from now on.</summary>
    public string File { get; set; }

    /// <summary>Every error, of this file and of the others sharing the list, with a count of those not listed.</summary>
    public IReadOnlyList<ContentProblem> Errors => _errors;

    public IReadOnlyList<ContentProblem> Warnings => _warnings;

    /// <summary>Errors added so far, listed or only counted; a reader compares it before and after a value to see whether the value was refused.</summary>
    public int ErrorCount { get; private set; }

    public bool HasErrors => ErrorCount > 0;

    /// <summary>Adds an error; a path or message made of authored keys or file names is kept to one line of bounded length.</summary>
    public void Add(string path, string message)
    {
        ErrorCount++;
        Put(_errors, _errorTally, path, message);
    }

    public void Warn(string path, string message) => Put(_warnings, _warningTally, path, message);

    /// <summary>
    /// Whether an error of this file was already reported at <paramref name="path"/>, below it, or at a value
    /// holding it (a record given as null says all there is to say about its fields).
    /// </summary>
    public bool HasErrorAt(string path)
    {
        foreach (var problem in _errors)
        {
            if (problem.File == File && (Within(problem.JsonPath, path) || Within(path, problem.JsonPath)))
            {
                return true;
            }
        }

        return false;

        static bool Within(string inner, string outer) =>
            inner.StartsWith(outer, StringComparison.Ordinal) && (inner.Length == outer.Length || inner[outer.Length] is '.' or '[');
    }

    /// <summary>The parser's complaint without its own position, then the position counted from 1, on one line.</summary>
    public static string SyntaxMessage(JsonException error, int skipped = 0)
    {
        var message = error.Message;
        var cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        if (cut >= 0)
        {
            message = message[..cut];
        }

        message = message.ReplaceLineEndings(" ").TrimEnd();
        if (message.Length > 200)
        {
            message = message[..200] + "…";
        }

        return error.LineNumber is null ? message : $"{message} ({JsonTextPlace.Position(error, skipped)})";
    }

    private void Put(List<ContentProblem> list, Tally tally, string path, string message)
    {
        var listed = tally.Listed.GetValueOrDefault(File);
        if (listed < Limit)
        {
            tally.Listed[File] = listed + 1;
            list.Add(new ContentProblem(File, ContentReader.Bounded(path), ContentReader.Bounded(message)));
            return;
        }

        // One last line per file counts the rest, kept up to date in place.
        if (!tally.Unlisted.TryGetValue(File, out var more))
        {
            more = (list.Count, 0);
            list.Add(default);
        }

        more.Count++;
        tally.Unlisted[File] = more;
        list[more.Index] = new ContentProblem(File, "$", string.Create(CultureInfo.InvariantCulture, $"{more.Count} more of the same kind, not listed"));
    }

    /// <summary>How many problems of each file are listed, and where the line counting the others stands.</summary>
    private sealed class Tally
    {
        public Dictionary<string, int> Listed { get; } = new(StringComparer.Ordinal);

        public Dictionary<string, (int Index, int Count)> Unlisted { get; } = new(StringComparer.Ordinal);
    }
}
