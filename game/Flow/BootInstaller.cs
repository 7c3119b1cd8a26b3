using Mergefall.Engine.Injection;
using Mergefall.Engine.Rendering;
using Mergefall.Engine.Storage;
using Mergefall.Game.Board;
using Mergefall.Game.Model;
using Mergefall.Game.Progress;
using Mergefall.Game.Services;
using Mergefall.Game.UI;

namespace Mergefall.Game.Flow;

/// <summary>The composition root of the game scene: every long-lived service, how it is made and when.</summary>
public sealed class BootInstaller : Installer
{
    private Config? _config;
    private UIMediator? _uiMediator;
    private IPreferenceStore? _preferences;
    private IAnalyticsSdk? _analyticsSdk;
    private ISocialSdk? _socialSdk;
    private DebugTools _debugTools = DebugTools.Off;
    private Camera? _mainCamera;
    private SoundEffects? _soundEffects;
    private MergeCoach? _mergeCoach;

    /// <summary>The references a scene's author gives the installer.</summary>
    public void SetSceneReferences(Config config, UIMediator uiMediator, IPreferenceStore preferences)
    {
        _config = config;
        _uiMediator = uiMediator;
        _preferences = preferences;
    }

    /// <summary>The analytics and social-network services; a scene without them keeps its reports in memory.</summary>
    public void SetReportingServices(IAnalyticsSdk analyticsSdk, ISocialSdk socialSdk)
    {
        _analyticsSdk = analyticsSdk;
        _socialSdk = socialSdk;
    }

    /// <summary>
    /// The scene's main camera, sound effects and merge coach, which the board and its mission icons are given; a
    /// scene without one of them goes without what it does (no drag, silence, no coaching).
    /// </summary>
    public void SetBoardReferences(Camera? mainCamera, SoundEffects? soundEffects = null, MergeCoach? mergeCoach = null)
    {
        _mainCamera = mainCamera;
        _soundEffects = soundEffects;
        _mergeCoach = mergeCoach;
    }

    /// <summary>Turns the testers' shortcuts on or off; they are off unless this says otherwise.</summary>
    public void SetDebugTools(DebugTools debugTools) => _debugTools = debugTools;

    public override void InstallBindings()
    {
        BindPlatform();
        BindBasis();
        BindStateMachine();
        BindPrefabFactories();
    }

    // What the platform and the scene offer the services: the stage's input, random generator and error log, the
    // store, the reporting services, whether the testers' shortcuts are on, and the scene's camera, sounds and coach.
    private void BindPlatform()
    {
        var stage = Stage;
        Bindings.Instance(stage.Input);
        Bindings.Instance(stage.Time);
        Bindings.Instance(stage.Random);
        Bindings.Instance(stage.Errors);
        Bindings.Instance(_preferences ?? throw MissingReference(nameof(_preferences)));
        Bindings.Instance<IAnalyticsSdk>(_analyticsSdk ?? new MemoryAnalyticsSdk());
        Bindings.Instance<ISocialSdk>(_socialSdk ?? new LocalSocialSdk());
        Bindings.Instance(_debugTools);
        BindIfGiven(_mainCamera);
        BindIfGiven(_soundEffects);
        BindIfGiven(_mergeCoach);
    }

    private void BindIfGiven<T>(T? sceneObject)
        where T : class
    {
        if (sceneObject is not null)
        {
            Bindings.Instance(sceneObject);
        }
    }

    private void BindBasis()
    {
        Bindings.Instance(_uiMediator ?? throw MissingReference(nameof(_uiMediator))).AtSetUp();
        Bindings.Instance(_config ?? throw MissingReference(nameof(_config))).AtSetUp();
        Bindings.ComponentOnNewObject<LevelCreator>("LevelCreator").AtSetUp();
        Bindings.Single<AnalyticsManager>().AtSetUp();
        Bindings.Single<SaveSystem>().AtSetUp();
        Bindings.Single<ServiceLocator>().AtSetUp();
        Bindings.Single<LevelLauncher>().AtSetUp();
        Bindings.Single<Merger>().AtSetUp();
        Bindings.Single<PopupStack>().AtSetUp();
    }

    private void BindStateMachine()
    {
        Bindings.Single<GameManager>().AtSetUp().AlsoAs<IInitializable>().AlsoAs<ITickable>();
        StateFactory.Bind(Bindings);
    }

    private void BindPrefabFactories()
    {
        Bindings.Single<LevelFactory>();
        Bindings.Single<ThingFactory>();
    }

    private InvalidOperationException MissingReference(string field) =>
        new($"{nameof(BootInstaller)} on '{Object.Name}' has no {field}; call {nameof(SetSceneReferences)} before the set-up.");
}
