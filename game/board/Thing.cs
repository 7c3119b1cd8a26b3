using Mergefall.Engine.Scene;

namespace Mergefall.Game.Board;

/// <summary>A mergeable object of one category and grade; its behaviour comes with the board.</summary>
public class Thing : Component
{
}
