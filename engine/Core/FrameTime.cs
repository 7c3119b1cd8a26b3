namespace Mergefall.Engine.Core;

/// <summary>The clock of one stage, advanced only by the frame loop.</summary>
/// <remarks>
/// The stage's time can be made to stand still (<see cref="Hold"/>), as behind a pause menu: while any hold is
/// taken, frames pass no time (<see cref="DeltaTime"/> is 0), so physics takes no steps, routines do not resume and
/// tweens do not move, while input, interface events and drawing go on. What must keep moving meanwhile (the menu's
/// own animation, a fade of the music) follows <see cref="UnscaledDeltaTime"/>, the frame's own length.
/// </remarks>
public sealed class FrameTime
{
    /// <summary>The fixed physics step in seconds.</summary>
    public const float DefaultFixedDeltaTime = 0.02f;

    private int _holds;

    /// <summary>Seconds of stage time covered by the current frame: its length, or 0 while the time stands still.</summary>
    public float DeltaTime { get; internal set; }

    /// <summary>Seconds the current frame lasts, whether the stage's time stands still or not.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Seconds of one fixed physics step; the same for every stage, which the physics and motion tuning assume.</summary>
    public float FixedDeltaTime { get; } = DefaultFixedDeltaTime;

    /// <summary>Seconds of stage time since the first frame began, at the start of the current frame.</summary>
    public double Time { get; internal set; }

    /// <summary>Seconds since the first frame began, at the start of the current frame, holds included.</summary>
    public double UnscaledTime { get; private set; }

    /// <summary>Number of frames begun so far; the first frame is 1.</summary>
    public long FrameCount { get; internal set; }

    /// <summary>Fixed steps taken in the current frame.</summary>
    public int FixedStepsThisFrame { get; internal set; }

    /// <summary>Whether a hold is taken: frames begun from now on pass no stage time.</summary>
    public bool IsStill => _holds > 0;

    /// <summary>
    /// Makes the stage's time stand still from the next frame on, until the hold is disposed (and every other hold
    /// with it). Holds nest: a menu opened over a shop that holds the time keeps it still when either closes.
    /// </summary>
    public TimeHold Hold()
    {
        _holds++;
        return new TimeHold(this);
    }

    internal void Release() => _holds--;

    internal void BeginFrame(float deltaTime)
    {
        Time += DeltaTime;
        UnscaledTime += UnscaledDeltaTime;
        UnscaledDeltaTime = deltaTime;
        DeltaTime = IsStill ? 0f : deltaTime;
        FrameCount++;
        FixedStepsThisFrame = 0;
    }
}
