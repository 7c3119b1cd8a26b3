namespace Mergefall.Engine.Raylib;

/// <summary>
/// Draws 2D on top of the 3D scene, inside the game view. The window host calls every registered drawer in
/// order after the 3D pass, while the view's render target is bound with raylib's 2D projection: coordinates
/// are view pixels from the top-left corner, y down (raylib's convention; the engine's screen positions are
/// bottom-left, y up, so flip with the view height). In <see cref="DrawOverlay"/> drawers must not begin or end
/// texture or drawing modes.
/// </summary>
public interface IOverlayDrawer
{
    /// <summary>
    /// Called each frame before the 3D pass, with nothing drawn yet, for what a drawer renders into textures of its
    /// own: switching targets then costs nothing, where in <see cref="DrawOverlay"/> it would make a software renderer
    /// finish the 3D pass first. Drawers may begin and end texture modes here; the host binds its own target after.
    /// </summary>
    void PrepareOverlay()
    {
    }

    void DrawOverlay();
}
