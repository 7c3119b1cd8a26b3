using System.Numerics;
using Mergefall.Engine.Core;
using Mergefall.Engine.Raylib.UI;
using Mergefall.Engine.Rendering;
using Mergefall.Engine.Scene;
using Mergefall.TestSupport;
using Raylib_cs;
using Xunit.Abstractions;
using RL = Raylib_cs.Raylib;

namespace Mergefall.Engine.Raylib.Tests;

[Collection(WindowCollection.Name)]
public class WindowPictureTests(ITestOutputHelper output)
{
    private const int ViewWidth = 540;
    private const int ViewHeight = 960;
    private const int Frames = 12;
    private const int Block = 8;
    private const int BlockPixels = Block * Block;

    /// <summary>
    /// A window wider than the view's aspect, the lit arena with the widget gallery over it (its dropdown open, so
    /// its list is drawn clipped): what the window shows in the letterboxed rectangle is the screenshot's picture,
    /// clip rectangles and all, and the bars beside it are black. The window is read back before its last swap.
    /// </summary>
    [WindowFact]
    public void The_window_shows_the_view_in_its_letterbox_as_the_screenshot_has_it() => ShowsTheScreenshot(800, "letterboxed.png");

    /// <summary>With no bars the view's own clear is the frame's only one: nothing of an earlier frame may show.</summary>
    [WindowFact]
    public void A_window_the_view_fills_shows_it_as_the_screenshot_has_it() => ShowsTheScreenshot(ViewWidth, "filled.png");

    /// <summary>
    /// At Low the window draws the 3D scene at half the view's size without multisampling and stretches it over the
    /// view: the same picture as the screenshot, which is always drawn at the best step, with softer edges.
    /// </summary>
    [WindowFact]
    public void At_Low_the_window_shows_the_scene_softer_where_it_is_and_the_screenshot_stays_at_its_best()
    {
        var (mean, densest, host) = CompareWithScreenshot(ViewWidth, "low.png", GraphicsQuality.Low);

        Assert.Equal((3, 0.5f, false), (host.QualityStep, host.SceneScale, host.Multisampled));
        Assert.True(mean > 0.2, $"the window at Low differs from the screenshot by only {mean:F3} a pixel: it was not drawn at Low");
        Assert.True(mean < 6.0, $"the window at Low differs from the screenshot by {mean:F2} a pixel on average");
        Assert.True(densest < BlockPixels, "a whole block differs from the screenshot: the scene is not where the view has it");
    }

    private void ShowsTheScreenshot(int windowWidth, string name)
    {
        var (mean, densest, _) = CompareWithScreenshot(windowWidth, name, GraphicsQuality.High);
        Assert.True(mean < 1.0, $"the window's view differs from the screenshot by {mean:F2} a pixel on average");
        Assert.True(densest <= BlockPixels / 2, $"{densest} of a block's {BlockPixels} pixels differ from the screenshot's");
    }

