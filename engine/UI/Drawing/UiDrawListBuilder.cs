/*
 * Turns the canvases found on a stage's root objects into flat lists of draw commands and hit
 * targets in a single depth-first walk. Build sorts the canvases, refreshes each one and hands it
 * to Visit, which lays out an object, emits its components and then recurses into its children;
 * Emit and Add write the entries. The target lists and the time are fields set only for the
 * duration of a Build, so one builder must not run two builds at once. Either list may be null,
 * and layout still runs in full.
 */
using System.Numerics;
using Mergefall.Engine.Rendering;
using Mergefall.Engine.Scene;

namespace Mergefall.Engine.UI.Drawing;

/// <summary>
/// Walks the stage's canvases once: brings every rectangle up to date (layout controllers first, then the
/// children), and lists what to draw and what the pointer can hit, both in drawing order. Nothing is allocated
/// once the lists have grown to the interface's size.
/// </summary>
public sealed class UiDrawListBuilder
{
    private readonly List<Canvas> _canvases = [];
    private UiDrawList? _draw;
    private List<UiHitTarget>? _hits;
    private double _time;

    /// <summary>Lays out every active canvas of <paramref name="stage"/> and fills the lists that are given.</summary>
    public void Build(Stage stage, UiDrawList? draw, List<UiHitTarget>? hits)
    {
        _draw = draw;
        _hits = hits;
        draw?.Clear();
        hits?.Clear();
        _time = stage.Time.Time;
        CollectCanvases(stage);
        foreach (var canvas in _canvases)
        {
            canvas.Refresh();
            Visit(canvas.Object, clipped: false, clip: default);
        }

        _canvases.Clear();
        _draw = null;
        _hits = null;
    }

    /// <summary>
    /// Keeps the x and y axes and the translation (M41, M42) and drops everything that involves z.
    /// </summary>
    private static Matrix3x2 To2D(in Matrix4x4 m) => new(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42);

    private void CollectCanvases(Stage stage)
    {
        _canvases.Clear();
        var roots = stage.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            var root = roots[i];
            // Only a canvas on a root object is collected, so the sort order of one deeper in the
            // hierarchy has no effect here.
            if (!root.ActiveSelf || root.IsDestroyed || root.GetComponent<Canvas>() is not { Enabled: true } canvas)
            {
                continue;
            }

            // Stable insertion by sort order: equal orders keep the roots' order.
            var at = _canvases.Count;
            // The strict comparison stops behind equal orders: with 0 and 5 collected, another 0
            // moves past the 5 and lands at index 1, after the first 0.
            while (at > 0 && _canvases[at - 1].SortOrder > canvas.SortOrder)
            {
                at--;
            }

            _canvases.Insert(at, canvas);
        }
    }

    private void Visit(SceneObject obj, bool clipped, UiRect clip)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed)
        {
            return;
        }

        var components = obj.Components;
        RectTransform? rect = null;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is RectTransform r && !r.IsDestroyed)
            {
                rect = r;
                // The object's own rectangle is synced before its layout controllers run, and they
                // run before the recursion below syncs the children, so each level works from
                // finished values of the one above.
                r.Sync();
                break;
            }
        }

        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is ILayoutController controller && components[i] is { Enabled: true, IsDestroyed: false })
            {
                controller.UpdateLayout();
            }
        }

        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (!component.Enabled || component.IsDestroyed)
            {
                continue;
            }

            switch (component)
            {
                case Graphic graphic:
                    Emit(graphic, rect, clipped, clip);
                    break;
                case TrailRenderer trail when _draw is not null && trail.PointCount > 1:
                    // The reference points into the list's array, so it must be filled before the
                    // next Add, which may move the commands to a larger array. Fields not set here
                    // hold their defaults, because Clear zeroes the used slots.
                    ref var command = ref _draw.Add();
                    command.Kind = UiDrawKind.Trail;
                    command.Trail = trail;

                    // Points are screen pixels already; the parent's scale turns the width from canvas units into pixels.
                    var parent = trail.Transform.Parent;
                    command.Transform = parent is null ? Matrix3x2.Identity : To2D(parent.LocalToWorld);
                    command.Color = trail.Color;
                    command.Clipped = clipped;
                    command.Clip = clip;
                    break;
                case RectMask when rect is not null:
                    var bounds = rect.ScreenRect;
                    // Nested masks can only narrow the clip. It is passed by value, so the change
                    // reaches this object's later components and its children but not its
                    // siblings; a graphic listed before the mask on the same object keeps the
                    // outer clip.
                    clip = clipped ? clip.Intersect(bounds) : bounds;
                    clipped = true;
                    break;
            }
        }

        // Children follow the object's own components, which puts them later in both lists and so
        // on top of their parent.
        var transform = obj.Transform;
        for (var i = 0; i < transform.ChildCount; i++)
        {
            Visit(transform.GetChild(i).Object, clipped, clip);
        }
    }

    private void Emit(Graphic graphic, RectTransform? rect, bool clipped, UiRect clip)
    {
        var localRect = rect?.Rect ?? default;
        // Recorded before the alpha test below, so a fully transparent graphic can still be hit.
        if (graphic.RaycastTarget && _hits is not null)
        {
            _hits.Add(new UiHitTarget(graphic, clipped, clip));
        }

        if (_draw is null)
        {
            return;
        }

        var color = graphic.DrawColor;
        var image = graphic as Image;
        // An image with a shadow goes on even when its own colour is invisible. A label that stops
        // here loses its selection and caret commands too.
        if (color.W <= 0.001f && (image is null || !image.HasShadow))
        {
            return;
        }

        var matrix = To2D(graphic.Transform.LocalToWorld);
        var field = (graphic as Text)?.EditedBy;
        // The reference check limits the caret and selection to the label the focused field names
        // as its text component.
        var editing = field is { IsFocused: true, IsDestroyed: false } && ReferenceEquals(field.TextComponent, graphic);
        if (editing && field!.IsAllSelected)
        {
            // Selection, text and caret are added in that order, so the highlight lies behind the
            // characters and the caret over them.
            Add(UiDrawKind.Selection, graphic, matrix, localRect, field.SelectionColor, 0, clipped, clip);
        }

        Add(image is null ? UiDrawKind.Text : UiDrawKind.Image, graphic, matrix, localRect, color, 0, clipped, clip);

        // The caret blinks half a second on, half off, and stays on while the player is typing.
        if (editing && ((_time - field!.CaretMovedAt) % 1.0) < 0.5)
        {
            // With the caret last moved at 10.0, it is drawn at 10.3 (remainder 0.3), skipped at
            // 10.7 and drawn again at 11.2.
            Add(UiDrawKind.Caret, graphic, matrix, localRect, field.CaretColor, field.CaretIndex, clipped, clip);
        }
    }

    private void Add(UiDrawKind kind, Graphic graphic, in Matrix3x2 matrix, UiRect rect, Vector4 color, int index, bool clipped, UiRect clip)
    {
        // Callers must have checked that a draw list was given; Emit returns earlier when there is
        // none.
        ref var command = ref _draw!.Add();
        command.Kind = kind;
        command.Graphic = graphic;
        command.Transform = matrix;
        command.Rect = rect;
        command.Color = color;
        command.Index = index;
        command.Clipped = clipped;
        command.Clip = clip;
    }
}
