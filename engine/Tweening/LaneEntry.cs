using System.Numerics;
using Mergefall.Engine.Scene;

namespace Mergefall.Engine.Tweening;

/// <summary>A copy of what a plain move or scale needs in the middle of its run, kept in <see cref="TweenLane"/>.</summary>
internal struct LaneEntry
{
    /// <summary>The tween; null for a slot given up since the last compaction.</summary>
    public TweenCore? Core;
    public Transform? Transform;
    public SceneObject? Object;
    public Vector3 From;
    public Vector3 Delta;

    /// <summary>Runner time at which the run began.</summary>
    public double Start;

    /// <summary>Runner time from which the general rules take over again (the end of the run, less the slack).</summary>
    public double End;
    public double InverseDuration;
    public Ease Ease;
    public TweenKind Kind;
}
