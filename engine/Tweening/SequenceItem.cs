namespace Mergefall.Engine.Tweening;

/// <summary>One entry of a sequence's timeline: a tween, or a callback, placed at an offset in seconds.</summary>
internal struct SequenceItem
{
    public double Offset;
    public TweenCore? Tween;
    public Action? Callback;
    public bool Fired;
}
