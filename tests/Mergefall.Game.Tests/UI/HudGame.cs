using System.Numerics;
using Mergefall.Engine.Core;
using Mergefall.Engine.Hosting;
using Mergefall.Engine.Injection;
using Mergefall.Engine.Physics;
using Mergefall.Engine.Scene;
using Mergefall.Engine.UI;
using Mergefall.Game.Board;
using Mergefall.Game.Flow;
using Mergefall.Game.Model;
using Mergefall.Game.Tests.Flow;
using Mergefall.Game.UI;

namespace Mergefall.Game.Tests.UI;

/// <summary>
/// The game scene with the real interface: the composition root, the HUD built by <see cref="GameHud"/>, and
/// categories named "Cat0", "Cat1", ... priced 100, 200, ... with a picture template each, unless a
/// configuration is given. The store may be
/// shared with an earlier run. Frames are 0.1 s. The testers' shortcuts are on, so W completes a level.
/// </summary>
internal sealed class HudGame
{
    public HudGame(int categories = 3, CountingStore? store = null, int money = 0, Config? config = null)
    {
        Store = store ?? new CountingStore();
        if (money != 0)
        {
            Store.SetString(SaveSystem.SaveKey, $"{{\"Money\":{money}}}");
            Store.ResetCount();
        }

        Host = new HeadlessHost(new Stage(random: new GameRandom(3)), frameTime: 0.1f);
        if (config is null)
        {
            config = new Config
            {
                BuyingPanelPrefab = ShopEntryTemplate.Build().Object,
                LevelAssets = new LevelAssets { LevelPrefabs = [new SceneObject("Level0").AddComponent<LevelPrefab>().Object] },
                TypeThingsConfigs = [.. Enumerable.Range(0, categories).Select(Category)],
            };
        }

        Config = config;

        Ui = GameHud.Create(Host.Stage);
        var installer = Host.Stage.CreateObject("SceneContext").AddComponent<BootInstaller>();
        installer.SetSceneReferences(Config, Ui, Store);
        installer.SetDebugTools(DebugTools.On);
        Container = SceneSetUp.Run(Host.Stage, installer);
        Host.RunFrame();
    }

    public HeadlessHost Host { get; }

    public Config Config { get; }

    public CountingStore Store { get; }

    public UIMediator Ui { get; }

    public Container Container { get; }

    public GameManager GameManager => Container.Resolve<GameManager>();

    public SaveSystem Saves => Container.Resolve<SaveSystem>();

    public Shop Shop => Ui._shop!;

    /// <summary>The shop's entries, in the order they sit under the list.</summary>
    public BuyingPanel[] Entries() =>
        [.. Shop._workersShop!.Transform.Children.Select(c => c.Object.GetComponent<BuyingPanel>()!)];

    public string HudMoney => Ui._moneyText!._money!.Value;

    public void Run(float seconds) => Host.RunSeconds(seconds);

    /// <summary>Presses and releases the primary pointer over the middle of a widget, as a player would.</summary>
    public void Tap(Component widget)
    {
        var centre = widget.Object.GetComponent<RectTransform>()!.ScreenRect.Center;
        Host.Input.MovePointer(centre).Press();
        Host.RunFrame();
        Host.Input.Release();
        Host.RunFrame();
    }

    private static MergeThingsConfig Category(int index)
    {
        var icon = UiBuilder.Template($"Cat{index}Icon", Vector2.Zero);
        icon.GetComponent<RectTransform>()!.Stretch();
        icon.AddComponent<Image>().Shape = ImageShape.Circle;
        return new MergeThingsConfig
        {
            Payout = 10,
            Things = [Thing(index, 0).Object, Thing(index, 1).Object],
            BuyingPanelSitting = new BuyingPanelSitting { Icon = icon, NameText = $"Cat{index}", Price = 100 * index },
        };
    }

    /// <summary>A thing template of the category, so the running level can spawn what a purchase brings.</summary>
    private static Thing Thing(int category, int grade)
    {
        var template = new SceneObject($"Cat{category}Thing{grade}");
        template.AddComponent<RigidBody>();
        template.AddComponent<BoxCollider>();
        return template.AddComponent<Thing>();
    }
}
