using System.Diagnostics.CodeAnalysis;
using Mergefall.TestSupport;

namespace Mergefall.App.Tests;

/// <summary>
/// raylib keeps one window per process, so tests that open one run one at a time; and they hold the test display
/// (<see cref="DisplayLock"/>) while they run, so no other test assembly's window is open meanwhile.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
[SuppressMessage("Naming", "CA1711:Identifiers should not have incorrect suffix", Justification = "A test collection definition is named for the collection it defines.")]
public sealed class WindowCollection : ICollectionFixture<DisplayLock>
{
    public const string Name = "window";
}
