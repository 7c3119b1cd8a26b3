namespace Mergefall.Game.Services;

/// <summary>Keeps progression events in memory: the analytics of a scene that writes no files (tests, tools).</summary>
public sealed class MemoryAnalyticsSdk : IAnalyticsSdk
{
    private readonly List<(ProgressionStatus Status, string Progression)> _events = [];

    public bool IsInitialized { get; private set; }

    public IReadOnlyList<(ProgressionStatus Status, string Progression)> Events => _events;

    public void Initialize() => IsInitialized = true;

    public void SendProgressionEvent(ProgressionStatus status, string progression) => _events.Add((status, progression));
}
