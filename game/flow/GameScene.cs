using System.Numerics;
using Mergefall.Engine.Injection;
using Mergefall.Engine.Rendering;
using Mergefall.Engine.Scene;
using Mergefall.Engine.Storage;
using Mergefall.Engine.UI;
using Mergefall.Game.Services;
using Mergefall.Game.Tutorials;
using Mergefall.Game.UI;

namespace Mergefall.Game.Flow;

/// <summary>
/// Assembles the game scene on a stage: the main camera over the board, the light, the sound, the HUD with
/// its mediator and the composition root, then runs the set-up, which boots the game and builds the first level
/// (an arena from the content). The debug console comes last, once the services exist.
/// </summary>
public sealed class GameScene
{
    /// <summary>Where the camera stands, above and behind the board's near edge.</summary>
    public static readonly Vector3 CameraPosition = new(0f, 27f, 11f);

    private GameScene(Container container, DebugConsole console)
    {
        Container = container;
        Console = console;
    }

    public Container Container { get; }

    public DebugConsole Console { get; }

    public GameManager GameManager => Container.Resolve<GameManager>();

    /// <param name="clips">The clip library the configuration was loaded with, so effects share its clips; a new one when omitted.</param>
    public static GameScene Build(Stage stage, Config config, IPreferenceStore preferences, IAnalyticsSdk? analyticsSdk = null, ISocialSdk? socialSdk = null, ClipLibrary? clips = null)
    {
        var camera = stage.CreateObject("Main Camera");
        camera.Tag = "MainCamera";
        camera.AddComponent<Camera>();
        camera.Transform.Position = CameraPosition;
        camera.Transform.Rotation = LookRotation(-CameraPosition);

        var light = stage.CreateObject("Directional Light");
        light.AddComponent<DirectionalLight>();
        light.Transform.Rotation = FacingAlong(DirectionalLight.DefaultDirection);

        var volumes = new VolumeSettings(preferences);
        var audio = stage.CreateObject("Audio").AddComponent<Audio>();
        audio.SetSceneReferences(config, volumes);
        var effects = audio.Object.AddComponent<SoundEffects>();
        effects.SetSceneReferences(config.AudioAssets.AudioMixer?.GroupOfParameter(Audio.EffectVolume), clips ?? new ClipLibrary());

        var ui = GameHud.Create(stage);
        TutorialCursorLayer.Create(stage);
        var soundSettings = UiBuilder.Child(GameHud.ControlsLayer(ui), "Sound Settings Overlay").AddComponent<SoundSettingsOverlay>();
        soundSettings.SetSceneReferences(audio, volumes, effects);

        var installer = stage.CreateObject("SceneContext").AddComponent<BootInstaller>();
        installer.SetSceneReferences(config, ui, preferences);
        if (analyticsSdk is not null && socialSdk is not null)
        {
            installer.SetReportingServices(analyticsSdk, socialSdk);
        }

        var container = SceneSetUp.Run(stage, installer);

        var console = stage.CreateObject(DebugConsole.ObjectName).AddComponent<DebugConsole>();
        new DebugLevelOptions().RegisterWith(console);
        return new GameScene(container, console);
    }

    /// <summary>A rotation whose local −z (where cameras look) points along <paramref name="direction"/>, keeping y up.</summary>
    public static Quaternion LookRotation(Vector3 direction) =>
        Quaternion.CreateFromRotationMatrix(Matrix4x4.CreateWorld(Vector3.Zero, Vector3.Normalize(direction), Vector3.UnitY));

    /// <summary>A rotation whose local +z (a light's forward) points along <paramref name="direction"/>.</summary>
    public static Quaternion FacingAlong(Vector3 direction) => LookRotation(-direction);
}
