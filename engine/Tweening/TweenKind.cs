namespace Mergefall.Engine.Tweening;

/// <summary>What a pooled tween drives.</summary>
internal enum TweenKind
{
    None,
    Move,
    LocalMove,
    Rotate,
    LocalRotate,
    Scale,
    Alpha,
    Int,
    Float,
    Path,
    LocalPath,
    Sequence,
}
