namespace Mergefall.Engine.Core;

/// <summary>One hold on a stage's time (<see cref="FrameTime.Hold"/>); disposing it lets go, once.</summary>
public sealed class TimeHold : IDisposable
{
    private FrameTime? _time;

    internal TimeHold(FrameTime time) => _time = time;

    /// <summary>Whether this hold still keeps the time still.</summary>
    public bool IsHeld => _time is not null;

    public void Dispose()
    {
        _time?.Release();
        _time = null;
    }
}
