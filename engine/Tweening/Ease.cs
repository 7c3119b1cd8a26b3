using System.Diagnostics.CodeAnalysis;

namespace Mergefall.Engine.Tweening;

/// <summary>
/// The easing curves, numbered as stored in trajectory files and listed by the editor (the number is the contract).
/// </summary>
/// <remarks>
/// <see cref="Unset"/> eases like <see cref="OutQuad"/>, the default of every tween; <see cref="INTERNAL_Zero"/> jumps
/// to the end value at once; <see cref="INTERNAL_Custom"/> is linear, since no custom curve can be attached. The
/// curves themselves are in <see cref="Easing"/>.
/// </remarks>
public enum Ease
{
    Unset = 0,
    Linear = 1,
    InSine = 2,
    OutSine = 3,
    InOutSine = 4,
    InQuad = 5,
    OutQuad = 6,
    InOutQuad = 7,
    InCubic = 8,
    OutCubic = 9,
    InOutCubic = 10,
    InQuart = 11,
    OutQuart = 12,
    InOutQuart = 13,
    InQuint = 14,
    OutQuint = 15,
    InOutQuint = 16,
    InExpo = 17,
    OutExpo = 18,
    InOutExpo = 19,
    InCirc = 20,
    OutCirc = 21,
    InOutCirc = 22,
    InElastic = 23,
    OutElastic = 24,
    InOutElastic = 25,
    InBack = 26,
    OutBack = 27,
    InOutBack = 28,
    InBounce = 29,
    OutBounce = 30,
    InOutBounce = 31,
    Flash = 32,
    InFlash = 33,
    OutFlash = 34,
    InOutFlash = 35,
    [SuppressMessage("Naming", "CA1707:Identifiers should not contain underscores", Justification = "The eases keep the numbering and names the trajectory files use.")]
    INTERNAL_Zero = 36,
    [SuppressMessage("Naming", "CA1707:Identifiers should not contain underscores", Justification = "The eases keep the numbering and names the trajectory files use.")]
    INTERNAL_Custom = 37,
}
