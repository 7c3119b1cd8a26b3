using System.Numerics;
using Mergefall.Engine.Scene;

namespace Mergefall.Engine.Rendering;

/// <summary>
/// A light from far away, like the sun: it shines along its object's forward axis (local +z). The ambient
/// term lights what the sun does not reach, blended from <see cref="AmbientColor"/> above to
/// <see cref="GroundColor"/> below.
/// </summary>
public sealed class DirectionalLight : Component
{
    /// <summary>The direction used when a scene has no light: from above, a little from the front and right.</summary>
    public static readonly Vector3 DefaultDirection = Vector3.Normalize(new Vector3(-0.35f, -1f, -0.45f));

    /// <summary>The colour of a light unless told otherwise: a warm white.</summary>
    public static readonly Vector4 DefaultColor = new(1f, 0.96f, 0.9f, 1f);

    public static readonly Vector4 DefaultAmbientColor = new(0.62f, 0.68f, 0.8f, 1f);

    public static readonly Vector4 DefaultGroundColor = new(0.42f, 0.38f, 0.36f, 1f);

    public const float DefaultIntensity = 1f;

    public const float DefaultAmbientIntensity = 0.45f;

    [Setting]
    public Vector4 Color { get; set; } = DefaultColor;

    [Setting]
    [SettingRange(0, 100)]
    public float Intensity { get; set => field = SettingGuard.NotNegative(value); } = DefaultIntensity;

    /// <summary>Ambient light from the sky (surfaces facing up).</summary>
    [Setting]
    public Vector4 AmbientColor { get; set; } = DefaultAmbientColor;

    /// <summary>Ambient light bounced from the ground (surfaces facing down).</summary>
    [Setting]
    public Vector4 GroundColor { get; set; } = DefaultGroundColor;

    [Setting]
    [SettingRange(0, 100)]
    public float AmbientIntensity { get; set => field = SettingGuard.NotNegative(value); } = DefaultAmbientIntensity;

    /// <summary>The unit direction the light travels in, world space.</summary>
    public Vector3 Direction => Vector3.Normalize(Transform.Forward);

    /// <summary>The scene's light: the first live light on an active object, else null.</summary>
    public static DirectionalLight? Find(Stage stage)
    {
        var light = stage.FindComponent<DirectionalLight>();
        return light is { IsActiveAndEnabled: true } ? light : null;
    }
}
