namespace Mergefall.Engine.Injection;

/// <summary>A service the set-up initialises once, after every service is built and the scene is injected.</summary>
public interface IInitializable
{
    void Initialize();
}
