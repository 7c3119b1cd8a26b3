using System.Numerics;

namespace Mergefall.Engine.Raylib.Tests;

public class LetterboxTests
{
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)]
    [InlineData(1920, 1080, 656.25f, 0, 607.5f, 1080)]
    [InlineData(540, 1200, 0, 120, 540, 960)]
    [InlineData(1080, 1920, 0, 0, 1080, 1920)]
    public void The_view_fills_the_window_as_far_as_its_aspect_allows_and_is_centred(float width, float height, float x, float y, float boxWidth, float boxHeight)
    {
        var box = Letterbox.Fit(width, height, 1080, 1920);
        Assert.Equal(x, box.X, 3);
        Assert.Equal(y, box.Y, 3);
        Assert.Equal(boxWidth, box.Width, 3);
        Assert.Equal(boxHeight, box.Height, 3);
    }

    [Theory]
    [InlineData(540, 960, 540, 960)]
    [InlineData(800, 600, 338, 600)]
    [InlineData(1080, 1000, 562, 1000)]
    [InlineData(1200, 1920, 1080, 1920)]
    [InlineData(2160, 3840, 1080, 1920)]
    [InlineData(3000, 1200, 675, 1200)]
    [InlineData(0, 960, 1, 1)]
    public void The_view_is_drawn_at_the_framebuffer_pixels_it_fills_and_never_above_its_largest_size(int width, int height, int viewWidth, int viewHeight)
    {
        Assert.Equal((viewWidth, viewHeight), Letterbox.ViewSizeFor(width, height, 1080, 1920));

        // Below its largest size, the view drawn at that size meets the framebuffer pixel for pixel.
        if (viewWidth is > 1 and < 1080)
        {
            Assert.Equal(1f, Letterbox.Fit(width, height, viewWidth, viewHeight).Scale, 2);
        }
    }

    [Fact]
    public void Window_points_map_to_view_pixels_from_the_bottom_left()
    {
        var box = Letterbox.Fit(1920, 1080, 1080, 1920);

        // The top-left corner of the picture is the view's top-left: x 0, y at the view's height.
        Assert.Equal(new Vector2(0, 1920), box.WindowToView(new Vector2(656.25f, 0)));
        Assert.Equal(new Vector2(1080, 0), box.WindowToView(new Vector2(656.25f + 607.5f, 1080)));
        Assert.Equal(new Vector2(540, 960), box.WindowToView(new Vector2(960, 540)));

        // Points on the bars fall outside the view rather than being pulled onto its edge.
        Assert.True(box.WindowToView(new Vector2(10, 540)).X < 0);

        var view = new Vector2(123, 456);
        var back = box.WindowToView(box.ViewToWindow(view));
        Assert.Equal(view.X, back.X, 3);
        Assert.Equal(view.Y, back.Y, 3);
    }
}
