using System.Numerics;
using Mergefall.Engine.Rendering;
using Mergefall.Engine.Scene;

namespace Mergefall.Game.Board;

/// <summary>
/// The sky and the light of an arena, on its level template's root: the colours the view's background fades
/// between from its top edge to its bottom one, and the sun's colour, strength and direction with the light of the
/// sky and the ground. The level gives them to the scene's camera and light as it starts; an arena without one
/// shows the engine's own sky and light, whatever the arena before it showed.
/// </summary>
public sealed class ArenaLook : Component
{
    [Setting]
    internal Vector4 _sky = Camera.DefaultBackground;

    /// <summary>The sky's colour at the bottom of the view; null keeps the sky one colour.</summary>
    [Setting]
    internal Vector4? _skyBottom;

    [Setting]
    internal Vector4 _sunColor = DirectionalLight.DefaultColor;

    [Setting]
    [SettingRange(0, 100)]
    internal float _sunIntensity = DirectionalLight.DefaultIntensity;

    /// <summary>The way the sunlight travels, world space; its length does not matter, but it must have one.</summary>
    [Setting]
    [SettingRange(-1, 1)]
    internal Vector3 _sunDirection = DirectionalLight.DefaultDirection;

    [Setting]
    internal Vector4 _ambientColor = DirectionalLight.DefaultAmbientColor;

    [Setting]
    internal Vector4 _groundColor = DirectionalLight.DefaultGroundColor;

    [Setting]
    [SettingRange(0, 100)]
    internal float _ambientIntensity = DirectionalLight.DefaultAmbientIntensity;

    /// <summary>The shortest sun direction the look takes; a shorter one points nowhere.</summary>
    public const float MinDirectionLength = 0.01f;

    public Vector4 Sky => _sky;

    public Vector4? SkyBottom => _skyBottom;

    public Vector3 SunDirection => _sunDirection;

    /// <summary>Gives <paramref name="look"/> to the camera and the light, or the engine's own sky and light when there is no look.</summary>
    public static void Apply(ArenaLook? look, Camera? camera, DirectionalLight? light)
    {
        if (camera is not null)
        {
            camera.Background = look?._sky ?? Camera.DefaultBackground;
            camera.BackgroundBottom = look?._skyBottom;
        }

        if (light is null)
        {
            return;
        }

        light.Color = look?._sunColor ?? DirectionalLight.DefaultColor;
        light.Intensity = look?._sunIntensity ?? DirectionalLight.DefaultIntensity;
        light.AmbientColor = look?._ambientColor ?? DirectionalLight.DefaultAmbientColor;
        light.GroundColor = look?._groundColor ?? DirectionalLight.DefaultGroundColor;
        light.AmbientIntensity = look?._ambientIntensity ?? DirectionalLight.DefaultAmbientIntensity;
        var direction = look is null || look._sunDirection.Length() < MinDirectionLength ? DirectionalLight.DefaultDirection : Vector3.Normalize(look._sunDirection);
        light.Transform.Rotation = Rotations.FaceAlong(direction);
    }
}
