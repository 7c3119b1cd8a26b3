namespace Mergefall.Game.Tests.Board;

/// <summary>Board tests share the process-wide shuffle generator, so they do not run side by side.</summary>
[CollectionDefinition(Name)]
public sealed class BoardCollection
{
    public const string Name = "Board";
}
