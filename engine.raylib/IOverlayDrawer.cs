namespace Mergefall.Engine.Raylib;

/// <summary>
/// Draws 2D on top of the 3D scene, inside the game view. The window host calls every registered drawer in
/// order after the 3D pass, while the view's render target is bound with raylib's 2D projection: coordinates
/// are view pixels from the top-left corner, y down (raylib's convention; the engine's screen positions are
/// bottom-left, y up, so flip with the view height). Drawers must not begin or end texture or drawing modes.
/// </summary>
public interface IOverlayDrawer
{
    void DrawOverlay();
}
