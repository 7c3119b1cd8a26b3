using Mergefall.Engine.Tweening;

namespace Mergefall.Game.Tutorials.Trajectories;

/// <summary>
/// One point of a trajectory: where the hand goes next (world x, y; points lie at z = 0), how it is turned there,
/// how long the leg to it takes and with which ease, and whether the hand stops there (and keeps pressing).
/// </summary>
/// <remarks>A class, not a struct: the editor's point widgets edit their record in place and the player reads the same records.</remarks>
public sealed class PointSetting
{
    public float XPos;

    public float YPos;

    /// <summary>The hand's rotation about z at the point, in degrees.</summary>
    public float Rotate;

    /// <summary>Seconds taken by the leg that ends at this point.</summary>
    public float Duration = 1f;

    /// <summary>Ease of that leg's move and turn.</summary>
    public Ease ease = Ease.Linear;

    /// <summary>The pass ends when the hand has reached this point.</summary>
    public bool StopPoint;

    /// <summary>At such a stop, the hand keeps pressing.</summary>
    public bool AnimatePoint;

    public override string ToString() =>
        FormattableString.Invariant($"({XPos}, {YPos}) {Rotate}° {Duration}s {ease}{(StopPoint ? " stop" : "")}{(AnimatePoint ? " press" : "")}");
}
