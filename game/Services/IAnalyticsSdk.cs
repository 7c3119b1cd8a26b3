namespace Mergefall.Game.Services;

/// <summary>The analytics service the game reports its progression to.</summary>
public interface IAnalyticsSdk
{
    void Initialize();

    /// <summary>Sends one progression event with its status and one progression name, no score and no extra fields.</summary>
    void SendProgressionEvent(ProgressionStatus status, string progression);
}
