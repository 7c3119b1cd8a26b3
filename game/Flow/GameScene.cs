using System.Numerics;
using Mergefall.Engine.Hosting;
using Mergefall.Engine.Injection;
using Mergefall.Engine.Rendering;
using Mergefall.Engine.Scene;
using Mergefall.Engine.Storage;
using Mergefall.Engine.UI;
using Mergefall.Game.Board;
using Mergefall.Game.Model;
using Mergefall.Game.Services;
using Mergefall.Game.Tutorials;
using Mergefall.Game.UI;

namespace Mergefall.Game.Flow;

/// <summary>
/// Assembles the game scene on a stage: the main camera over the board, the light, the sound, the HUD with
/// its mediator, the merge coach and the composition root, then runs the set-up, which boots the game and
/// builds the first level (an arena from the content). The debug console comes last, once the services exist,
/// and only when the testers' shortcuts are on.
/// </summary>
public sealed class GameScene
{
    /// <summary>Where the camera stands, above and behind the board's near edge, level with the arenas' centre line.</summary>
    public static readonly Vector3 CameraPosition = new(0.25f, 27f, 11f);

    /// <summary>The point the camera looks at: on the arenas' centre line, so their floor sits between the HUD's top and bottom rows.</summary>
    public static readonly Vector3 CameraTarget = new(0.25f, 0f, 0f);

    private GameScene(Container container, DebugConsole? console, PauseMenu pauseMenu)
    {
        Container = container;
        Console = console;
        PauseMenu = pauseMenu;
    }

    public Container Container { get; }

    /// <summary>The pause menu, with the desktop keys (Esc, M) and the rest when the window is left.</summary>
    public PauseMenu PauseMenu { get; }

    /// <summary>The testers' console; null when the shortcuts are off.</summary>
    public DebugConsole? Console { get; }

    public GameManager GameManager => Container.Resolve<GameManager>();

    /// <param name="clips">The clip library the configuration was loaded with, so effects share its clips; a new one when omitted.</param>
    /// <param name="debugTools">Whether the debug keys and the console are on; off when omitted.</param>
    /// <param name="window">The window the game runs in, which the pause menu switches to fullscreen and closes; none headless.</param>
    public static GameScene Build(Stage stage, Config config, IPreferenceStore preferences, IAnalyticsSdk? analyticsSdk = null, ISocialSdk? socialSdk = null, ClipLibrary? clips = null, DebugTools? debugTools = null, IWindowControls? window = null)
    {
        var debug = debugTools ?? DebugTools.Off;
        var camera = stage.CreateObject("Main Camera");
        camera.Tag = "MainCamera";
        var mainCamera = camera.AddComponent<Camera>();
        camera.Transform.Position = CameraPosition;
        camera.Transform.Rotation = Rotations.LookAlong(CameraTarget - CameraPosition);
        AddConfetti(stage, camera);

        var light = stage.CreateObject("Directional Light");
        var sun = light.AddComponent<DirectionalLight>();
        light.Transform.Rotation = Rotations.FaceAlong(DirectionalLight.DefaultDirection);

        var volumes = new VolumeSettings(preferences);
        var audio = stage.CreateObject("Audio").AddComponent<Audio>();
        audio.SetSceneReferences(config, volumes);
        var effects = audio.Object.AddComponent<SoundEffects>();
        effects.SetSceneReferences(config.AudioAssets.AudioMixer?.GroupOfParameter(Audio.EffectVolume), clips ?? new ClipLibrary());

        var ui = GameHud.Create(stage);
        var coach = stage.CreateObject(MergeCoach.ObjectName).AddComponent<MergeCoach>();
        TutorialCursorLayer.Create(stage);
        // Over everything else of the HUD, the shop and the popups included: the menu, then the volume sliders it opens.
        var pause = UiBuilder.Child(ui.Object, "Pause Menu").AddComponent<PauseMenu>();
        var graphics = new GraphicsSetting(preferences);
        stage.GraphicsQuality = graphics.Stored;
        var soundSettings = UiBuilder.Child(ui.Object, "Sound Settings Overlay").AddComponent<SoundSettingsOverlay>();
        soundSettings.SetSceneReferences(audio, volumes, effects, graphics);
        pause.SetSceneReferences(audio, soundSettings, GameHud.ControlsLayer(ui), window);

        var installer = stage.CreateObject("SceneContext").AddComponent<BootInstaller>();
        installer.SetSceneReferences(config, ui, preferences);
        installer.SetBoardReferences(mainCamera, effects, coach, sun);
        installer.SetDebugTools(debug);
        if (analyticsSdk is not null && socialSdk is not null)
        {
            installer.SetReportingServices(analyticsSdk, socialSdk);
        }

        var container = SceneSetUp.Run(stage, installer);

        DebugConsole? console = null;
        if (debug.Enabled)
        {
            console = stage.CreateObject(DebugConsole.ObjectName).AddComponent<DebugConsole>();
            new DebugLevelOptions().RegisterWith(console);
        }

        return new GameScene(container, console, pause);
    }

    /// <summary>The burst the camera plays when a level's board has been cleared, high in the middle of the view.</summary>
    private static void AddConfetti(Stage stage, SceneObject camera)
    {
        var confetti = stage.CreateObject("Confetti", camera.Transform);
        confetti.Transform.LocalPosition = new Vector3(0f, 0.5f, -14f);
        var burst = confetti.AddComponent<ParticleSystem>();
        burst.PlayOnStart = false;
        burst.MaxParticles = 160;
        burst.BurstCount = 70;
        burst.Bursts = 2;
        burst.BurstInterval = 0.25f;
        burst.Shape = ParticleShape.Cone;
        burst.ConeAngle = 55f;
        burst.MinSpeed = 5f;
        burst.MaxSpeed = 9f;
        burst.MinLifetime = 1.4f;
        burst.MaxLifetime = 2.2f;
        burst.StartSize = 0.35f;
        burst.EndSize = 0.2f;
        burst.StartColor = new Vector4(1f, 0.36f, 0.66f, 1f);
        burst.EndColor = new Vector4(1f, 0.86f, 0.25f, 0.9f);
        burst.Gravity = new Vector3(0f, -7f, 0f);
        burst.Drag = 0.6f;
    }
}
