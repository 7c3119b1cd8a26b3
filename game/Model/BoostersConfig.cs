namespace Mergefall.Game.Model;

/// <summary>How the boosters are sold; without any, the HUD offers none.</summary>
public sealed record BoostersConfig
{
    public BoosterSitting Hint { get; init; } = new();

    public BoosterSitting Magnet { get; init; } = new();

    public BoosterSitting Of(BoosterKind kind) => kind switch
    {
        BoosterKind.Hint => Hint,
        BoosterKind.Magnet => Magnet,
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "Not a booster."),
    };
}
