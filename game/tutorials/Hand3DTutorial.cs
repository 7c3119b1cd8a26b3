using Mergefall.Engine.Scene;

namespace Mergefall.Game.Tutorials;

/// <summary>The animated hand of the first-merge tutorial level; its behaviour comes with the tutorials.</summary>
public class Hand3DTutorial : Component
{
}
