using System.Diagnostics.CodeAnalysis;
using Mergefall.Engine.Core;

namespace Mergefall.Engine.Routines;

/// <summary>
/// Frame-stepped routines written as C# iterators that yield <see cref="Wait"/>.
/// </summary>
/// <remarks>
/// Rules: a routine's first step runs inside <see cref="Start"/>. Each <c>yield return new Wait(s)</c> suspends it
/// until at least <c>s</c> seconds of frame time have passed since the yield, measured at the routine pass of a
/// later frame; a wait of 0 resumes on the next frame. A routine whose owner is an <see cref="IRoutineOwner"/> (a
/// component) ends, without running further steps, when its owner is destroyed; <see cref="Stop"/> ends one at once.
/// A step that throws ends its routine and is logged.
/// </remarks>
public sealed class RoutineScheduler
{
    private readonly FrameTime _time;
    private readonly List<RoutineHandle> _running = [];
    private bool _advancing;

    public RoutineScheduler(FrameTime time) => _time = time;

    public int Count => _running.Count;

    internal ErrorLog? Errors { get; set; }

    public RoutineHandle Start(object owner, IEnumerator<Wait> routine)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(routine);
        var handle = new RoutineHandle(owner, routine);
        if (Step(handle, _time.Time + _time.DeltaTime))
        {
            _running.Add(handle);
        }

        return handle;
    }

    [SuppressMessage("Performance", "CA1822:Mark members as static", Justification = "Stopping is asked of the scheduler that started the routine, as starting is.")]
    public void Stop(RoutineHandle? handle)
    {
        if (handle is null || !handle.IsRunning)
        {
            return;
        }

        handle.IsRunning = false;
        handle.Steps.Dispose();
    }

    /// <summary>Ends every routine owned by <paramref name="owner"/>.</summary>
    public void StopAll(object owner)
    {
        foreach (var handle in _running)
        {
            if (handle.IsRunning && ReferenceEquals(handle.Owner, owner))
            {
                Stop(handle);
            }
        }
    }

    /// <summary>Resumes every routine whose wait is over; called once per frame by the frame loop.</summary>
    public void Advance()
    {
        // While the stage's time stands still no routine resumes, not even one that waits for the next frame.
        if (_advancing || _time.IsStill)
        {
            return;
        }

        _advancing = true;
        var now = _time.Time + _time.DeltaTime;
        var count = _running.Count;
        for (var i = 0; i < count; i++)
        {
            var handle = _running[i];
            if (!handle.IsRunning || handle.LastStepFrame == _time.FrameCount)
            {
                continue;
            }

            if (handle.Owner is IRoutineOwner { IsDestroyed: true })
            {
                Stop(handle);
                continue;
            }

            if (handle.ResumeAt <= now + 1e-5)
            {
                Step(handle, now);
            }
        }

        _running.RemoveAll(static h => !h.IsRunning);
        _advancing = false;
    }

    private bool Step(RoutineHandle handle, double now)
    {
        handle.LastStepFrame = _time.FrameCount;
        bool more;
        try
        {
            more = handle.Steps.MoveNext();
        }
        catch (Exception ex)
        {
            Errors?.Exception(ex, $"routine of {handle.Owner.GetType().Name}");
            more = false;
        }

        if (!more || !handle.IsRunning)
        {
            handle.IsRunning = false;
            return false;
        }

        var wait = handle.Steps.Current.Seconds;
        handle.ResumeAt = now + Math.Max(0f, wait);
        return true;
    }
}
