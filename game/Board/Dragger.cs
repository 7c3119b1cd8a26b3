using System.Numerics;
using Mergefall.Engine.Physics;
using Mergefall.Engine.Rendering;
using Mergefall.Engine.Scene;
using Mergefall.Game.Model;
using Mergefall.Game.Services;

namespace Mergefall.Game.Board;

/// <summary>
/// Lets the player pick a thing up, slide it over the board at the drag height and drop it, then asks the merge
/// rules whether it meets a twin. Every handler does nothing once the thing's physics body is gone.
/// </summary>
/// <remarks>The per-frame hold is one camera ray and one line–plane intersection; it allocates nothing.</remarks>
public sealed class Dragger : Component, IPointerHandler
{
    private Merger? _merger;
    private Thing? _thing;
    private RigidBody? _rigidbody;
    private Camera? _camera;
    private SoundEffects? _soundEffects;
    private MergeCoach? _mergeCoach;

    /// <param name="camera">The main camera, through which the held thing follows the pointer; without it the thing stays put.</param>
    /// <param name="soundEffects">Sounds the pick-up and the drop; optional.</param>
    /// <param name="mergeCoach">Told of the pick-up and the drop; optional.</param>
    public void Init(Merger merger, Config config, Thing thing, Camera? camera = null, SoundEffects? soundEffects = null, MergeCoach? mergeCoach = null)
    {
        _ = config;
        _thing = thing;
        _merger = merger;
        _camera = camera;
        _soundEffects = soundEffects;
        _mergeCoach = mergeCoach;
        _rigidbody = Object.GetComponent<RigidBody>();
    }

    /// <summary>Where the line through <paramref name="point"/> along <paramref name="direct"/> meets the plane.</summary>
    public static Vector3 GetIntersectWithLineAndPlane(Vector3 point, Vector3 direct, Vector3 planeNormal, Vector3 planePoint) =>
        BoardGeometry.IntersectLineAndPlane(point, direct, planeNormal, planePoint);

    public void OnPointerDown()
    {
        if (Body is not { } body || _thing is not { } thing)
        {
            return;
        }

        body.IsKinematic = true;
        _soundEffects?.PlayPickUp();
        _mergeCoach?.Lifted(thing);
    }

    public void OnPointerHeld()
    {
        if (Body is not { } body || _camera is not { IsDestroyed: false } camera)
        {
            return;
        }

        var ray = camera.ScreenPointToRay(Stage.Input.PointerPosition);
        var hit = GetIntersectWithLineAndPlane(ray.Origin, ray.Direction, BoardGeometry.BoardNormal, BoardGeometry.BoardPoint);

        // A ray parallel to the board meets it nowhere: the thing stays where it is rather than jumping to NaN.
        if (!BoardGeometry.IsFinite(hit))
        {
            return;
        }

        body.Position = BoardGeometry.DragPosition(hit);
    }

    public void OnPointerUp()
    {
        if (Body is not { } body || _thing is not { } thing || _merger is not { } merger)
        {
            return;
        }

        body.IsKinematic = false;
        _soundEffects?.PlayDrop();
        var merged = merger.Merge(thing);
        _mergeCoach?.Dropped(thing, merged);
    }

    private RigidBody? Body => _rigidbody is { IsDestroyed: false } body ? body : null;
}
