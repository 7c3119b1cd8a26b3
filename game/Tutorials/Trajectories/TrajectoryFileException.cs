/*
 * Carries a list of content problems to whoever catches it, with a message built from that list
 * that quotes just the first.
 */
using Mergefall.Engine.Content;

namespace Mergefall.Game.Tutorials.Trajectories;

/// <summary>A text that is not a trajectory file; carries every problem found, not only the first.</summary>
public sealed class TrajectoryFileException : Exception
{
    public TrajectoryFileException(IReadOnlyList<ContentProblem> problems)
        : base(Describe(problems)) => Problems = problems;

    public TrajectoryFileException()
        : this([])
    {
    }

    /// <summary>
    /// The caller's message stands alone here, and Problems is empty rather than null.
    /// </summary>
    public TrajectoryFileException(string message)
        : base(message) => Problems = [];

    public TrajectoryFileException(string message, Exception innerException)
        : base(message, innerException) => Problems = [];

    public IReadOnlyList<ContentProblem> Problems { get; }

    /// <summary>
    /// Static because it runs inside the base constructor call; three problems give the first one's
    /// text plus "(and 2 more problems)".
    /// </summary>
    private static string Describe(IReadOnlyList<ContentProblem> problems) => problems.Count switch
    {
        0 => "Not a trajectory file.",
        1 => problems[0].ToString(),
        _ => $"{problems[0]} (and {problems.Count - 1} more problem{(problems.Count == 2 ? "" : "s")})",
    };
}
