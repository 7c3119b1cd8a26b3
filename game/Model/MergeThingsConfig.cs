using System.Numerics;
using Mergefall.Engine.Scene;

namespace Mergefall.Game.Model;

/// <summary>One category of things.</summary>
public sealed class MergeThingsConfig
{
    /// <summary>The templates of the grades, each carrying a Thing, lowest first; the last one is the top grade.</summary>
    public SceneObject?[] Things = [];
    public int Payout;
    public BuyingPanelSitting BuyingPanelSitting = new();

    /// <summary>Euler angles in degrees.</summary>
    public Vector3 MergeRotation;
}
