using System.Numerics;
using Mergefall.Engine.Rendering;
using Mergefall.Engine.Scene;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Mergefall.Engine.Raylib;

public sealed partial class SceneRenderer
{
    private const float IconFieldOfView = 28f;
    private static readonly Vector3 IconViewDirection = Vector3.Normalize(new Vector3(0.25f, 0.45f, 1f));

    private readonly List<(MeshData Data, Matrix4x4 World)> _iconParts = [];

    /// <summary>Binds the view's target again while the host draws into it, so an icon drawn meanwhile can hand it back.</summary>
    internal Action? Resume { get; set; }

    /// <summary>
    /// Draws the meshes of an object tree (a template or a live object) into a new square texture with a
    /// transparent background, framed to fit and seen from the front and a little above and to the right.
    /// The texture is upright (first row at the top) and belongs to the caller, who unloads it with
    /// <c>Raylib.UnloadTexture</c>. It is drawn at twice the size and scaled down, for smooth edges. Needs an
    /// open window; may be called from updates or from an overlay drawer.
    /// </summary>
    public Texture2D RenderToTexture(SceneObject template, int size, DirectionalLight? light = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 1);
        EnsureLoaded();
        Stats.Reset();
        BeginCollect();
        Collect(template, collectEffects: false);

        var target = RL.LoadRenderTexture(size * 2, size * 2);
        RL.BeginTextureMode(target);
        RL.ClearBackground(new Color(0, 0, 0, 0));
        if (Stats.MeshObjects > 0)
        {
            var (centre, distance, depth) = FitIcon(template);
            var eye = centre + (IconViewDirection * distance);
            Rlgl.SetClipPlanes(MathF.Max(0.01f, (distance - depth) * 0.5f), distance + (depth * 2f));
            RL.BeginMode3D(new Camera3D(eye, centre, Vector3.UnitY, IconFieldOfView, CameraProjection.Perspective));
            BeginSceneBlending();
            SetLight(light, eye);
            DrawMeshes(transparent: false);
            DrawMeshes(transparent: true);
            RL.EndMode3D();
            Rlgl.SetBlendMode(BlendMode.Alpha);
        }

        RL.EndTextureMode();
        var image = RL.LoadImageFromTexture(target.Texture);
        RL.UnloadRenderTexture(target);
        RL.ImageFlipVertical(ref image);
        RL.ImageResize(ref image, size, size);
        var texture = RL.LoadTextureFromImage(image);
        RL.UnloadImage(image);
        RL.SetTextureFilter(texture, TextureFilter.Bilinear);
        Resume?.Invoke();

        return texture;
    }

    /// <summary>
    /// Draws an object tree as <see cref="RenderToTexture"/> does and writes it to a PNG file, transparency and
    /// all; false when the file cannot be written. Needs an open window.
    /// </summary>
    public bool ExportIcon(SceneObject template, int size, string path, DirectionalLight? light = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var texture = RenderToTexture(template, size, light);
        var image = RL.LoadImageFromTexture(texture);
        RL.UnloadTexture(texture);
        var saved = RL.ExportImage(image, path);
        RL.UnloadImage(image);
        return saved;
    }

    /// <summary>
    /// Where the icon camera looks and how far back it stands so that every vertex of the tree's meshes falls
    /// inside the square with a little room (a point nearer the camera needs more room), and how deep the
    /// meshes reach towards and away from it.
    /// </summary>
    private (Vector3 Centre, float Distance, float Depth) FitIcon(SceneObject root)
    {
        _iconParts.Clear();
        CollectIconParts(root);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var (data, world) in _iconParts)
        {
            foreach (var p in data.Positions)
            {
                var w = Vector3.Transform(p, world);
                min = Vector3.Min(min, w);
                max = Vector3.Max(max, w);
            }
        }

        var centre = (min + max) * 0.5f;
        var toward = IconViewDirection;
        var right = Vector3.Normalize(Vector3.Cross(-toward, Vector3.UnitY));
        var up = Vector3.Cross(right, -toward);
        var tan = MathF.Tan(IconFieldOfView * 0.5f * MathF.PI / 180f) / 1.1f;
        float distance = 1e-3f, depth = 1e-3f;
        foreach (var (data, world) in _iconParts)
        {
            foreach (var p in data.Positions)
            {
                var offset = Vector3.Transform(p, world) - centre;
                var lateral = MathF.Max(MathF.Abs(Vector3.Dot(offset, right)), MathF.Abs(Vector3.Dot(offset, up)));
                var near = Vector3.Dot(offset, toward);
                distance = MathF.Max(distance, (lateral / tan) + near);
                depth = MathF.Max(depth, MathF.Abs(near));
            }
        }

        return (centre, distance, depth);
    }

    private void CollectIconParts(SceneObject obj)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed)
        {
            return;
        }

        foreach (var component in obj.Components)
        {
            if (component is MeshRenderer { Enabled: true, IsDestroyed: false } renderer && _batches.TryGetValue(renderer.Description, out var batch))
            {
                _iconParts.Add((batch.Data, renderer.Transform.LocalToWorld));
            }
        }

        for (var i = 0; i < obj.Transform.ChildCount; i++)
        {
            CollectIconParts(obj.Transform.GetChild(i).Object);
        }
    }
}
