namespace Mergefall.Engine.Routines;

/// <summary>A started routine; lets its owner stop it. A stopped or finished handle is inert.</summary>
public sealed class RoutineHandle
{
    internal RoutineHandle(object owner, IEnumerator<Wait> steps)
    {
        Owner = owner;
        Steps = steps;
    }

    public object Owner { get; }

    public bool IsRunning { get; internal set; } = true;

    internal IEnumerator<Wait> Steps { get; }

    internal double ResumeAt { get; set; }

    internal long LastStepFrame { get; set; } = -1;
}
