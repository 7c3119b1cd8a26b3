namespace Mergefall.Engine.Tweening;

/// <summary>How a looping tween or sequence repeats.</summary>
public enum LoopType
{
    /// <summary>Every loop runs from the start value to the end value again.</summary>
    Restart,

    /// <summary>Loops run forward and back alternately: start to end, then end to start.</summary>
    Yoyo,
}
