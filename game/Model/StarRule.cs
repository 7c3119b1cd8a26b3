namespace Mergefall.Game.Model;

/// <summary>
/// How a cleared level is graded in stars. Off (the default), every level earns all three. By time, the seconds
/// from the level's start until its board is empty are weighed against a par that grows with the level's things:
/// three stars within <see cref="ThreeStarsWithin"/> pars, two within <see cref="TwoStarsWithin"/>, else one.
/// </summary>
public sealed record StarRule
{
    /// <summary>The most stars a level can earn.</summary>
    public const int MostStars = 3;

    /// <summary>Whether stars are earned by time against the par; off, every level earns <see cref="MostStars"/>.</summary>
    public bool ByTime { get; init; }

    /// <summary>Seconds of par every level has, whatever its size: the first things falling in, finding the first pair.</summary>
    public float ParSeconds { get; init; }

    /// <summary>Seconds of par each of the level's things adds.</summary>
    public float ParSecondsPerThing { get; init; }

    /// <summary>Pars within which a level earns three stars.</summary>
    public float ThreeStarsWithin { get; init; } = 1f;

    /// <summary>Pars within which a level earns two stars; beyond them it earns one.</summary>
    public float TwoStarsWithin { get; init; } = 2f;

    /// <summary>
    /// The par of a level of <paramref name="things"/> things, in whole seconds (a part of a second counts as a whole
    /// one), so the par a player is shown is the one the stars are weighed against.
    /// </summary>
    public float Par(int things) => MathF.Ceiling(ParSeconds + (ParSecondsPerThing * things));

    /// <summary>The stars a level of <paramref name="things"/> things earns when cleared in <paramref name="seconds"/>.</summary>
    public int Stars(double seconds, int things)
    {
        if (!ByTime)
        {
            return MostStars;
        }

        var par = Par(things);
        return seconds <= par * ThreeStarsWithin ? 3
            : seconds <= par * TwoStarsWithin ? 2
            : 1;
    }
}
