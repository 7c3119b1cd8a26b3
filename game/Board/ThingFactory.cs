using System.Numerics;
using Mergefall.Engine.Injection;
using Mergefall.Engine.Scene;
using Mergefall.Game.Model;

namespace Mergefall.Game.Board;

/// <summary>Makes things: a copy of a thing template under the level, with a drag handler and its identity.</summary>
public class ThingFactory
{
    private readonly Container _container;
    private readonly Merger _merger;
    private readonly Config _config;

    public ThingFactory(Container container, Merger merger, Config config)
    {
        _container = container;
        _merger = merger;
        _config = config;
    }

    /// <summary>The radius of a thing made from <paramref name="thingPrefab"/> (see <see cref="Thing.Radius"/>).</summary>
    public static float RadiusOf(SceneObject thingPrefab) => thingPrefab.GetComponent<Thing>()?.Radius ?? 0f;

    /// <summary>The new thing; the caller adds it to the level's list.</summary>
    public Thing Create(SceneObject thingPrefab, Vector3 pos, Quaternion rotate, LevelPrefab levelPrefab, int typeIndex, int gradeIndex)
    {
        var copy = _container.Instantiate(thingPrefab, pos, rotate, levelPrefab.Transform);
        var thing = copy.GetComponent<Thing>()!;
        var dragger = copy.AddComponent<Dragger>();
        dragger.Init(_merger, _config, thing);
        thing.Init(typeIndex, gradeIndex, levelPrefab, _config);
        return thing;
    }
}
