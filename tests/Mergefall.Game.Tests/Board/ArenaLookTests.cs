/*
 * Checks that a level's ArenaLook reaches the camera and the directional light, and that an arena
 * without one gets the engine's defaults. The first test plays two arenas in a row in one
 * BoardScene, so values left over from the first would show up in the second. The other loads the
 * shipped configuration and compares the looks of its arenas with each other.
 */
using System.Numerics;
using Mergefall.Engine.Rendering;
using Mergefall.Engine.Scene;
using Mergefall.Game.Board;
using Mergefall.Game.Flow;
using Mergefall.Game.Model;

namespace Mergefall.Game.Tests.Board;

/// <summary>Each arena brings its own sky and light to the scene's camera and light, and an arena without a look brings the engine's.</summary>
[Collection(ProcessStateCollection.Name)]
public sealed class ArenaLookTests
{
    private static readonly Vector4 DuskSky = new(0.95f, 0.6f, 0.39f, 1f);
    private static readonly Vector4 DuskBottom = new(0.17f, 0.15f, 0.35f, 1f);
    private static readonly Vector4 DuskSun = new(1f, 0.7f, 0.48f, 1f);
    /// <summary>
    /// Not of unit length, so the test normalizes it before comparing directions.
    /// </summary>
    private static readonly Vector3 LowSun = new(-0.8f, -0.55f, -0.35f);

    [Fact]
    public void A_level_shows_its_arena_s_sky_and_light_and_the_next_arena_without_a_look_the_engine_s()
    {
        // Two levels only, the dusk arena first and the plain one after it, so completing the
        // first leads to the plain one.
        var scene = new BoardScene(tune: c => c with { LevelAssets = c.LevelAssets with { LevelPrefabs = [WithLook(c.LevelAssets.LevelPrefabs[0]!), Plain()] } });

        Assert.Equal(DuskSky, scene.Camera.Background);
        Assert.Equal(DuskBottom, scene.Camera.BackgroundBottom);
        Assert.Equal(DuskSun, scene.Light.Color);
        Assert.Equal(0.8f, scene.Light.Intensity);
        Assert.Equal(new Vector4(0.55f, 0.5f, 0.84f, 1f), scene.Light.AmbientColor);
        Assert.Equal(0.6f, scene.Light.AmbientIntensity);
        // The dot product of two unit vectors is 1 when they agree; the margin allows rounding and
        // less than one degree of difference.
        Assert.True(Vector3.Dot(scene.Light.Direction, Vector3.Normalize(LowSun)) > 0.9999f);

        // Completing and starting again moves the game to the next level. The name check makes
        // sure the plain arena is up before the defaults are read.
        scene.GameManager.Enter(State.Complete);
        scene.GameManager.Enter(State.Started);
        scene.Host.RunFrame();
        Assert.Equal("Plain", scene.Level.Object.Name);

        Assert.Equal(Camera.DefaultBackground, scene.Camera.Background);
        // The default background has no second colour, so the dusk one must be cleared.
        Assert.Null(scene.Camera.BackgroundBottom);
        Assert.Equal(DirectionalLight.DefaultColor, scene.Light.Color);
        Assert.Equal(DirectionalLight.DefaultIntensity, scene.Light.Intensity);
        Assert.Equal(DirectionalLight.DefaultAmbientColor, scene.Light.AmbientColor);
        Assert.Equal(DirectionalLight.DefaultGroundColor, scene.Light.GroundColor);
        Assert.Equal(DirectionalLight.DefaultAmbientIntensity, scene.Light.AmbientIntensity);
        Assert.True(Vector3.Dot(scene.Light.Direction, DirectionalLight.DefaultDirection) > 0.9999f);
    }

    [Fact]
    public void The_shipped_arenas_each_have_a_sky_and_a_sun_of_their_own()
    {
        var shipped = ConfigLoader.Load(RepoContent.Folder, clips: RepoContent.Clips).Config;
        var looks = shipped.LevelAssets.LevelPrefabs.Select(l => (l!.Name, Look: l.GetComponent<ArenaLook>())).ToList();

        // Comes first, so an arena without a look is reported by name before the lines below read
        // its values.
        Assert.All(looks, l => Assert.True(l.Look is not null, $"{l.Name} has no look of its own"));
        Assert.Equal(looks.Count, looks.Select(l => l.Look!.Sky).Distinct().Count());
        // Arenas may share a sun colour, an intensity or an ambient colour, but not all three at
        // once.
        Assert.Equal(looks.Count, looks.Select(l => (l.Look!._sunColor, l.Look._sunIntensity, l.Look._ambientColor)).Distinct().Count());
        Assert.DoesNotContain(looks, l => l.Look!.Sky == Camera.DefaultBackground);
    }

    /// <summary>The scene's own level template, which each scene builds anew, given a dusk look.</summary>
    private static SceneObject WithLook(SceneObject template)
    {
        var look = template.AddComponent<ArenaLook>();
        look._sky = DuskSky;
        look._skyBottom = DuskBottom;
        look._sunColor = DuskSun;
        look._sunIntensity = 0.8f;
        look._sunDirection = LowSun;
        look._ambientColor = new Vector4(0.55f, 0.5f, 0.84f, 1f);
        look._ambientIntensity = 0.6f;
        return template;
    }

    /// <summary>
    /// Has a LevelPrefab but no ArenaLook, which is the case that must fall back to the defaults.
    /// </summary>
    private static SceneObject Plain()
    {
        var plain = new SceneObject("Plain");
        plain.AddComponent<LevelPrefab>();
        return plain;
    }
}
