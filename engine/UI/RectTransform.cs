using System.Numerics;
using Mergefall.Engine.Rendering;
using Mergefall.Engine.Scene;

namespace Mergefall.Engine.UI;

/// <summary>
/// The layout rectangle of a widget, laid over its object's ordinary <see cref="Scene.Transform"/>.
/// </summary>
/// <remarks>
/// <para>The rectangle is placed by anchors (fractions of the parent rectangle), a pivot (a fraction of its own
/// rectangle), an anchored position (the pivot's offset from the anchor point, in the parent's units) and a size
/// delta (the size beyond what the anchors span). The transform's local position is the pivot, so local scale and
/// rotation act about the pivot and tweens of the transform animate the widget like any object.</para>
/// <para><see cref="Scene.Transform.LocalPosition"/> and <see cref="AnchoredPosition"/> stay consistent both ways: a
/// move of the transform from outside (a tween, a world position set, a re-parenting that keeps the world pose) is
/// read back into the anchored position, and a change of the parent's size or of the anchors re-places the transform
/// so that the anchored position is kept. The reconciliation runs lazily, whenever the rectangle is read and once
/// per frame from the canvas down.</para>
/// </remarks>
public sealed class RectTransform : Component
{
    [Setting]
    private Vector2 _anchorMin = new(0.5f, 0.5f);

    [Setting]
    private Vector2 _anchorMax = new(0.5f, 0.5f);

    [Setting]
    private Vector2 _pivot = new(0.5f, 0.5f);

    [Setting]
    [SettingRange(-100000, 100000)]
    private Vector2 _sizeDelta = new(100f, 100f);

    [Setting]
    [SettingRange(-100000, 100000)]
    private Vector2 _anchoredPosition;

