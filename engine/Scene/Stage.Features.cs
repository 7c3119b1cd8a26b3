namespace Mergefall.Engine.Scene;

/// <summary>
/// Per-stage state of the engine's parts that are built on the scene (its tweens, sound, physics world and cameras),
/// which the scene cannot name: each is made on first use and lives as long as the stage. The parts show theirs as
/// properties of the stage (<c>stage.Tweens</c>, <c>stage.Physics</c>) where their namespace is in use.
/// </summary>
public sealed partial class Stage
{
    private readonly Dictionary<Type, object> _features = [];

    internal T Feature<T>(Func<Stage, T> make)
        where T : class
    {
        if (!_features.TryGetValue(typeof(T), out var feature))
        {
            feature = make(this);
            _features.Add(typeof(T), feature);
        }

        return (T)feature;
    }
}
