namespace Mergefall.Engine.Core;

/// <summary>The clock of one stage, advanced only by the frame loop.</summary>
public sealed class FrameTime
{
    /// <summary>The fixed physics step in seconds.</summary>
    public const float DefaultFixedDeltaTime = 0.02f;

    /// <summary>Seconds covered by the current frame.</summary>
    public float DeltaTime { get; internal set; }

    /// <summary>Seconds of one fixed physics step; the same for every stage, which the physics and motion tuning assume.</summary>
    public float FixedDeltaTime { get; } = DefaultFixedDeltaTime;

    /// <summary>Seconds since the first frame began, at the start of the current frame.</summary>
    public double Time { get; internal set; }

    /// <summary>Number of frames begun so far; the first frame is 1.</summary>
    public long FrameCount { get; internal set; }

    /// <summary>Fixed steps taken in the current frame.</summary>
    public int FixedStepsThisFrame { get; internal set; }

    internal void BeginFrame(float deltaTime)
    {
        Time += DeltaTime;
        DeltaTime = deltaTime;
        FrameCount++;
        FixedStepsThisFrame = 0;
    }
}
