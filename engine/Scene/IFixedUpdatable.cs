namespace Mergefall.Engine.Scene;

/// <summary>Components that run once per fixed physics step, before the physics world advances.</summary>
public interface IFixedUpdatable
{
    void FixedUpdate();
}
