namespace Mergefall.Game.Services;

/// <summary>The status a progression event reports for a level.</summary>
public enum ProgressionStatus
{
    Start = 1,
    Complete = 2,
    Fail = 3,
}
