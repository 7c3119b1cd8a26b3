using System.Numerics;

namespace Mergefall.Engine.Raylib;

/// <summary>
/// Where the game view sits in a window of any size: as large as fits with its aspect kept, centred, with bars
/// on the two other sides; and what pixel size the view is drawn at (<see cref="ViewSizeFor"/>). Window points are measured from the top-left, y down; view
/// points from the bottom-left, y up, in the view's own pixels.
/// </summary>
public readonly record struct Letterbox(float X, float Y, float Width, float Height, int ViewWidth, int ViewHeight)
{
    public static Letterbox Fit(float windowWidth, float windowHeight, int viewWidth, int viewHeight)
    {
        var scale = MathF.Min(windowWidth / viewWidth, windowHeight / viewHeight);
        if (!(scale > 0f))
        {
            scale = 1e-6f;
        }

        var width = viewWidth * scale;
        var height = viewHeight * scale;
        return new Letterbox((windowWidth - width) * 0.5f, (windowHeight - height) * 0.5f, width, height, viewWidth, viewHeight);
    }

    /// <summary>
    /// The pixel size to draw a view of <paramref name="largestWidth"/> x <paramref name="largestHeight"/>'s aspect
    /// at in a framebuffer of the given pixels: as large as fits, never larger than the largest size, so the view
    /// meets the window pixel for pixel and a bigger window scales the largest view up instead.
    /// </summary>
    public static (int Width, int Height) ViewSizeFor(int framebufferWidth, int framebufferHeight, int largestWidth, int largestHeight)
    {
        var scale = MathF.Min(1f, MathF.Min(framebufferWidth / (float)largestWidth, framebufferHeight / (float)largestHeight));
        if (!(scale > 0f))
        {
            return (1, 1);
        }

        return (Math.Max(1, (int)MathF.Round(largestWidth * scale)), Math.Max(1, (int)MathF.Round(largestHeight * scale)));
    }

    /// <summary>View pixels per window unit.</summary>
    public float Scale => ViewWidth / Width;

    /// <summary>A window point (top-left origin, y down) in view pixels (bottom-left origin, y up); not clamped.</summary>
    public Vector2 WindowToView(Vector2 window)
    {
        var x = (window.X - X) / Width * ViewWidth;
        var yDown = (window.Y - Y) / Height * ViewHeight;
        return new Vector2(x, ViewHeight - yDown);
    }

    /// <summary>A view point (bottom-left origin, y up) in window units (top-left origin, y down).</summary>
    public Vector2 ViewToWindow(Vector2 view) =>
        new(X + (view.X / ViewWidth * Width), Y + ((ViewHeight - view.Y) / ViewHeight * Height));
}
