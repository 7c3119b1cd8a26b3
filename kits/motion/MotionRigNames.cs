/*
 * Turns the rig's enum values into label phrases through overloads of one method, picked by the
 * argument's type; a value without a phrase falls back to its own ToString instead of throwing.
 */
using static Mergefall.Kits.Motion.PlayerControlTypes;

namespace Mergefall.Kits.Motion;

/// <summary>What the rig's label calls its schemes and modes: what a player's finger does, not the type names.</summary>
public static class MotionRigNames
{
    /// <summary>
    /// An undefined value such as (MotionRigScheme)9 comes out as "9", and a member added without
    /// an arm here shows its identifier.
    /// </summary>
    public static string Of(MotionRigScheme scheme) => scheme switch
    {
        MotionRigScheme.None => "No control: press only",
        MotionRigScheme.SwipeVertical => "Swipe up and down",
        MotionRigScheme.SwipeHorizontal => "Swipe left and right",
        MotionRigScheme.SwipeFree => "Swipe any way",
        MotionRigScheme.MoveHorizontal => "Drag left and right",
        MotionRigScheme.MoveVertical => "Drag up and down",
        MotionRigScheme.Joystick => "Joystick",
        _ => scheme.ToString(),
    };

    public static string Of(ForceApplyType applyType) => applyType switch
    {
        ForceApplyType.PermanentLength => "direction only",
        ForceApplyType.DependsOnSwipe => "drag length counts",
        _ => applyType.ToString(),
    };

    /// <summary>
    /// MotionRigScene.Build starts with Infinitely, which reads "press point stays".
    /// </summary>
    public static string Of(MotionType motion) => motion switch
    {
        MotionType.Infinitely => "press point stays",
        MotionType.DependsOnFingerMotion => "press point follows the finger",
        _ => motion.ToString(),
    };
}
