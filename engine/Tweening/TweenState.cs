namespace Mergefall.Engine.Tweening;

/// <summary>Life of a pooled tween: <see cref="Live"/> from creation until it completes, is killed or dies with its target.</summary>
internal enum TweenState
{
    Pooled,
    Live,
    Ended,
}
