using System.Numerics;
using Mergefall.Engine.Rendering;
using Mergefall.Engine.Scene;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Mergefall.Engine.Raylib;

/// <summary>
/// Draws a stage's 3D scene through its main camera into whatever target is bound: mesh renderers lit by the
/// scene's directional light, one instanced draw per distinct mesh; soft blob shadows on the floor plane in one
/// more draw; then particles and trails as batched quads and strips. Meshes are uploaded once per description.
/// Nothing here allocates per frame once the buffers have grown to the scene.
/// </summary>
public sealed partial class SceneRenderer : IDisposable
{
    private const int GlSrcAlpha = 770;
    private const int GlOneMinusSrcAlpha = 771;
    private const int GlOne = 1;
    private const int GlZero = 0;
    private const int GlFuncAdd = 32774;

    /// <summary>Strength of the highlight, against the light's colour.</summary>
    private const float SpecularStrength = 0.22f;

    /// <summary>Strength of the sky's glow along the edges turned from the eye.</summary>
    private const float RimStrength = 0.18f;

    private readonly Dictionary<MeshDescription, InstanceBatch> _batches = [];
    private readonly List<InstanceBatch> _used = [];
    private readonly List<ParticleSystem> _particles = [];
    private readonly List<TrailRenderer> _trails = [];
    private Matrix4x4[] _shadows = new Matrix4x4[64];
    private int _shadowCount;
    private bool _loaded;
    private Material _litMaterial;
    private Material _shadowMaterial;
    private Mesh _shadowQuad;
    private Texture2D _particleTexture;
    private int _toLightLoc;
    private int _diffuseLightLoc;
    private int _specularLightLoc;
    private int _rimLightLoc;
    private int _ambientMidLoc;
    private int _ambientSlopeLoc;
    private int _viewPositionLoc;
    private int _shadowColorLoc;

    /// <summary>Counts of the last scene or icon drawn.</summary>
    public RenderStats Stats { get; } = new();

    /// <summary>Height of the floor plane blob shadows are laid on.</summary>
    public float ShadowPlaneHeight { get; set; }

    /// <summary>Opacity of the shadow under an object resting on the floor.</summary>
    public float ShadowStrength { get; set; } = 0.55f;

    /// <summary>Height above the floor at which an object's shadow has faded away.</summary>
    public float ShadowFadeHeight { get; set; } = 8f;

    /// <summary>Brightness of the lit shading before highlights roll off.</summary>
    public float Exposure { get; set; } = 1.25f;

    /// <summary>Whether GPU resources are loaded; they are loaded on first use, once a window is open.</summary>
    public bool IsLoaded => _loaded;

    /// <summary>Clears the bound target to the camera's background and draws the scene; draws nothing more without a camera.</summary>
    public void DrawScene(Stage stage)
    {
        EnsureLoaded();
        Stats.Reset();
        var camera = Camera.FindMain(stage);
        RL.ClearBackground(ToColor(camera?.Background ?? new Vector4(0.1f, 0.1f, 0.12f, 1f)));
        if (camera is null || !camera.IsActiveAndEnabled)
        {
            return;
        }

        if (camera.BackgroundBottom is { } bottom && bottom != camera.Background)
        {
            // Over the clear, in the target's own pixels, written without blending (it is opaque, and reading every
            // pixel back to blend it is most of the cost on a software renderer); the 3D pass that follows draws over it.
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableColorBlend();
            RL.DrawRectangleGradientV(0, 0, Rlgl.GetFramebufferWidth(), Rlgl.GetFramebufferHeight(), ToColor(camera.Background), ToColor(bottom));
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
        }

        BeginCollect();
        var roots = stage.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            Collect(roots[i], collectEffects: true);
        }

