using Mergefall.Engine.Tweening;

namespace Mergefall.Game.Model;

/// <summary>Timings (seconds) and eases of the merge flight and of a top-grade thing's exit.</summary>
public sealed record MergeTimeConfig
{
    public float DurationBetweenMergeAndScale { get; init; }

    public Ease ScaleEasy { get; init; }

    public float ScaleDuration { get; init; }

    public Ease MoveUpEasy { get; init; }

    public float MoveUpDuration { get; init; }

    public Ease MoveToCenterEasy { get; init; }

    public float MoveToCenterDuration { get; init; }

    public float DurationMoveToMissions { get; init; }
}
