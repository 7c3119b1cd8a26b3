namespace Mergefall.Engine.Scene;

/// <summary>Components that run once per frame after updates, routines and tweens.</summary>
public interface ILateUpdatable
{
    void LateUpdate();
}
