using Mergefall.Engine.Scene;

namespace Mergefall.Game.Model;

/// <summary>Shop data of one category.</summary>
public sealed record BuyingPanelSitting
{
    /// <summary>The category's picture, instantiated into shop entries and mission icons.</summary>
    public SceneObject? Icon { get; init; }

    public string NameText { get; init; } = string.Empty;

    public int Price { get; init; }
}
