using Mergefall.Engine.Scene;

namespace Mergefall.Game.Model;

/// <summary>Shop data of one category.</summary>
public sealed class BuyingPanelSitting
{
    /// <summary>The category's picture, instantiated into shop entries and mission icons.</summary>
    public SceneObject? Icon;
    public string NameText = string.Empty;
    public int Price;
}