        var view = camera.Transform;
        var camera3D = new Camera3D(
            view.Position,
            view.Position + camera.ViewDirection,
            view.Up,
            camera.Orthographic ? camera.OrthographicSize * 2f : camera.FieldOfView,
            camera.Orthographic ? CameraProjection.Orthographic : CameraProjection.Perspective);
        Rlgl.SetClipPlanes(camera.NearPlane, camera.FarPlane);
        RL.BeginMode3D(camera3D);
        BeginSceneBlending();
        SetLight(DirectionalLight.Find(stage), view.Position);
        DrawMeshes(transparent: false);
        DrawShadows();
        DrawMeshes(transparent: true);
        DrawParticles(view.Right, view.Up);
        DrawTrails(view.Position);
        RL.EndMode3D();
        Rlgl.SetBlendMode(BlendMode.Alpha);
    }

    public void Dispose()
    {
        if (!_loaded)
        {
            return;
        }

        foreach (var batch in _batches.Values)
        {
            batch.Unload();
        }

        _batches.Clear();
        RL.UnloadMesh(_shadowQuad);
        RL.UnloadTexture(_particleTexture);

        // Unloading a material unloads its shader with it.
        RL.UnloadMaterial(_litMaterial);
        RL.UnloadMaterial(_shadowMaterial);
        _loaded = false;
    }

    /// <summary>
    /// Loads the GPU resources now instead of at the first draw: compiling the shaders is most of a first frame on a
    /// software renderer, and a program can do it while its window waits for the scene. On the window's thread, with
    /// the window open; nothing when they are loaded.
    /// </summary>
    public void Load() => EnsureLoaded();

    internal static Color ToColor(Vector4 c) => new(ToByte(c.X), ToByte(c.Y), ToByte(c.Z), ToByte(c.W));

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    private void EnsureLoaded()
    {
        if (_loaded)
        {
            return;
        }

        if (!RL.IsWindowReady())
        {
            throw new InvalidOperationException("The scene renderer needs an open window; draw from inside the window host's run.");
        }

        var lit = RL.LoadShaderFromMemory(ShaderSources.LitVertex, ShaderSources.LitFragment);
        unsafe
        {
            lit.Locs[(int)ShaderLocationIndex.MatrixModel] = RL.GetShaderLocationAttrib(lit, "instanceTransform");
        }

        _toLightLoc = RL.GetShaderLocation(lit, "toLight");
        _diffuseLightLoc = RL.GetShaderLocation(lit, "diffuseLight");
        _specularLightLoc = RL.GetShaderLocation(lit, "specularLight");
        _rimLightLoc = RL.GetShaderLocation(lit, "rimLight");
        _ambientMidLoc = RL.GetShaderLocation(lit, "ambientMid");
        _ambientSlopeLoc = RL.GetShaderLocation(lit, "ambientSlope");
        _viewPositionLoc = RL.GetShaderLocation(lit, "viewPosition");
        _litMaterial = RL.LoadMaterialDefault();
        _litMaterial.Shader = lit;

        var shadow = RL.LoadShaderFromMemory(ShaderSources.ShadowVertex, ShaderSources.ShadowFragment);
        unsafe
        {
            shadow.Locs[(int)ShaderLocationIndex.MatrixModel] = RL.GetShaderLocationAttrib(shadow, "instanceTransform");
        }

        _shadowColorLoc = RL.GetShaderLocation(shadow, "shadowColor");
        _shadowMaterial = RL.LoadMaterialDefault();
        _shadowMaterial.Shader = shadow;
        RL.SetShaderValue(shadow, _shadowColorLoc, new Vector3(0.05f, 0.06f, 0.11f), ShaderUniformDataType.Vec3);
        _shadowQuad = RL.GenMeshPlane(1f, 1f, 1, 1);

        var glow = RL.GenImageGradientRadial(64, 64, 0f, new Color(255, 255, 255, 255), new Color(255, 255, 255, 0));

        // Mipmapped here rather than by the driver: a software renderer makes a texture's mipmaps by drawing each
        // level from the one above, and the first time it does, it compiles the shaders for that, some 45 ms.
        RL.ImageMipmaps(ref glow);
        _particleTexture = RL.LoadTextureFromImage(glow);
        RL.UnloadImage(glow);
        RL.SetTextureFilter(_particleTexture, TextureFilter.Trilinear);
        _loaded = true;
    }

    /// <summary>
    /// Alpha blending that keeps the target's alpha covering what is behind: colour over colour, and alpha
    /// summed towards 1, so shadows and particles do not punch holes into an opaque view.
    /// </summary>
    private static void BeginSceneBlending()
    {
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Rlgl.SetBlendMode(BlendMode.CustomSeparate);
    }

    private static void BeginAdditiveBlending()
    {
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOne, GlZero, GlOne, GlFuncAdd, GlFuncAdd);
        Rlgl.SetBlendMode(BlendMode.CustomSeparate);
    }

    private void SetLight(DirectionalLight? light, Vector3 viewPosition)
    {
        var shader = _litMaterial.Shader;
        Vector3 direction, color, sky, ground;
        if (light is null)
        {
            direction = DirectionalLight.DefaultDirection;
            color = AsVector3(DirectionalLight.DefaultColor) * DirectionalLight.DefaultIntensity;
            sky = AsVector3(DirectionalLight.DefaultAmbientColor) * DirectionalLight.DefaultAmbientIntensity;
            ground = AsVector3(DirectionalLight.DefaultGroundColor) * DirectionalLight.DefaultAmbientIntensity;
        }
        else
        {
            direction = light.Direction;
            color = AsVector3(light.Color) * light.Intensity;
            sky = AsVector3(light.AmbientColor) * light.AmbientIntensity;
            ground = AsVector3(light.GroundColor) * light.AmbientIntensity;
        }

        // The shader takes each term's colour already scaled by the exposure (and the specular and rim by their
        // strengths), and the sky-to-ground blend over the normal's height as its middle and half its span.
        RL.SetShaderValue(shader, _toLightLoc, -direction, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(shader, _diffuseLightLoc, color * Exposure, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(shader, _specularLightLoc, color * (SpecularStrength * Exposure), ShaderUniformDataType.Vec3);
        RL.SetShaderValue(shader, _rimLightLoc, sky * (RimStrength * Exposure), ShaderUniformDataType.Vec3);
        RL.SetShaderValue(shader, _ambientMidLoc, (sky + ground) * (0.5f * Exposure), ShaderUniformDataType.Vec3);
        RL.SetShaderValue(shader, _ambientSlopeLoc, (sky - ground) * (0.5f * Exposure), ShaderUniformDataType.Vec3);
        RL.SetShaderValue(shader, _viewPositionLoc, viewPosition, ShaderUniformDataType.Vec3);
    }

    private static Vector3 AsVector3(Vector4 v) => new(v.X, v.Y, v.Z);
}
