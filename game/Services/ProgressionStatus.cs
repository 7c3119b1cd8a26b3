using System.Diagnostics.CodeAnalysis;

namespace Mergefall.Game.Services;

/// <summary>The status a progression event reports for a level.</summary>
[SuppressMessage("Design", "CA1008:Enums should have zero value", Justification = "The analytics contract numbers the statuses from 1; no event has no status.")]
public enum ProgressionStatus
{
    Start = 1,
    Complete = 2,
    Fail = 3,
}