    /// <summary>The local x, y this component last wrote to the transform; anything else was a move from outside.</summary>
    [Setting]
    private Vector2 _placedAt;

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set
        {
            Sync();
            _anchorMin = value;
            Place();
        }
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set
        {
            Sync();
            _anchorMax = value;
            Place();
        }
    }

    public Vector2 Pivot
    {
        get => _pivot;
        set
        {
            Sync();
            _pivot = value;
            Place();
        }
    }

    /// <summary>The size beyond the span of the anchors; the plain size when both anchors coincide.</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set
        {
            Sync();
            _sizeDelta = value;
            Place();
        }
    }

    /// <summary>The pivot's offset from the anchor reference point, in the parent's units.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            Sync();
            return _anchoredPosition;
        }
        set
        {
            Sync();
            _anchoredPosition = value;
            Place();
        }
    }

    /// <summary>The lower-left corner's offset from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - (_sizeDelta * _pivot);
        set
        {
            var offsetMax = OffsetMax;
            _sizeDelta = offsetMax - value;
            AnchoredPosition = value + (_sizeDelta * _pivot);
        }
    }

    /// <summary>The upper-right corner's offset from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + (_sizeDelta * (Vector2.One - _pivot));
        set
        {
            var offsetMin = OffsetMin;
            _sizeDelta = value - offsetMin;
            AnchoredPosition = offsetMin + (_sizeDelta * _pivot);
        }
    }

    /// <summary>The rectangle's size in its own units; setting it keeps the anchors and changes the size delta.</summary>
    public Vector2 Size
    {
        get
        {
            var canvas = RootCanvas;
            if (canvas is not null)
            {
                return canvas.Size;
            }

            return (ParentSize * (_anchorMax - _anchorMin)) + _sizeDelta;
        }
        set => SizeDelta = value - (ParentSize * (_anchorMax - _anchorMin));
    }

    /// <summary>The rectangle in its own local space: the pivot is at the origin.</summary>
    public UiRect Rect
    {
        get
        {
            var size = Size;
            var pivot = RootCanvas is null ? _pivot : new Vector2(0.5f, 0.5f);
            return new UiRect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>The pivot in screen pixels (the world position of an interface object).</summary>
    public Vector2 ScreenPosition
    {
        get
        {
            SyncUpwards();
            var position = Transform.Position;
            return new Vector2(position.X, position.Y);
        }
    }

    /// <summary>The axis-aligned bounds of the rectangle on the screen, in pixels.</summary>
    public UiRect ScreenRect
    {
        get
        {
            Span<Vector3> corners = stackalloc Vector3[4];
            GetWorldCorners(corners);
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            foreach (var corner in corners)
            {
                var c = new Vector2(corner.X, corner.Y);
                min = Vector2.Min(min, c);
                max = Vector2.Max(max, c);
            }

            return UiRect.FromMinMax(min, max);
        }
    }

    private Canvas? RootCanvas => Transform.Parent is null ? Object.GetComponent<Canvas>() : null;

    private RectTransform? ParentRect => Transform.Parent?.Object.GetComponent<RectTransform>();

    private Vector2 ParentSize => ParentRect?.Size ?? Vector2.Zero;

    /// <summary>Sets both anchors at once (a stretch when they differ), keeping the anchored position and size delta.</summary>
    public void SetAnchors(Vector2 min, Vector2 max)
    {
        Sync();
        _anchorMin = min;
        _anchorMax = max;
        Place();
    }

    /// <summary>Fills the parent, leaving the given margins in the parent's units.</summary>
    public void Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        SetAnchors(Vector2.Zero, Vector2.One);
        OffsetMin = new Vector2(left, bottom);
        OffsetMax = new Vector2(-right, -top);
    }

    /// <summary>The world positions (screen pixels) of the corners: lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4)
        {
            throw new ArgumentException("Four corners are needed.", nameof(corners));
        }

        SyncUpwards();
        var rect = Rect;
        var matrix = Transform.LocalToWorld;
        corners[0] = Vector3.Transform(new Vector3(rect.X, rect.Y, 0), matrix);
        corners[1] = Vector3.Transform(new Vector3(rect.X, rect.YMax, 0), matrix);
        corners[2] = Vector3.Transform(new Vector3(rect.XMax, rect.YMax, 0), matrix);
        corners[3] = Vector3.Transform(new Vector3(rect.XMax, rect.Y, 0), matrix);
    }

    /// <summary>A screen point in this rectangle's local space (the same space as <see cref="Rect"/>).</summary>
    public Vector2 ScreenToLocal(Vector2 screen)
    {
        SyncUpwards();
        var local = Vector3.Transform(new Vector3(screen, 0), Transform.WorldToLocal);
        return new Vector2(local.X, local.Y);
    }

    public bool ContainsScreenPoint(Vector2 screen) => Rect.Contains(ScreenToLocal(screen));

    /// <summary>
    /// The 3D world point under this widget's pivot, <paramref name="depth"/> world units in front of
    /// <paramref name="camera"/>; for things that fly to a HUD element.
    /// </summary>
    public Vector3 WorldPointThrough(Camera camera, float depth)
    {
        var screen = ScreenPosition;
        return camera.ScreenToWorldPoint(new Vector3(screen, depth));
    }

    /// <summary>
    /// Reconciles the transform with the layout: reads a move from outside back into the anchored position, then
    /// puts the pivot where the anchors and the anchored position say.
    /// </summary>
    public void Sync()
    {
        if (RootCanvas is not null)
        {
            return;
        }

        var local = Transform.LocalPosition;
        var current = new Vector2(local.X, local.Y);
        var reference = AnchorReference();
        if (current != _placedAt)
        {
            _anchoredPosition = current - reference;
            _placedAt = current;
            return;
        }

        Place(reference);
    }

    internal void SyncUpwards()
    {
        ParentRect?.SyncUpwards();
        Sync();
    }

    private void Place() => Place(AnchorReference());

    private void Place(Vector2 reference)
    {
        var target = reference + _anchoredPosition;
        var local = Transform.LocalPosition;
        if (local.X != target.X || local.Y != target.Y)
        {
            Transform.LocalPosition = new Vector3(target, local.Z);
        }

        _placedAt = target;
    }

    private Vector2 AnchorReference()
    {
        var parent = ParentRect;
        if (parent is null)
        {
            return Vector2.Zero;
        }

        var parentRect = parent.Rect;
        var anchor = Vector2.Lerp(_anchorMin, _anchorMax, _pivot);
        return parentRect.PointAt(anchor);
    }
}
