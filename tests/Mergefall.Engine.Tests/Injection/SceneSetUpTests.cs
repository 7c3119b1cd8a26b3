/*
 * Follows SceneSetUp.Run from an installer's declarations to a running scene: singles are made,
 * components already on the stage are constructed, initialisables run, and tickables are then
 * called on every host frame. A test puts its bindings in TestInstaller.Declare before calling
 * Run, which invokes them through InstallBindings. The nested classes write to one shared Log,
 * bound as an instance, so the order and number of its entries are the evidence. Resolving
 * afterwards checks that the same objects were handed out everywhere.
 */
using Mergefall.Engine.Hosting;
using Mergefall.Engine.Injection;
using Mergefall.Engine.Scene;

namespace Mergefall.Engine.Tests.Injection;

public class SceneSetUpTests
{
    [Fact]
    public void Set_up_makes_singles_dependencies_first_then_constructs_the_scene_then_initialises_once_and_ticks_every_frame()
    {
        var host = new HeadlessHost();
        var log = new Log();
        var panel = host.Stage.CreateObject("Panel").AddComponent<Panel>();
        var hidden = host.Stage.CreateObject("Hidden");
        // The panel on this inactive object must be constructed too, which accounts for the second
        // Panel.Construct entry.
        hidden.SetActive(false);
        var hiddenPanel = hidden.AddComponent<Panel>();
        var installer = host.Stage.CreateObject("Installer").AddComponent<TestInstaller>();
        installer.Declare = b =>
        {
            b.Instance(log);
            // Beta is declared before Alpha and Alpha is not marked for set-up, yet Alpha must be
            // made first because Beta's constructor takes it.
            b.Single<Beta>().AtSetUp();
            b.Single<Alpha>();
            // The two interfaces are further names for the one Game, so it is made once and that
            // same object is initialised and ticked.
            b.Single<Game>().AtSetUp().AlsoAs<IInitializable>().AlsoAs<ITickable>();
        };

        using var container = SceneSetUp.Run(host.Stage, installer);

        Assert.Equal(["Alpha made", "Beta made", "Game made", "Panel.Construct", "Panel.Construct", "Game.Initialize"], log.Entries);
        var beta = container.Resolve<Beta>();
        Assert.Same(beta, panel.Beta);
        Assert.Same(beta, hiddenPanel.Beta);
        Assert.Same(beta, container.Resolve<Game>().Beta);

        host.RunFrames(3);
        // Skipping five entries leaves the log from Game.Initialize on: three frames add three
        // ticks and no second initialisation.
        Assert.Equal(["Game.Initialize", "Game.Tick", "Game.Tick", "Game.Tick"], log.Entries.Skip(5));
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void A_single_is_made_at_set_up_or_when_first_needed_and_exactly_once(bool atSetUp, int madeBySetUp)
    {
        var stage = new Stage();
        var log = new Log();
        var installer = stage.CreateObject("Installer").AddComponent<TestInstaller>();
        installer.Declare = b =>
        {
            b.Instance(log);
            var alpha = b.Single<Alpha>();
            if (atSetUp)
            {
                alpha.AtSetUp();
            }

            // Beta is not marked either, so it does not pull Alpha in during set-up and the
            // unmarked case really counts zero.
            b.Single<Beta>();
        };

        using var container = SceneSetUp.Run(stage, installer);
        Assert.Equal(madeBySetUp, log.Count("Alpha made"));

        // In the unmarked case this call makes Alpha. Beta and the second Resolve must then reuse
        // it, which keeps the count at one.
        var alpha = container.Resolve<Alpha>();
        Assert.Same(alpha, container.Resolve<Beta>().Alpha);
        Assert.Same(alpha, container.Resolve<Alpha>());
        Assert.Equal(1, log.Count("Alpha made"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_component_binding_makes_one_named_object_and_constructs_its_component(bool atSetUp)
    {
        var stage = new Stage();
        var log = new Log();
        var installer = stage.CreateObject("Installer").AddComponent<TestInstaller>();
        installer.Declare = b =>
        {
            b.Instance(log);
            var creator = b.ComponentOnNewObject<Creator>("LevelCreator");
            if (atSetUp)
            {
                creator.AtSetUp();
            }

            b.Single<Alpha>();
        };

        using var container = SceneSetUp.Run(stage, installer);
        // Without AtSetUp not even the empty object may appear on the stage before the first
        // Resolve.
        Assert.Equal(atSetUp ? 1 : 0, Named(stage, "LevelCreator"));

        var component = container.Resolve<Creator>();
        Assert.Same(component, container.Resolve<Creator>());
        Assert.Equal(1, Named(stage, "LevelCreator"));
        var obj = stage.FindObject("LevelCreator")!;
        // The new object holds the bound component and nothing else; Assert.Single also returns it
        // for the comparison.
        Assert.Same(component, Assert.Single(obj.Components));
        Assert.Equal(0, obj.Transform.ChildCount);
        Assert.Same(container.Resolve<Alpha>(), component.Alpha);
        Assert.Equal(1, log.Count("Creator.Construct"));
    }

    [Fact]
    public void Initialisables_run_in_declaration_order_and_a_failing_tick_is_logged_without_stopping_the_others()
    {
        var host = new HeadlessHost();
        var log = new Log();
        var installer = host.Stage.CreateObject("Installer").AddComponent<TestInstaller>();
        installer.Declare = b =>
        {
            b.Instance(log);
            // Neither ticker is marked for set-up; being bound as initialisable and tickable is
            // enough to get them made and run. The failing one is declared first, so that its
            // exception comes before Game's turn.
            b.Single<FailingTicker>().AlsoAs<ITickable>().AlsoAs<IInitializable>();
            b.Single<Game>().AlsoAs<ITickable>().AlsoAs<IInitializable>();
            b.Single<Beta>();
            b.Single<Alpha>();
        };

        using var container = SceneSetUp.Run(host.Stage, installer);
        host.RunFrames(2);

        Assert.Equal(["FailingTicker.Initialize", "Game.Initialize"], log.Entries.Where(e => e.EndsWith(".Initialize", StringComparison.Ordinal)));
        Assert.Equal(2, log.Count("Game.Tick"));
        // Two frames with one failure each give two errors, so a ticker that has thrown is still
        // called on the next frame.
        Assert.Equal(2, host.Stage.Errors.ErrorCount);
        Assert.Contains("FailingTicker.Tick", host.Stage.Errors.Entries[0].Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Counts root objects only; a match further down the tree would not be seen.
    /// </summary>
    private static int Named(Stage stage, string name) => stage.Roots.Count(r => r.Name == name);

    /// <summary>
    /// Lets each test supply its bindings as a lambda. Declare must be set before Run, since the
    /// default declares nothing.
    /// </summary>
    private sealed class TestInstaller : Installer
    {
        public Action<Bindings> Declare { get; set; } = _ => { };

        public override void InstallBindings() => Declare(Bindings);
    }

    private sealed class Log
    {
        public List<string> Entries { get; } = [];

        public void Add(string entry) => Entries.Add(entry);

        public int Count(string entry) => Entries.Count(e => e == entry);
    }

    private sealed class Alpha
    {
        public Alpha(Log log) => log.Add("Alpha made");
    }

    private sealed class Beta
    {
        public Beta(Alpha alpha, Log log)
        {
            Alpha = alpha;
            log.Add("Beta made");
        }

        public Alpha Alpha { get; }
    }

    private sealed class Game : IInitializable, ITickable
    {
        private readonly Log _log;

        public Game(Log log, Beta beta)
        {
            _log = log;
            Beta = beta;
            log.Add("Game made");
        }

        public Beta Beta { get; }

        public void Initialize() => _log.Add("Game.Initialize");

        public void Tick() => _log.Add("Game.Tick");
    }

    private sealed class FailingTicker : IInitializable, ITickable
    {
        private readonly Log _log;

        public FailingTicker(Log log) => _log = log;

        public void Initialize() => _log.Add("FailingTicker.Initialize");

        public void Tick() => throw new InvalidOperationException("broken");
    }

    private sealed class Panel : Component
    {
        /// <summary>
        /// Null until the container has called Construct, so the test can tell a panel that was
        /// passed over.
        /// </summary>
        public Beta? Beta { get; private set; }

        // Private on purpose: the container finds non-public Construct methods too.
        private void Construct(Beta beta, Log log)
        {
            Beta = beta;
            log.Add("Panel.Construct");
        }
    }

    private sealed class Creator : Component
    {
        public Alpha? Alpha { get; private set; }

        public void Construct(Alpha alpha, Log log)
        {
            Alpha = alpha;
            log.Add("Creator.Construct");
        }
    }
}
