/*
 * Builds a whole game through GameFixture and checks how its services are wired together. The same
 * instances must be reachable from the container and from ServiceLocator, while what belongs to
 * one level lives in a scope of its own, replaced on restart. The last tests cover how states are
 * made: a new object per entry, through StateFactory alone. Each test builds its own fixture, but
 * the locator behind them is static.
 */
using Mergefall.Engine.Injection;
using Mergefall.Game.Board;
using Mergefall.Game.Flow;
using Mergefall.Game.Model;
using Mergefall.Game.Progress;

namespace Mergefall.Game.Tests.Flow;

/// <summary>
/// ServiceLocator is read through its type, so its contents are shared by the whole process. Test
/// classes in one xUnit collection do not run in parallel, which keeps another fixture from
/// replacing the services between set-up and assertion.
/// </summary>
[Collection(ProcessStateCollection.Name)]
public class CompositionRootTests
{
    [Fact]
    public void After_set_up_one_LevelCreator_object_carries_the_creator_with_its_factory()
    {
        var game = new GameFixture();

        var objects = game.Stage.Roots.Where(r => r.Name == "LevelCreator").ToList();
        var creatorObject = Assert.Single(objects);
        var creator = creatorObject.GetComponent<LevelCreator>();
        Assert.Same(game.Creator, creator);
        Assert.Same(game.Container.Resolve<LevelFactory>(), creator!.LevelFactory);
        Assert.Single(creatorObject.Components);
    }

    [Fact]
    public void The_locator_holds_the_very_services_the_container_hands_out()
    {
        var game = new GameFixture();

        Assert.Same(game.Config, ServiceLocator.Config);
        Assert.Same(game.Launcher, ServiceLocator.LevelLauncher);
        Assert.Same(game.GameManager, ServiceLocator.GameManager);
        Assert.Same(game.Creator, ServiceLocator.LevelCreator);
        Assert.Same(game.Container.Resolve<SaveSystem>(), ServiceLocator.SaveSystem);
    }

    [Fact]
    public void A_new_level_is_injected_once_from_a_scope_of_its_own_that_ends_when_the_next_level_is_built()
    {
        var game = new GameFixture();
        var factory = game.Container.Resolve<LevelFactory>();
        var level = game.Creator.CurrentLevel!.GetComponent<LevelPrefab>()!;
        var scope = factory.LevelScope!;

        Assert.Equal(1, level.ConstructCount);
        Assert.Same(level, scope.Resolve<LevelPrefab>());
        // Taken before the restart, because the old scope throws once the next level is built.
        var progress = scope.Resolve<LevelProgress>();
        // The root container must not know the level's own objects; otherwise they could outlive
        // their level.
        Assert.Null(game.Container.TryResolve<LevelPrefab>());
        Assert.Null(game.Container.TryResolve<LevelProgress>());

        game.Launcher.RestartLevel();

        var next = game.Creator.CurrentLevel!.GetComponent<LevelPrefab>()!;
        Assert.NotSame(level, next);
        Assert.Throws<ObjectDisposedException>(() => scope.Resolve<LevelPrefab>());
        Assert.Same(next, factory.LevelScope!.Resolve<LevelPrefab>());
        Assert.NotSame(progress, factory.LevelScope.Resolve<LevelProgress>());
        // The count stays at 0 on the template: injection reaches the copy made from it, not the
        // shared template.
        Assert.Equal(0, game.Config.LevelAssets.LevelPrefabs[0]!.GetComponent<LevelPrefab>()!.ConstructCount);
    }

    [Fact]
    public void Two_entries_into_one_state_make_two_state_objects()
    {
        var game = new GameFixture();
        var factory = game.Container.Resolve<IStateFactory>();

        foreach (var state in Enum.GetValues<State>())
        {
            var a = factory.CreateState(state);
            var b = factory.CreateState(state);
            Assert.NotSame(a, b);
            Assert.Equal(a.GetType(), b.GetType());
        }

        Assert.IsType<RestartState>(factory.CreateState(State.Restart));
        Assert.IsType<CompletedState>(factory.CreateState(State.Complete));
    }

    [Fact]
    public void The_state_factories_are_given_to_the_state_factory_only()
    {
        var game = new GameFixture();

        // Asking the container directly is refused, and the message must name StateFactory, the
        // one consumer allowed.
        var refused = Assert.Throws<InvalidOperationException>(() => game.Container.Resolve<BootState.Factory>());
        Assert.Contains(nameof(StateFactory), refused.Message, StringComparison.Ordinal);
        Assert.Single(game.Container.ResolveRole<ITickable>());
    }
}
