using System.Numerics;
using Mergefall.Engine.Injection;
using Mergefall.Engine.Rendering;
using Mergefall.Engine.Scene;
using Mergefall.Game.Model;
using Mergefall.Game.Services;

namespace Mergefall.Game.Board;

/// <summary>Makes things: a copy of a thing template under the level, with a drag handler and its identity.</summary>
public class ThingFactory
{
    private readonly Container _container;
    private readonly Merger _merger;
    private readonly Config _config;
    private readonly Camera? _camera;
    private readonly SoundEffects? _soundEffects;
    private readonly MergeCoach? _mergeCoach;

    /// <param name="camera">The main camera, through which a held thing follows the pointer; without it nothing is dragged.</param>
    /// <param name="soundEffects">The sounds of picking up and dropping; silent when absent.</param>
    /// <param name="mergeCoach">Told of every pick-up and drop; optional.</param>
    public ThingFactory(Container container, Merger merger, Config config, Camera? camera = null, SoundEffects? soundEffects = null, MergeCoach? mergeCoach = null)
    {
        _container = container;
        _merger = merger;
        _config = config;
        _camera = camera;
        _soundEffects = soundEffects;
        _mergeCoach = mergeCoach;
    }

    /// <summary>The radius of a thing made from <paramref name="thingPrefab"/> (see <see cref="Thing.Radius"/>).</summary>
    public static float RadiusOf(SceneObject thingPrefab) => thingPrefab.GetComponent<Thing>()?.Radius ?? 0f;

    /// <summary>The new thing, under <paramref name="parent"/> (the level's object); the level adds it to its things.</summary>
    public Thing Create(SceneObject thingPrefab, Vector3 pos, Quaternion rotate, Transform parent, IBoard board, int typeIndex, int gradeIndex)
    {
        var copy = _container.Instantiate(thingPrefab, pos, rotate, parent);
        var thing = copy.GetComponent<Thing>() ?? throw new InvalidOperationException($"The thing template \"{thingPrefab.Name}\" has no Thing.");
        var dragger = copy.AddComponent<Dragger>();
        dragger.Init(_merger, _config, thing, _camera, _soundEffects, _mergeCoach);
        thing.Init(typeIndex, gradeIndex, board, _config);
        return thing;
    }
}
