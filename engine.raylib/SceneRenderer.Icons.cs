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

    private Vector3 _boundsMin;
    private Vector3 _boundsMax;

    /// <summary>The view's render target while the host draws into it, so an icon drawn meanwhile can hand it back.</summary>
    internal RenderTexture2D? ResumeTarget { get; set; }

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
        _boundsMin = new Vector3(float.MaxValue);
        _boundsMax = new Vector3(float.MinValue);
        Collect(template, collectEffects: false);

        var target = RL.LoadRenderTexture(size * 2, size * 2);
        RL.BeginTextureMode(target);
        RL.ClearBackground(new Color(0, 0, 0, 0));
        if (Stats.MeshObjects > 0)
        {
            var centre = (_boundsMin + _boundsMax) * 0.5f;
            var radius = MathF.Max(1e-3f, ((_boundsMax - _boundsMin) * 0.5f).Length());
            var distance = radius / MathF.Sin(IconFieldOfView * 0.5f * MathF.PI / 180f);
            var eye = centre + (IconViewDirection * distance);
            Rlgl.SetClipPlanes(MathF.Max(0.01f, distance - (radius * 2f)), distance + (radius * 2f));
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
        if (ResumeTarget is { } resume)
        {
            RL.BeginTextureMode(resume);
        }

        return texture;
    }

    private void GrowBounds(MeshRenderer renderer)
    {
        var (centre, half) = renderer.WorldBounds();
        _boundsMin = Vector3.Min(_boundsMin, centre - half);
        _boundsMax = Vector3.Max(_boundsMax, centre + half);
    }
}
