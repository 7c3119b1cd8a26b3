namespace Mergefall.Engine.Physics;

/// <summary>Advances a physics world by one fixed step and writes body poses back to their transforms.</summary>
public interface IPhysicsStep
{
    void Step(float fixedDeltaTime);
}
