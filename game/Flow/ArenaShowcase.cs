using System.Numerics;
using Mergefall.Engine.Input;
using Mergefall.Engine.Physics;
using Mergefall.Engine.Rendering;
using Mergefall.Engine.Scene;
using Mergefall.Game.Board;
using Mergefall.Game.Model;

namespace Mergefall.Game.Flow;

/// <summary>
/// Every kind's chain of grades laid out in rows on an arena, lowest grade on the left, under the arena's own sky and
/// light: for judging at a glance whether each thing differs from every other one. The left and right arrow keys
/// step through the arenas, the keys 1 to 9 go to one.
/// </summary>
public sealed class ArenaShowcase : Component, IUpdatable
{
    /// <summary>Board units between the rows of two kinds.</summary>
    public const float RowSpacing = 2.3f;

    /// <summary>Board units between two grades of a row.</summary>
    public const float GradeSpacing = 1.95f;

    private static readonly Key[] NumberKeys = [Key.Digit1, Key.Digit2, Key.Digit3, Key.Digit4, Key.Digit5, Key.Digit6, Key.Digit7, Key.Digit8, Key.Digit9];

    private Config? _config;
    private Camera? _camera;
    private DirectionalLight? _light;
    private readonly List<MeshRenderer> _meshes = [];
    private SceneObject? _arena;

    /// <summary>The position of the arena on show in the level templates.</summary>
    public int ArenaIndex { get; private set; } = -1;

    /// <summary>The name of the arena on show; empty when the content has none.</summary>
    public string ArenaName => _arena?.Name ?? string.Empty;

    /// <summary>How many things are laid out.</summary>
    public int ThingCount { get; private set; }

    public void SetSceneReferences(Config config, Camera camera, DirectionalLight light)
    {
        _config = config;
        _camera = camera;
        _light = light;
    }

    /// <summary>Shows the arena at <paramref name="index"/> of the level templates, counted round.</summary>
    public void ShowArena(int index)
    {
        var arenas = Config.LevelAssets.LevelPrefabs;
        if (arenas.Count == 0)
        {
            return;
        }

        ArenaIndex = ((index % arenas.Count) + arenas.Count) % arenas.Count;
        if (_arena is not null)
        {
            Stage.DestroyImmediate(_arena);
            _arena = null;
        }

        if (arenas[ArenaIndex] is not { } template)
        {
            ArenaLook.Apply(null, _camera, _light);
            return;
        }

        // Only the arena is wanted here: its level would spawn a level's things.
        _arena = Stage.Instantiate(template);
        _arena.Name = template.Name;
        Stage.DestroyImmediate(_arena.GetComponent<LevelPrefab>());
        ArenaLook.Apply(_arena.GetComponent<ArenaLook>(), _camera, _light);
    }

    public void Update()
    {
        var input = Stage.Input;
        if (input.GetKeyDown(Key.Right))
        {
            ShowArena(ArenaIndex + 1);
        }
        else if (input.GetKeyDown(Key.Left))
        {
            ShowArena(ArenaIndex - 1);
        }

        for (var i = 0; i < NumberKeys.Length; i++)
        {
            if (input.GetKeyDown(NumberKeys[i]))
            {
                ShowArena(i);
            }
        }
    }

    protected override void Start()
    {
        LayOutChains();
        if (ArenaIndex < 0)
        {
            ShowArena(0);
        }
    }

    /// <summary>One row per kind from the far side of the board to the near one, each thing standing on the floor.</summary>
    private void LayOutChains()
    {
        var kinds = Config.TypeThingsConfigs;
        var firstRow = -((kinds.Count - 1) * RowSpacing * 0.5f) + 1f;
        for (var c = 0; c < kinds.Count; c++)
        {
            var grades = kinds[c].Things;
            var firstGrade = -((grades.Count - 1) * GradeSpacing * 0.5f) + 0.25f;
            for (var g = 0; g < grades.Count; g++)
            {
                if (grades[g] is not { } template)
                {
                    continue;
                }

                var thing = Stage.Instantiate(template, new Vector3(firstGrade + (g * GradeSpacing), 0f, firstRow + (c * RowSpacing)), Euler.ToQuaternion(kinds[c].MergeRotation), Transform);
                StandStill(thing);
                ThingCount++;
            }
        }
    }

    // A picture of the thing, not a thing: no body, no shapes, no rules, its lowest point on the floor.
    private void StandStill(SceneObject thing)
    {
        Stage.DestroyImmediate(thing.GetComponent<Thing>());
        foreach (var collider in thing.GetComponents<Collider>())
        {
            Stage.DestroyImmediate(collider);
        }

        Stage.DestroyImmediate(thing.GetComponent<RigidBody>());
        var lowest = float.PositiveInfinity;
        _meshes.Clear();
        thing.GetComponentsInChildren(_meshes);
        foreach (var mesh in _meshes)
        {
            var (centre, half) = mesh.WorldBounds();
            lowest = MathF.Min(lowest, centre.Y - half.Y);
        }

        if (float.IsFinite(lowest))
        {
            thing.Transform.Position -= new Vector3(0f, lowest, 0f);
        }
    }

    private Config Config => this.Required(_config);
}
