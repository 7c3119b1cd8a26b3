namespace Mergefall.Game.Board;

/// <summary>How a <see cref="ScaleBeat"/> changes a thing's size.</summary>
public enum ScaleBeatKind
{
    /// <summary>Swells and shrinks back, over and over: a twin the hint points out.</summary>
    Pulse,

    /// <summary>A quick squash and stretch that dies away: a drop that merged nothing.</summary>
    Jiggle,
}
