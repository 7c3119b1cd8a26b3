namespace Mergefall.Engine.Core;

/// <summary>
/// How the window draws the view: <see cref="High"/> always at its best, <see cref="Low"/> always at its cheapest,
/// <see cref="Auto"/> at its best while the frames keep up and cheaper while they do not (the renderer's quality governor).
/// </summary>
public enum GraphicsQuality
{
    Auto,
    High,
    Low,
}
