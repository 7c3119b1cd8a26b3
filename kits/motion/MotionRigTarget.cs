namespace Mergefall.Kits.Motion;

/// <summary>Which of its two targets a <see cref="TestMotion"/> rig steers.</summary>
public enum MotionRigTarget
{
    /// <summary>The rigid body, by velocity, once per physics step.</summary>
    Body = 0,

    /// <summary>The plain object, by position, once per frame.</summary>
    Plain = 1,
}
