namespace Mergefall.Game.Tutorials.Trajectories;

/// <summary>
/// Problems of one kind met while reading: the first <see cref="Limit"/> listed, the others only counted, so a huge
/// broken file gives a readable report and bounded memory.
/// </summary>
internal sealed class TrajectoryProblemList
{
    public const int Limit = 100;

    private readonly List<TrajectoryProblem> _listed = [];

    public int Total { get; private set; }

    public void Add(string jsonPath, string message)
    {
        Total++;
        if (_listed.Count < Limit)
        {
            _listed.Add(new TrajectoryProblem(jsonPath, message));
        }
    }

    public IReadOnlyList<TrajectoryProblem> ToList()
    {
        var unlisted = Total - _listed.Count;
        return unlisted == 0
            ? [.. _listed]
            : [.. _listed, new TrajectoryProblem("$", $"{unlisted} more of the same kind, not listed")];
    }
}
