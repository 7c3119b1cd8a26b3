namespace Mergefall.Game.Tutorials.Trajectories;

/// <summary>One mistake in a trajectory text: the JSON path where it is and what was expected there.</summary>
public readonly record struct TrajectoryProblem(string JsonPath, string Message)
{
    public override string ToString() => $"{JsonPath}: {Message}";
}
