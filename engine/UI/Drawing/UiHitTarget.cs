namespace Mergefall.Engine.UI.Drawing;

/// <summary>A graphic the pointer can hit, with the clip it is drawn under; kept in drawing order.</summary>
public readonly record struct UiHitTarget(Graphic Graphic, bool Clipped, UiRect Clip);