    /// <summary>
    /// Runs the arena with the gallery over it at a quality, reads the window back before its last swap, and
    /// compares its view with the screenshot: the mean difference a pixel, and the most changed pixels of one block.
    /// </summary>
    private (double Mean, int Densest, WindowHost Host) CompareWithScreenshot(int windowWidth, string name, GraphicsQuality quality)
    {
        var stage = TestScene.Arena(ViewWidth, ViewHeight);
        stage.GraphicsQuality = quality;

        // The gallery covers the arena; at Low the arena's bodies are what shows the scene's size.
        var root = quality == GraphicsQuality.High ? UiShowcase.Build(stage).Object : null;
        for (var i = 0; root is null && i < 6; i++)
        {
            TestScene.Body(stage, i % 2 == 0 ? MeshShape.RoundedBox : MeshShape.Sphere, new Vector3(1.2f), new Vector4(0.9f, 0.3f + (i * 0.1f), 0.2f, 1f), new Vector3((i % 3 * 2.5f) - 2.5f, 0.6f, (i / 3 * 3f) - 1.5f), new Vector3(0f, i * 20f, 0f));
        }

        var path = Path.Combine(Path.GetTempPath(), $"mergefall-{Guid.NewGuid():N}", name);
        var host = new WindowHost(stage, new WindowHostOptions
        {
            WindowWidth = windowWidth,
            WindowHeight = ViewHeight,
            ViewWidth = ViewWidth,
            ViewHeight = ViewHeight,
            Frames = Frames,
            FixedFrameTime = 1f / 60f,
            ScreenshotPath = path,
        });
        UiRenderer.AttachTo(host);
        var capture = new WindowCapture(Frames);
        host.Overlays.Add(capture);
        if (root is not null)
        {
            stage.CreateObject("opener").AddComponent<DropdownOpener>().Root = root;
        }

        Assert.Equal(0, host.Run());
        Assert.Equal(0, stage.Errors.ErrorCount);
        Assert.Equal((ViewWidth, ViewHeight), host.ViewSize);
        output.WriteLine($"drawn {(host.DrawsIntoWindow ? "straight into the window" : "offscreen and copied")}, {host.Samples} samples a pixel");

        var window = capture.Image ?? throw new InvalidOperationException("the window was not read back");
        var shot = RL.LoadImage(path);
        try
        {
            Assert.Equal((windowWidth, ViewHeight), (window.Width, window.Height));
            Assert.Equal((ViewWidth, ViewHeight), (shot.Width, shot.Height));
            var left = (windowWidth - ViewWidth) / 2;
            long difference = 0;
            var worst = 0;
            const int block = Block;
            var changed = new int[(ViewWidth / block) + 1, (ViewHeight / block) + 1];
            for (var y = 0; y < ViewHeight; y++)
            {
                for (var x = 0; x < ViewWidth; x++)
                {
                    var a = RL.GetImageColor(window, left + x, y);
                    var b = RL.GetImageColor(shot, x, y);
                    var d = Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);
                    difference += d;
                    worst = Math.Max(worst, d);
                    changed[x / block, y / block] += d > 24 ? 1 : 0;
                }

                foreach (var x in left > 0 ? (ReadOnlySpan<int>)[0, left - 1, left + ViewWidth, windowWidth - 1] : [])
                {
                    var bar = RL.GetImageColor(window, x, y);
                    Assert.Equal((0, 0, 0), (bar.R, bar.G, bar.B));
                }
            }

            // Edges and glyphs may be anti-aliased by other sample positions: a line of pixels along an edge. The
            // picture itself may not move or change, and a clip rectangle left where it was in the view would cut a
            // band out of the open list (its highlighted row): whole blocks of changed pixels.
            var mean = difference / (double)(ViewWidth * ViewHeight);
            var densest = changed.Cast<int>().Max();
            output.WriteLine($"window against screenshot: mean difference {mean:F3}, worst {worst}, at most {densest} of {block * block} pixels of a block changed");
            return (mean, densest, host);
        }
        finally
        {
            RL.UnloadImage(shot);
            RL.UnloadImage(window);
        }
    }

    /// <summary>Opens the gallery's dropdown on the second frame.</summary>
    private sealed class DropdownOpener : Component, IUpdatable
    {
        public SceneObject? Root { get; set; }

        public void Update()
        {
            if (Stage.Time.FrameCount == 2)
            {
                Root!.Find("Point/Easing")!.GetComponent<Mergefall.Engine.UI.Dropdown>()!.Show();
            }
        }
    }

    /// <summary>The last overlay: at the given frame, reads the whole window as drawn so far, top row first.</summary>
    private sealed class WindowCapture(int frame) : IOverlayDrawer
    {
        private int _frames;

        public Image? Image { get; private set; }

        public void DrawOverlay()
        {
            if (++_frames != frame)
            {
                return;
            }

            Rlgl.DrawRenderBatchActive();
            Image = RL.LoadImageFromScreen();
        }
    }
}
