namespace Mergefall.Engine.Scene;

/// <summary>
/// Per-stage state of the engine's parts that are built on the scene (the cameras on the stage), which the scene
/// cannot name: each is made on first use and lives as long as the stage.
/// </summary>
public sealed partial class Stage
{
    private readonly Dictionary<Type, object> _features = [];

    internal T Feature<T>()
        where T : class, new()
    {
        if (!_features.TryGetValue(typeof(T), out var feature))
        {
            feature = new T();
            _features.Add(typeof(T), feature);
        }

        return (T)feature;
    }
}
