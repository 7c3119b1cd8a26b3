namespace Mergefall.Game.Model;

/// <summary>How one booster is sold: a pack of <see cref="Count"/> for <see cref="Price"/>; a count of 0 (the default) sells none.</summary>
public sealed record BoosterSitting
{
    public int Price { get; init; }

    /// <summary>Boosters one purchase brings; 0 keeps the booster off the HUD.</summary>
    public int Count { get; init; }
}
