using Mergefall.Engine.Scene;

namespace Mergefall.Game.UI;

/// <summary>One shop entry; its behaviour comes with the shop.</summary>
public class BuyingPanel : Component
{
}
