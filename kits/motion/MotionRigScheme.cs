namespace Mergefall.Kits.Motion;

/// <summary>The control a <see cref="TestMotion"/> rig tries while the pointer is held.</summary>
public enum MotionRigScheme
{
    /// <summary>The rig only records the press point and moves nothing.</summary>
    None = 0,
    SwipeVertical = 1,
    SwipeHorizontal = 2,
    SwipeFree = 3,
    MoveHorizontal = 4,
    MoveVertical = 5,
    Joystick = 6,
}
