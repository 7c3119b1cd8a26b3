using System.Numerics;
using Mergefall.Engine.Scene;

namespace Mergefall.Engine.Rendering;

/// <summary>
/// A camera on its object's transform. It looks along its local −z axis; its local +x is screen-right and +y
/// screen-up. Screen points are pixels of the game view with the origin bottom-left and y up, the engine's
/// convention; the view size is the input's screen size.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees (perspective cameras).</summary>
    [Setting]
    [SettingRange(1, 179)]
    public float FieldOfView { get; set => field = SettingGuard.Within(value, 1f, 179f); } = 50f;

    [Setting]
    [SettingRange(0.001, 1000)]
    public float NearPlane { get; set => field = SettingGuard.Positive(value); } = 0.1f;

    [Setting]
    [SettingRange(0.01, 100000)]
    public float FarPlane { get; set => field = SettingGuard.Positive(value); } = 200f;

    [Setting]
    public bool Orthographic { get; set; }

    /// <summary>Half the view height in world units (orthographic cameras).</summary>
    [Setting]
    [SettingRange(0.001, 10000)]
    public float OrthographicSize { get; set => field = SettingGuard.NotNegative(value); } = 5f;

    /// <summary>Colour the view is cleared to, r g b a in 0..1.</summary>
    [Setting]
    public Vector4 Background { get; set; } = new(0.53f, 0.75f, 0.92f, 1f);

    public Vector2 ScreenSize
    {
        get
        {
            var input = IsOnStage ? Stage.Input : null;
            return input is null ? new Vector2(1080, 1920) : new Vector2(input.ScreenWidth, input.ScreenHeight);
        }
    }

    public float Aspect => ScreenSize.X / ScreenSize.Y;

    /// <summary>The direction the camera looks in, world space.</summary>
    public Vector3 ViewDirection => -Transform.Forward;

    public Matrix4x4 ViewMatrix
    {
        get
        {
            var position = Transform.Position;
            return Matrix4x4.CreateLookAt(position, position + ViewDirection, Transform.Up);
        }
    }

    public Matrix4x4 ProjectionMatrix => Orthographic
        ? Matrix4x4.CreateOrthographic(OrthographicSize * 2f * Aspect, OrthographicSize * 2f, NearPlane, FarPlane)
        : Matrix4x4.CreatePerspectiveFieldOfView(FieldOfView * MathF.PI / 180f, Aspect, NearPlane, FarPlane);

    /// <summary>
    /// The scene's main camera: the first camera on an object tagged "MainCamera", else the first camera, in the
    /// scene's order (active or not). The stage keeps its cameras as they join it, so this searches no objects.
    /// </summary>
    public static Camera? FindMain(Stage stage)
    {
        ArgumentNullException.ThrowIfNull(stage);
        return Cameras(stage).Main();
    }

    protected internal override void OnCreated() => Cameras(Stage).Add(this);

    protected internal override void OnDestroyed() => Cameras(Stage).Remove(this);

    private static StageCameras Cameras(Stage stage) => stage.Feature(static _ => new StageCameras());

    /// <summary>Turns the camera so that it looks at <paramref name="target"/> with world up as close to +y as possible.</summary>
    public void LookAt(Vector3 target)
    {
        var forward = Vector3.Normalize(target - Transform.Position);
        var view = Matrix4x4.CreateLookAt(Transform.Position, target, MathF.Abs(forward.Y) > 0.999f ? Vector3.UnitZ : Vector3.UnitY);
        Matrix4x4.Invert(view, out var world);
        Transform.Rotation = Quaternion.CreateFromRotationMatrix(world);
    }

    /// <summary>The ray from the camera through a screen point (pixels, bottom-left origin).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var near = Unproject(screen, 0f);
        var far = Unproject(screen, 1f);
        return new Ray(near, Vector3.Normalize(far - near));
    }

    /// <summary>
    /// The world point at <paramref name="screen"/>.Z world units in front of the camera under a screen point; a
    /// depth of 0 gives the point on the camera's own plane.
    /// </summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        if (Orthographic)
        {
            // Straight from the view's extent rather than through an inverted matrix, so a camera of one world
            // unit per pixel maps whole pixels to whole units exactly.
            var size = ScreenSize;
            var unitsPerPixel = OrthographicSize * 2f / size.Y;
            var right = (screen.X - (size.X * 0.5f)) * unitsPerPixel;
            var up = (screen.Y - (size.Y * 0.5f)) * unitsPerPixel;
            return Transform.Position + (Transform.Right * right) + (Transform.Up * up) + (ViewDirection * screen.Z);
        }

        var ray = ScreenPointToRay(new Vector2(screen.X, screen.Y));
        var cos = Vector3.Dot(ray.Direction, ViewDirection);
        return Transform.Position + (ray.Direction * (screen.Z / cos));
    }

    /// <summary>Screen pixels (bottom-left origin) of a world point; Z is its depth in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), ViewMatrix * ProjectionMatrix);
        var w = MathF.Abs(clip.W) < 1e-12f ? 1e-12f : clip.W;
        var size = ScreenSize;
        var depth = Vector3.Dot(world - Transform.Position, ViewDirection);
        return new Vector3(((clip.X / w) + 1f) * 0.5f * size.X, ((clip.Y / w) + 1f) * 0.5f * size.Y, depth);
    }

    private Vector3 Unproject(Vector2 screen, float ndcDepth)
    {
        var size = ScreenSize;
        var ndc = new Vector4((screen.X / size.X * 2f) - 1f, (screen.Y / size.Y * 2f) - 1f, ndcDepth, 1f);
        Matrix4x4.Invert(ViewMatrix * ProjectionMatrix, out var inverse);
        var world = Vector4.Transform(ndc, inverse);
        return new Vector3(world.X, world.Y, world.Z) / world.W;
    }
}
