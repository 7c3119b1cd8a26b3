using System.Numerics;
using Mergefall.Game.Board;

namespace Mergefall.Game.Model;

/// <summary>One category of things.</summary>
public sealed class MergeThingsConfig
{
    /// <summary>The grades, lowest first; the last one is the top grade.</summary>
    public Thing?[] Things = [];
    public int Payout;
    public BuyingPanelSitting BuyingPanelSitting = new();

    /// <summary>Euler angles in degrees.</summary>
    public Vector3 MergeRotation;
}
