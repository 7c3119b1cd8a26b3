namespace Mergefall.Engine.Tweening;

/// <summary>How a path tween joins its waypoints.</summary>
public enum PathType
{
    /// <summary>Straight segments from point to point.</summary>
    Linear,

    /// <summary>A uniform Catmull–Rom curve through every point.</summary>
    CatmullRom,
}
