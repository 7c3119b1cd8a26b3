namespace Mergefall.Engine.Tweening;

/// <summary>What one step of a tween or sequence came to.</summary>
internal enum StepResult
{
    /// <summary>Still in its delay; nothing was touched.</summary>
    Waiting,
    Running,

    /// <summary>Reached its end this step; the completion callback is still to run.</summary>
    Completed,

    /// <summary>Its target or owner is destroyed; it must end without touching anything or calling back.</summary>
    Dead,

    /// <summary>Killed from one of its own callbacks during the step.</summary>
    Ended,
}
