namespace Mergefall.Game.Services;

/// <summary>Keeps progression events in memory: the analytics of a scene that writes no files (tests, tools).</summary>
public sealed class MemoryAnalyticsSdk : IAnalyticsSdk
{
    private readonly List<(ProgressionStatus Status, string Progression)> _events = [];
    private readonly List<(string Progression, int Stars)> _scores = [];

    public bool IsInitialized { get; private set; }

    public IReadOnlyList<(ProgressionStatus Status, string Progression)> Events => _events;

    /// <summary>The events sent with a score, each with the stars it carried, in order.</summary>
    public IReadOnlyList<(string Progression, int Stars)> Scores => _scores;

    public void Initialize() => IsInitialized = true;

    public void SendProgressionEvent(ProgressionStatus status, string progression) => _events.Add((status, progression));

    public void SendProgressionEvent(ProgressionStatus status, string progression, int stars)
    {
        _events.Add((status, progression));
        _scores.Add((progression, stars));
    }
}
