/*
 * Carries a list of content problems to whoever catches it and builds its message from that same
 * list, while the constructors that take a message leave the list empty.
 */
namespace Mergefall.Engine.Content;

/// <summary>Content that cannot be used; carries every problem found, not only the first.</summary>
public sealed class ContentException : Exception
{
    public ContentException(IReadOnlyList<ContentProblem> problems)
        : base(Describe(problems)) => Problems = problems;

    public ContentException()
        : this([])
    {
    }

    public ContentException(string message)
        : base(message) => Problems = [];

    public ContentException(string message, Exception innerException)
        : base(message, innerException) => Problems = [];

    public IReadOnlyList<ContentProblem> Problems { get; }

    /// <summary>
    /// A single problem reads as its own line; an empty list gives "0 problems in the content:" and
    /// a line break.
    /// </summary>
    private static string Describe(IReadOnlyList<ContentProblem> problems) =>
        problems.Count == 1 ? problems[0].ToString() : $"{problems.Count} problems in the content:\n" + string.Join('\n', problems);
}
