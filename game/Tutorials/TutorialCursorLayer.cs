using System.Numerics;
using Mergefall.Engine.Rendering;
using Mergefall.Engine.Scene;
using Mergefall.Engine.UI;

namespace Mergefall.Game.Tutorials;

/// <summary>
/// The cursor tutorial as the game scene carries it: its own canvas over the HUD, the hand picture with its tap
/// marker and two trails, the sweep's arrows, and the waypoints of every gesture, in canvas units on a portrait
/// layout whose origin is the screen's centre (the hand's resting place lies a little below it).
/// </summary>
public static class TutorialCursorLayer
{
    public static readonly Vector2 ReferenceResolution = new(1080f, 1920f);

    /// <summary>Drawn under the HUD canvas, so popups and the shop cover the hand rather than the other way round.</summary>
    public const int SortOrder = -10;

    public static readonly Vector3[] InfinitiveMotion = FigureEight(TutorialCursor.LapStart, 300f, 130f, 12);
    public static readonly Vector3[] DownMotion = [new(0f, 120f, 0f), new(0f, -420f, 0f)];
    public static readonly Vector3[] UpMotion = [new(0f, -480f, 0f), new(0f, 60f, 0f)];
    public static readonly Vector3[] RightMotion = [new(-280f, -300f, 0f), new(280f, -300f, 0f)];
    public static readonly Vector3[] LeftMotion = [new(280f, -300f, 0f), new(-280f, -300f, 0f)];
    public static readonly Vector3[] RightLeftMotion = [new(260f, -330f, 0f), new(-260f, -330f, 0f), new(0f, -330f, 0f)];

    /// <summary>Makes the layer on <paramref name="stage"/>; the container's set-up hands it its services.</summary>
    public static TutorialCursor Create(Stage stage)
    {
        ArgumentNullException.ThrowIfNull(stage);
        return stage.Instantiate(BuildTemplate()).GetComponent<TutorialCursor>()!;
    }

    public static SceneObject BuildTemplate()
    {
        var root = new SceneObject("TutorialCursor");
        root.AddComponent<RectTransform>();
        var canvas = root.AddComponent<Canvas>();
        canvas.ReferenceResolution = ReferenceResolution;
        canvas.ScaleMode = CanvasScaleMode.Expand;
        canvas.SortOrder = SortOrder;
        var tutorial = root.AddComponent<TutorialCursor>();

        var arrows = new SceneObject[2];
        for (var i = 0; i < arrows.Length; i++)
        {
            var side = i == 0 ? 1f : -1f;
            var arrow = UiBuilder.Shape(root, i == 0 ? "ArrowRight" : "ArrowLeft", ImageShape.Arrow, new Vector2(150f, 110f), new Vector4(1f, 1f, 1f, 0.95f), new Vector2(side * 250f, -150f));
            arrow.ShadowColor = new Vector4(0f, 0f, 0f, 0.3f);
            arrow.Transform.LocalEulerAngles = new Vector3(0f, 0f, i == 0 ? 0f : 180f);
            arrow.Object.SetActive(false);
            arrows[i] = arrow.Object;
        }

        var hand = UiBuilder.Child(root, "Hand", Vector2.Zero);
        hand.Transform.LocalPosition = TutorialCursor.RestPosition;

        var marker = UiBuilder.Shape(hand, "Click", ImageShape.Ring, new Vector2(120f, 120f), new Vector4(1f, 1f, 1f, 0.9f));
        marker.Thickness = 12f;
        var glow = UiBuilder.Shape(marker.Object, "Glow", ImageShape.Circle, new Vector2(84f, 84f), new Vector4(1f, 1f, 1f, 0.35f));
        glow.RaycastTarget = false;
        marker.Object.SetActive(false);

        var trailInfinitive = Trail(hand, "TrailInfinitive", 1.1f, 30f);
        var trailUpDown = Trail(hand, "TrailUpDown", 0.45f, 40f);
        HandPicture.Build(hand, scale: 0.8f);

        tutorial.handCursor = hand.Transform;
        tutorial.arrows = arrows;
        tutorial.click = marker;
        tutorial.trailInfinitive = trailInfinitive;
        tutorial.trailUpDown = trailUpDown;
        tutorial.infinitiveMotion = InfinitiveMotion;
        tutorial.downMotion = DownMotion;
        tutorial.upMotion = UpMotion;
        tutorial.rightMotion = RightMotion;
        tutorial.leftMotion = LeftMotion;
        tutorial.rightLeftMotion = RightLeftMotion;
        return root;
    }

    private static TrailRenderer Trail(SceneObject hand, string name, float seconds, float width)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(hand.Transform, keepWorldPose: false);
        obj.SetActive(false);
        var trail = obj.AddComponent<TrailRenderer>();
        trail.Time = seconds;
        trail.Width = width;
        trail.EndWidth = 0f;
        trail.Color = new Vector4(1f, 1f, 1f, 0.85f);
        trail.EndColor = new Vector4(1f, 1f, 1f, 0f);
        trail.MinVertexDistance = 4f;
        trail.MaxPoints = 160;
        return trail;
    }

    /// <summary>A figure eight through <paramref name="centre"/>, which is also its first and last point.</summary>
    private static Vector3[] FigureEight(Vector3 centre, float halfWidth, float halfHeight, int points)
    {
        var path = new Vector3[points];
        for (var i = 1; i <= points; i++)
        {
            var t = 2f * MathF.PI * i / points;
            path[i - 1] = centre + new Vector3(halfWidth * MathF.Sin(t), halfHeight * MathF.Sin(2f * t), 0f);
        }

        path[^1] = centre;
        return path;
    }
}
