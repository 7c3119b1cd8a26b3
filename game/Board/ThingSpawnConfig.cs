using Mergefall.Engine.Scene;

namespace Mergefall.Game.Board;

/// <summary>One thing still to be spawned: its category, its grade and the template of that grade.</summary>
public sealed class ThingSpawnConfig
{
    public int TypeIndex;
    public int ThingIndex;
    public SceneObject? ThingPrefab;
}
