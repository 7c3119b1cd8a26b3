using System.Diagnostics.CodeAnalysis;

namespace Mergefall.Game.Tests;

/// <summary>
/// Tests that use the game's process-wide state (the shuffle generator of <c>Extended</c>, the service locator)
/// run one at a time, after the others; <see cref="ProcessStateGuardAttribute"/> restores that state after every
/// test and fails a test outside this collection that changed it.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
[SuppressMessage("Naming", "CA1711:Identifiers should not have incorrect suffix", Justification = "A test collection definition is named for the collection it defines.")]
public sealed class ProcessStateCollection
{
    public const string Name = "Process-wide game state";
}
