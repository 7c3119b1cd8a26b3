namespace Mergefall.Game.Model;

/// <summary>The boosters a player can buy from the HUD and spend on the board.</summary>
public enum BoosterKind
{
    /// <summary>Points out the nearest pair of twins at once, as the idle hint does after a wait.</summary>
    Hint = 0,

    /// <summary>Pulls the nearest pair of twins together and merges it.</summary>
    Magnet = 1,
}
