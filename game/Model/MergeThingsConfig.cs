using System.Numerics;
using Mergefall.Engine.Scene;

namespace Mergefall.Game.Model;

/// <summary>One category of things.</summary>
public sealed record MergeThingsConfig
{
    /// <summary>The templates of the grades, each carrying a Thing, lowest first; the last one is the top grade.</summary>
    public IReadOnlyList<SceneObject?> Things { get; init; } = [];

    public int Payout { get; init; }

    public BuyingPanelSitting BuyingPanelSitting { get; init; } = new();

    /// <summary>Euler angles in degrees.</summary>
    public Vector3 MergeRotation { get; init; }
}
