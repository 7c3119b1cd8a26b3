using System.Numerics;
using Mergefall.Engine.Physics;
using Mergefall.Engine.Routines;
using Mergefall.Engine.Scene;
using Mergefall.Engine.Tweening;
using Mergefall.Game.Model;
using Mergefall.Game.UI;

namespace Mergefall.Game.Board;

/// <summary>
/// One mergeable object on the board: its category and grade, the two-leg flight to a merge point, and the routine
/// by which it leaves the board (hanging, flying into its mission icon, shrinking, being paid for).
/// </summary>
public class Thing : Component
{
    private IBoard? _board;
    public int CategoryIndex;
    public int GradeIndex;
    private RigidBody? _rigidbody;
    private Dragger? _dragger;
    private Sequence _sequence;
    private Collider[] _colliders = [];
    private Config? _config;
    private float _radius = -1f;

    /// <summary>
    /// True from the moment a merge flight starts. Such a thing is never chosen as a twin again, so it cannot be sent
    /// on a second flight and vanish from under the merge that claimed it.
    /// </summary>
    public bool IsMerging { get; private set; }

    /// <summary>
    /// The radius of a ball about the thing's origin that holds its collision shapes, measured when it is made (on a
    /// template, when first asked); things spawned farther apart than their radii do not start inside each other.
    /// </summary>
    public float Radius => _radius >= 0f ? _radius : _radius = MeasureRadius(Object.GetComponents<Collider>());

    /// <summary>The physics body while the thing is on the board under physics; null once it merges or hangs.</summary>
    public RigidBody? Body => _rigidbody is { IsDestroyed: false } body ? body : null;

    public void Init(int typeIndex, int gradeIndex, IBoard board, Config config)
    {
        _config = config;
        _board = board;
        CategoryIndex = typeIndex;
        GradeIndex = gradeIndex;
        _rigidbody = Object.GetComponent<RigidBody>();
        _dragger = Object.GetComponent<Dragger>();
        _colliders = Object.GetComponents<Collider>();
        _radius = MeasureRadius(_colliders);
    }

    /// <summary>
    /// Gives up physics and input, then flies to <paramref name="point1"/> while turning to the category's merge
    /// rotation, then on to <paramref name="point2"/>; <paramref name="action"/> runs on arrival.
    /// </summary>
    public void MoveToMerge(Vector3 point1, Vector3 point2, Action? action)
    {
        var tweens = Stage.Tweens;
        var timing = Config.MergeTimeConfig;
        IsMerging = true;
        _sequence = tweens.Sequence().SetOwner(this);
        foreach (var collider in _colliders)
        {
            Stage.DestroyImmediate(collider);
        }

        if (_rigidbody is not null)
        {
            tweens.KillTweensOf(_rigidbody, complete: false);
        }

        Stage.DestroyImmediate(_dragger);
        Stage.DestroyImmediate(_rigidbody);
        _rigidbody = null;

        var rotation = Config.TypeThingsConfigs[CategoryIndex].MergeRotation;
        _sequence.Append(tweens.Move(Transform, point1, timing.MoveUpDuration).SetEase(timing.MoveUpEasy));
        _sequence.Join(tweens.Rotate(Transform, rotation, timing.MoveUpDuration));
        _sequence.Append(tweens.Move(Transform, point2, timing.MoveToCenterDuration).SetEase(timing.MoveToCenterEasy).OnComplete(action));
    }

    /// <summary>Starts the leaving routine; 0 for a thing consumed by a merge, 1.5 s for a new top-grade thing.</summary>
    public void DestroyThing(float time = 0)
    {
        StartRoutine(DestroyThingCoroutine(time));
    }

    public IEnumerator<Wait> DestroyThingCoroutine(float time)
    {
        var multiplier = 1;
        if (time > 0)
        {
            Stage.DestroyImmediate(_rigidbody);
            _rigidbody = null;
            yield return new Wait(Config.MergeTimeConfig.DurationBetweenMergeAndScale);
            StartExit(() => multiplier = 2);
        }

        yield return new Wait(time);

        Board.ThingLeft(this, multiplier);
        Stage.Destroy(Object);
    }

    /// <summary>The flight into the first open mission icon of the category, if there is one, and the shrink.</summary>
    private void StartExit(Action doublePayout)
    {
        var tweens = Stage.Tweens;
        var timing = Config.MergeTimeConfig;
        var icon = FindOpenIcon();
        if (icon is not null)
        {
            var trail = Config.LevelAssets.MissionTrailParticle;
            if (trail is not null)
            {
                Stage.Instantiate(trail, Transform.Position, trail.Transform.LocalRotation, Transform);
            }

            tweens.Move(Transform, icon.WorldPos, timing.DurationMoveToMissions).OnComplete(() =>
            {
                icon.Merge(CategoryIndex);
                if (icon.IsComplete)
                {
                    doublePayout();
                }
            });
        }

        tweens.Scale(Transform, Vector3.Zero, timing.ScaleDuration).SetEase(timing.ScaleEasy);
    }

    private static float MeasureRadius(Collider[] colliders)
    {
        var radius = 0f;
        foreach (var collider in colliders)
        {
            radius = MathF.Max(radius, collider.BoundingRadius);
        }

        return radius;
    }

    private MissionIcon? FindOpenIcon()
    {
        foreach (var icon in Board.MissionIcons)
        {
            if (!icon.IsComplete && icon.CategoryIndex == CategoryIndex)
            {
                return icon;
            }
        }

        return null;
    }

    private Config Config => this.Required(_config);

    private IBoard Board => this.Required(_board);
}
