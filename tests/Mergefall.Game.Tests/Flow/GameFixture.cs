using Mergefall.Engine.Core;
using Mergefall.Engine.Hosting;
using Mergefall.Engine.Injection;
using Mergefall.Engine.Scene;
using Mergefall.Game.Board;
using Mergefall.Game.Flow;
using Mergefall.Game.Model;
using Mergefall.Game.Progress;
using Mergefall.Game.UI;

namespace Mergefall.Game.Tests.Flow;

/// <summary>
/// The game scene in the headless host: the composition root, a mediator and a watcher in the scene, a
/// configuration with level templates named "Level0", "Level1", ... (null entries stay empty), and a store that
/// may hold a record already. The testers' shortcuts (W, L) are on, as the tests of the states drive them.
/// </summary>
public sealed class GameFixture
{
    public GameFixture(int levels = 5, string? storedRecord = null, int seed = 7, int[]? emptyEntries = null, bool debugTools = true)
    {
        Host = new HeadlessHost(new Stage(random: new GameRandom(seed)));
        var templates = new List<SceneObject?>();
        for (var i = 0; i < levels; i++)
        {
            if (emptyEntries?.Contains(i) == true)
            {
                templates.Add(null);
                continue;
            }

            var template = new SceneObject($"Level{i}");
            template.AddComponent<LevelPrefab>();
            templates.Add(template);
        }

        Config = new Config { LevelAssets = new LevelAssets { LevelPrefabs = templates } };

        if (storedRecord is not null)
        {
            Store.SetString(SaveSystem.SaveKey, storedRecord);
            Store.ResetCount();
        }

        Ui = GameHud.Create<RecordingUIMediator>(Host.Stage);
        Watcher = Host.Stage.CreateObject("Watcher").AddComponent<FlowWatcher>();
        var installer = Host.Stage.CreateObject("SceneContext").AddComponent<BootInstaller>();
        installer.SetSceneReferences(Config, Ui, Store);
        installer.SetDebugTools(debugTools ? DebugTools.On : DebugTools.Off);
        Container = SceneSetUp.Run(Host.Stage, installer);
    }

    public HeadlessHost Host { get; }

    public Stage Stage => Host.Stage;

    public Config Config { get; }

    public CountingStore Store { get; } = new();

    public RecordingUIMediator Ui { get; }

    public FlowWatcher Watcher { get; }

    public Container Container { get; }

    public GameManager GameManager => Container.Resolve<GameManager>();

    public SaveData Save => Container.Resolve<SaveSystem>().GetSaveData;

    public LevelCreator Creator => Container.Resolve<LevelCreator>();

    public LevelLauncher Launcher => Container.Resolve<LevelLauncher>();

    /// <summary>Names of the level objects on the stage; exactly one while a level exists.</summary>
    public string[] LevelObjects() =>
        [.. Stage.Roots.Where(r => r.GetComponent<LevelPrefab>() is not null && !r.IsDestroyed).Select(r => r.Name)];
}
