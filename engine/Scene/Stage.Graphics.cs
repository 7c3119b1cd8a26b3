using Mergefall.Engine.Core;

namespace Mergefall.Engine.Scene;

/// <summary>The player's choice of drawing quality; the window host reads it every frame, a headless host ignores it.</summary>
public sealed partial class Stage
{
    public GraphicsQuality GraphicsQuality { get; set; } = GraphicsQuality.Auto;
}
