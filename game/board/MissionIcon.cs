using Mergefall.Engine.Scene;

namespace Mergefall.Game.Board;

/// <summary>The HUD icon of one mission; its behaviour comes with the missions.</summary>
public class MissionIcon : Component
{
}
