namespace Mergefall.Engine.Scene;

/// <summary>Components that run once per frame.</summary>
public interface IUpdatable
{
    void Update();
}
