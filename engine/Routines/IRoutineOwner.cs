namespace Mergefall.Engine.Routines;

/// <summary>An owner of routines that can end: its routines stop, without another step, once it is destroyed.</summary>
public interface IRoutineOwner
{
    bool IsDestroyed { get; }
}
