using Mergefall.Engine.Tweening;

namespace Mergefall.Game.Model;

/// <summary>Timings (seconds) and eases of the merge flight and of a top-grade thing's exit.</summary>
public sealed class MergeTimeConfig
{
    public float DurationBetweenMergeAndScale;
    public Ease ScaleEasy;
    public float ScaleDuration;
    public Ease MoveUpEasy;
    public float MoveUpDuration;
    public Ease MoveToCenterEasy;
    public float MoveToCenterDuration;
    public float DurationMoveToMissions;
}
