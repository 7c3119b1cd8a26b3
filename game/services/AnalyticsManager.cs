using Mergefall.Game.Flow;
using Mergefall.Game.Progress;

namespace Mergefall.Game.Services;

/// <summary>Reports level progression; the reports come with the analytics. Holds what it will subscribe to.</summary>
public class AnalyticsManager
{
    public AnalyticsManager(GameManager gameManager, SaveSystem saveSystem)
    {
        GameManager = gameManager;
        SaveSystem = saveSystem;
    }

    protected GameManager GameManager { get; }

    protected SaveSystem SaveSystem { get; }
}
