using System.Numerics;
using Mergefall.Engine.Rendering;
using Mergefall.Engine.Scene;

namespace Mergefall.Game.Board;

/// <summary>
/// Flat rings round things at their middle height, wider than the thing so the camera sees them all round it,
/// and one wide circle on the board round a held thing that shows how far a merge reaches. The owner places this frame's rings between <see cref="Begin"/> and <see cref="End"/>; rings are made
/// on <see cref="Reserve"/> and reused, so a frame that places no more than were reserved allocates nothing.
/// </summary>
public sealed class TwinRings
{
    /// <summary>Under a twin the held thing would merge with if let go now.</summary>
    public static readonly Vector4 InReachColor = new(1f, 0.82f, 0.15f, 1f);

    /// <summary>Under a twin of the held thing that is too far away.</summary>
    public static readonly Vector4 OutOfReachColor = new(1f, 1f, 1f, 0.6f);

    public static readonly Vector4 ReachCircleColor = new(1f, 1f, 1f, 0.4f);

    private const float Lift = 0.03f;
    private const float Margin = 0.4f;
    private const float Thickness = 0.14f;
    private const float CircleThickness = 0.07f;

    private readonly Transform _parent;
    private readonly List<MeshRenderer> _rings = [];
    private readonly List<Thing> _ringed = [];
    private readonly MeshRenderer _circle;
    private int _shown;
    private int _placed;
    private bool _circlePlaced;

    public TwinRings(Transform parent)
    {
        _parent = parent;
        _circle = NewRenderer("ReachCircle", new Vector3(2f * BoardGeometry.MergeDistance, CircleThickness, 2f * BoardGeometry.MergeDistance), 72);
        _circle.Color = ReachCircleColor;
    }

    /// <summary>The things ringed in the last frame, in the order they were placed.</summary>
    public IReadOnlyList<Thing> Ringed => _ringed;

    /// <summary>The colour of the ring under <paramref name="thing"/> in the last frame, or null when it has none.</summary>
    public Vector4? ColorOf(Thing thing)
    {
        var index = _ringed.IndexOf(thing);
        return index < 0 ? null : _rings[index].Color;
    }

    public bool ShowsReachCircle => _circle.Object.ActiveSelf;

    /// <summary>Makes rings, and room to list them, until <paramref name="count"/> can show at once.</summary>
    public void Reserve(int count)
    {
        while (_rings.Count < count)
        {
            _rings.Add(NewRenderer("TwinRing", new Vector3(1f, Thickness, 1f), 40));
        }

        _ringed.Capacity = Math.Max(_ringed.Capacity, count);
    }

    public void Begin()
    {
        _ringed.Clear();
        _placed = 0;
        _circlePlaced = false;
    }

    /// <summary>A ring round the middle of <paramref name="thing"/>, <paramref name="grow"/> times its own width.</summary>
    public void Ring(Thing thing, Vector4 color, float grow = 1f)
    {
        if (_placed == _rings.Count)
        {
            // More twins than were reserved at the press (new ones merged meanwhile): rare, so grow.
            Reserve(_placed + 4);
        }

        var (middle, width) = Girth(thing);
        var ring = _rings[_placed++];
        ring.Color = color;
        ring.Transform.Position = middle;
        ring.Transform.LocalScale = new Vector3(width * grow, 1f, width * grow);
        SetActive(ring.Object, true);
        _ringed.Add(thing);
    }

    /// <summary>The circle of merge reach, on the board under <paramref name="centre"/>.</summary>
    public void ReachCircle(Vector3 centre)
    {
        _circle.Transform.Position = new Vector3(centre.X, BoardGeometry.BoardPoint.Y + Lift, centre.Z);
        SetActive(_circle.Object, true);
        _circlePlaced = true;
    }

    /// <summary>Hides every ring not placed since <see cref="Begin"/>.</summary>
    public void End()
    {
        for (var i = _placed; i < _shown; i++)
        {
            SetActive(_rings[i].Object, false);
        }

        _shown = _placed;
        if (!_circlePlaced)
        {
            SetActive(_circle.Object, false);
        }
    }

    public void Clear()
    {
        Begin();
        End();
    }

    /// <summary>The middle of a thing's body and how wide a ring round it is.</summary>
    private static (Vector3 Middle, float Width) Girth(Thing thing)
    {
        if (thing.Object.GetComponent<MeshRenderer>() is { } renderer)
        {
            var (centre, half) = renderer.WorldBounds();
            return (centre, (2f * MathF.Max(half.X, half.Z)) + Margin);
        }

        return (thing.Transform.Position, 1f + Margin);
    }

    private static void SetActive(SceneObject obj, bool active)
    {
        if (obj.ActiveSelf != active)
        {
            obj.SetActive(active);
        }
    }

    private MeshRenderer NewRenderer(string name, Vector3 size, int segments)
    {
        var obj = _parent.Object.Stage!.CreateObject(name, _parent);
        obj.SetActive(false);
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Shape = MeshShape.Torus;
        renderer.Size = size;
        renderer.Segments = segments;
        renderer.CastsShadow = false;
        return renderer;
    }
}
