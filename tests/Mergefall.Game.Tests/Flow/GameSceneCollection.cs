namespace Mergefall.Game.Tests.Flow;

/// <summary>Tests that boot the game scene run one at a time: the service locator is static.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameSceneCollection
{
    public const string Name = "Game scene";
}
