using System.Numerics;
using Mergefall.Engine.Scene;

namespace Mergefall.Engine.UI;

/// <summary>
/// The root of a screen-space interface layer. The canvas sits on a root object; it keeps that object centred on
/// the screen and scaled by <see cref="ScaleFactor"/>, so the world coordinates of every widget under it are
/// screen pixels (origin bottom-left, y up) while the widgets themselves are laid out in canvas units.
/// </summary>
/// <remarks>
/// Canvases are drawn after the 3D world, in ascending <see cref="SortOrder"/> and then in the order of the
/// stage's roots; within a canvas, children are drawn in hierarchy order, later siblings on top.
/// </remarks>
public sealed class Canvas : Component
{
    /// <summary>The screen size, in pixels, the layout is authored for.</summary>
    [Setting]
    [SettingRange(1, 16384)]
    public Vector2 ReferenceResolution { get; set => field = SettingGuard.NotNegative(value); } = new(1080, 1920);

    [Setting]
    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.Expand;

    /// <summary>For <see cref="CanvasScaleMode.MatchWidthOrHeight"/>: 0 fits the width, 1 the height.</summary>
    [Setting]
    [SettingRange(0, 1)]
    public float MatchWidthOrHeight { get; set => field = SettingGuard.Within(value, 0f, 1f); } = 0.5f;

    /// <summary>Canvases with a higher order are drawn later, on top.</summary>
    [Setting]
    public int SortOrder { get; set; }

    private RectTransform? _rect;

    /// <summary>The screen size in pixels: the stage's input, or the reference resolution on a template.</summary>
    public Vector2 ScreenSize
    {
        get
        {
            var input = IsOnStage ? Stage.Input : null;
            return input is null ? ReferenceResolution : new Vector2(input.ScreenWidth, input.ScreenHeight);
        }
    }

    /// <summary>Screen pixels per canvas unit.</summary>
    public float ScaleFactor => ComputeScaleFactor(ScreenSize);

    /// <summary>The canvas's own size in canvas units: the screen divided by the scale factor.</summary>
    public Vector2 Size => ScreenSize / ScaleFactor;

    public RectTransform RectTransform => _rect ??= Object.GetComponent<RectTransform>() ?? Object.AddComponent<RectTransform>();

    public float ComputeScaleFactor(Vector2 screen)
    {
        var reference = Vector2.Max(ReferenceResolution, Vector2.One);
        var ratio = screen / reference;
        var scale = ScaleMode switch
        {
            CanvasScaleMode.ConstantPixelSize => 1f,
            CanvasScaleMode.Expand => MathF.Min(ratio.X, ratio.Y),
            _ => MathF.Exp(float.Lerp(MathF.Log(ratio.X), MathF.Log(ratio.Y), MatchWidthOrHeight)),
        };
        return scale > 1e-6f && float.IsFinite(scale) ? scale : 1f;
    }

    /// <summary>A screen point in the canvas object's local space (canvas units from the screen centre).</summary>
    public Vector2 ScreenToCanvas(Vector2 screen) => (screen - (ScreenSize * 0.5f)) / ScaleFactor;

    public Vector2 CanvasToScreen(Vector2 canvas) => (canvas * ScaleFactor) + (ScreenSize * 0.5f);

    protected internal override void OnCreated()
    {
        _ = RectTransform;
        Refresh();
    }

    /// <summary>Places a root canvas on the screen for the current screen size; called before layout and drawing.</summary>
    public void Refresh()
    {
        if (Transform.Parent is not null)
        {
            return;
        }

        var screen = ScreenSize;
        var scale = ComputeScaleFactor(screen);
        var position = new Vector3(screen.X * 0.5f, screen.Y * 0.5f, 0f);
        if (Transform.LocalPosition != position)
        {
            Transform.LocalPosition = position;
        }

        var scale3 = new Vector3(scale, scale, scale);
        if (Transform.LocalScale != scale3)
        {
            Transform.LocalScale = scale3;
        }

        if (Transform.LocalRotation != Quaternion.Identity)
        {
            Transform.LocalRotation = Quaternion.Identity;
        }
    }
}
