namespace Mergefall.Engine.Raylib;

/// <summary>
/// Where the game view's bottom-left pixel sits in the framebuffer it is being drawn into. raylib's scissor is set
/// in framebuffer pixels whatever the viewport, so when the view is drawn straight into a part of the window (the
/// letterboxed rectangle) the interface's clip rectangles move with it; drawing into a texture of the view's own
/// size leaves this at the origin. There is one GL context, so this is one value, set by the window host.
/// </summary>
internal static class ViewOrigin
{
    public static int X { get; set; }

    public static int Y { get; set; }
}
