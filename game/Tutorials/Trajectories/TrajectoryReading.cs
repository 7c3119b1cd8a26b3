using Mergefall.Engine.Content;

namespace Mergefall.Game.Tutorials.Trajectories;

/// <summary>
/// What reading a trajectory text found: its points when it has no error, every error, and the warnings about values
/// the file may hold but that do not play as written (they are kept as read, so a rewrite changes no meaning).
/// </summary>
public sealed class TrajectoryReading
{
    internal TrajectoryReading(PointSetting[] points, JsonProblems problems)
    {
        Points = problems.HasErrors ? [] : points;
        Errors = problems.Errors;
        Warnings = problems.Warnings;
    }

    /// <summary>The points read; empty when there is an error.</summary>
    public IReadOnlyList<PointSetting> Points { get; }

    public IReadOnlyList<ContentProblem> Errors { get; }

    public IReadOnlyList<ContentProblem> Warnings { get; }

    public bool IsValid => Errors.Count == 0;

    /// <summary>The points as an array of the very records read.</summary>
    public PointSetting[] ToArray() => [.. Points];
}
