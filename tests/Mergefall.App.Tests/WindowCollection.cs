using System.Diagnostics.CodeAnalysis;

namespace Mergefall.App.Tests;

/// <summary>raylib keeps one window per process, so tests that open one run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
[SuppressMessage("Naming", "CA1711:Identifiers should not have incorrect suffix", Justification = "A test collection definition is named for the collection it defines.")]
public sealed class WindowCollection
{
    public const string Name = "window";
}
