using System.Collections.Concurrent;
using System.Reflection;
using Mergefall.Game.Board;
using Mergefall.Game.Flow;
using Mergefall.Game.Model;
using Mergefall.Game.Progress;
using Xunit.Sdk;

namespace Mergefall.Game.Tests;

/// <summary>
/// Saves the game's process-wide state before each test of the assembly and puts it back after it, so no test
/// sees what another left; a test outside <see cref="ProcessStateCollection"/> that changed it fails, because it
/// may have run beside another test using the same state.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly)]
public sealed class ProcessStateGuardAttribute : BeforeAfterTestAttribute
{
    private static readonly ConcurrentDictionary<MethodInfo, Snapshot> Saved = new();

    public override void Before(MethodInfo methodUnderTest) => Saved[methodUnderTest] = Snapshot.Take();

    public override void After(MethodInfo methodUnderTest)
    {
        if (!Saved.TryRemove(methodUnderTest, out var before))
        {
            return;
        }

        var changed = before != Snapshot.Take();
        before.Restore();
        if (changed && !InCollection(methodUnderTest))
        {
            throw new XunitException(
                $"{methodUnderTest.DeclaringType?.Name}.{methodUnderTest.Name} changes the process-wide game state (the shuffle generator or the service locator); put its class in [Collection(ProcessStateCollection.Name)]");
        }
    }

    private static bool InCollection(MethodInfo method) =>
        method.DeclaringType?.GetCustomAttributesData()
            .FirstOrDefault(a => a.AttributeType == typeof(CollectionAttribute))?.ConstructorArguments[0].Value as string
        == ProcessStateCollection.Name;

    private sealed record Snapshot(
        Random Rng, SaveSystem? SaveSystem, LevelLauncher? LevelLauncher, Config? Config, GameManager? GameManager, LevelCreator? LevelCreator)
    {
        public static Snapshot Take() => new(
            Extended.rng, ServiceLocator.SaveSystem, ServiceLocator.LevelLauncher, ServiceLocator.Config, ServiceLocator.GameManager, ServiceLocator.LevelCreator);

        public void Restore()
        {
            Extended.rng = Rng;
            ServiceLocator.SaveSystem = SaveSystem;
            ServiceLocator.LevelLauncher = LevelLauncher;
            ServiceLocator.Config = Config;
            ServiceLocator.GameManager = GameManager;
            ServiceLocator.LevelCreator = LevelCreator;
        }
    }
}
