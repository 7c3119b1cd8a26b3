using System.Numerics;
using Mergefall.Engine.Input;
using Mergefall.Engine.Rendering;
using Mergefall.Engine.Scene;
using Xunit.Abstractions;
using RL = Raylib_cs.Raylib;

namespace Mergefall.Engine.Raylib.Tests;

[Collection(WindowCollection.Name)]
public class WindowTests(ITestOutputHelper output)
{
    private const int ViewWidth = 540;
    private const int ViewHeight = 960;

    private static WindowHost Host(Stage stage, int frames, string? screenshot = null) => new(
        stage,
        new WindowHostOptions { Frames = frames, ScreenshotPath = screenshot, FixedFrameTime = 1f / 60f, ViewWidth = ViewWidth, ViewHeight = ViewHeight },
        new ScriptedInput(ViewWidth, ViewHeight));

    [WindowFact]
    public void Bodies_dropped_on_a_floor_come_to_rest_and_the_screenshot_shows_them_lit()
    {
        var stage = TestScene.Arena(ViewWidth, ViewHeight);
        var bodies = new[]
        {
            TestScene.Body(stage, MeshShape.RoundedBox, new Vector3(1.4f), new Vector4(0.95f, 0.42f, 0.36f, 1f), new Vector3(-2f, 2f, 1.5f), new Vector3(0f, 30f, 0f)),
            TestScene.Body(stage, MeshShape.Sphere, new Vector3(1.3f), new Vector4(0.33f, 0.62f, 0.95f, 1f), new Vector3(1.8f, 3f, 1.8f), Vector3.Zero),
            TestScene.Body(stage, MeshShape.Cylinder, new Vector3(1.1f, 1.4f, 1.1f), new Vector4(0.45f, 0.82f, 0.45f, 1f), new Vector3(0.2f, 2.5f, -1.5f), Vector3.Zero),
            TestScene.Body(stage, MeshShape.Diamond, new Vector3(1.5f, 1.1f, 1.5f), new Vector4(0.72f, 0.5f, 0.95f, 1f), new Vector3(-1.5f, 4f, -2.5f), new Vector3(0f, 15f, 0f)),
            TestScene.Body(stage, MeshShape.Octahedron, new Vector3(1.2f, 1.4f, 1.2f), new Vector4(0.98f, 0.8f, 0.3f, 1f), new Vector3(2.2f, 3.5f, -2.2f), Vector3.Zero),
            TestScene.Body(stage, MeshShape.Torus, new Vector3(1.6f, 0.5f, 1.6f), new Vector4(0.95f, 0.55f, 0.75f, 1f), new Vector3(0f, 5f, 3.2f), new Vector3(10f, 0f, 0f)),
        };
        var path = Path.Combine(Path.GetTempPath(), $"mergefall-{Guid.NewGuid():N}", "shots", "bodies.png");

        var host = Host(stage, frames: 150, screenshot: path);
        Assert.Equal(0, host.Run());

        Assert.Equal(150, host.FramesRun);
        Assert.Equal(0, stage.Errors.ErrorCount);
        foreach (var body in bodies)
        {
            var (centre, half) = body.GetComponent<MeshRenderer>()!.WorldBounds();
            Assert.InRange(centre.Y, 0.2f, half.Y + 0.3f);
        }

        Assert.Equal(7, host.Stats.MeshObjects);
        Assert.Equal(6, host.Stats.Shadows);
        var image = RL.LoadImage(path);
        try
        {
            Assert.Equal(ViewWidth, image.Width);
            Assert.Equal(ViewHeight, image.Height);
            var distinct = new HashSet<uint>();
            for (var y = 0; y < image.Height; y += 8)
            {
                for (var x = 0; x < image.Width; x += 8)
                {
                    var c = RL.GetImageColor(image, x, y);
                    distinct.Add((uint)(c.R << 16 | c.G << 8 | c.B));
                }
            }

            output.WriteLine($"screenshot {path}: {distinct.Count} distinct sampled colours, {host.Samples} samples per pixel");
            Assert.True(distinct.Count > 200, $"the screenshot looks flat: {distinct.Count} colours");
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    [WindowFact]
    public void Five_hundred_bodies_of_six_meshes_take_a_handful_of_draw_calls()
    {
        var stage = TestScene.Arena(ViewWidth, ViewHeight);
        var shapes = new[] { MeshShape.RoundedBox, MeshShape.Sphere, MeshShape.Cylinder, MeshShape.Diamond, MeshShape.Capsule, MeshShape.Crystal };
        for (var i = 0; i < 500; i++)
        {
            var obj = stage.CreateObject($"thing {i}");
            obj.Transform.Position = new Vector3((i % 20 * 0.42f) - 4f, 0.2f + (i / 100 * 0.45f), (i / 20 % 5 * 1.2f) - 3f);
            var mesh = obj.AddComponent<MeshRenderer>();
            mesh.Shape = shapes[i % 6];
            mesh.Size = new Vector3(0.4f);
            mesh.Color = new Vector4((i % 7) / 7f, (i % 5) / 5f, 0.6f, 1f);
        }

        var host = Host(stage, frames: 5);
        Assert.Equal(0, host.Run());

        var perObject = host.Stats.DrawCalls / 500.0;
        output.WriteLine($"draw_calls: {host.Stats.DrawCalls} draw_calls_per_object: {perObject:0.####}");
        Assert.Equal(501, host.Stats.MeshObjects);
        Assert.Equal(7, host.Stats.Meshes);
        Assert.InRange(perObject, 0, 0.02);
    }

    [WindowFact]
    public void A_template_renders_into_an_upright_icon_with_a_clear_background()
    {
        var template = new SceneObject("gem");
        var body = template.AddComponent<MeshRenderer>();
        body.Shape = MeshShape.Diamond;
        body.Size = new Vector3(1f, 0.8f, 1f);
        body.Color = new Vector4(0.3f, 0.7f, 0.95f, 1f);
        var cap = new SceneObject("cap");
        cap.Transform.SetParent(template.Transform);
        cap.Transform.LocalPosition = new Vector3(0f, 0.9f, 0f);
        var capMesh = cap.AddComponent<MeshRenderer>();
        capMesh.Shape = MeshShape.Sphere;
        capMesh.Size = new Vector3(0.3f);
        capMesh.Color = new Vector4(1f, 0.3f, 0.3f, 1f);

        var stage = TestScene.Arena(ViewWidth, ViewHeight);
        var drawer = new IconDrawer(template);
        var host = Host(stage, frames: 3, screenshot: Path.Combine(Path.GetTempPath(), $"mergefall-icon-{Guid.NewGuid():N}.png"));
        drawer.Host = host;
        host.Overlays.Add(drawer);
        Assert.Equal(0, host.Run());

        Assert.Equal(0, stage.Errors.ErrorCount);
        Assert.Equal((96, 96), drawer.Size);
        Assert.Equal(0, drawer.CornerAlpha);
        Assert.Equal(255, drawer.CentreAlpha);

        // Upright: the small red cap is on top, so red lies in the upper half of the picture.
        Assert.True(drawer.RedRowsAbove > drawer.RedRowsBelow, $"red above {drawer.RedRowsAbove}, below {drawer.RedRowsBelow}");
        output.WriteLine($"icon red rows above {drawer.RedRowsAbove}, below {drawer.RedRowsBelow}");
    }

    /// <summary>Renders the icon from inside the overlay pass and draws it into the view.</summary>
    private sealed class IconDrawer(SceneObject template) : IOverlayDrawer
    {
        private Raylib_cs.Texture2D _icon;

        public WindowHost? Host { get; set; }

        public (int, int) Size { get; private set; }

        public int CornerAlpha { get; private set; } = -1;

        public int CentreAlpha { get; private set; } = -1;

        public int RedRowsAbove { get; private set; }

        public int RedRowsBelow { get; private set; }

        public void DrawOverlay()
        {
            if (_icon.Id == 0)
            {
                _icon = Host!.Scene.RenderToTexture(template, 96);
                Size = (_icon.Width, _icon.Height);
                var image = RL.LoadImageFromTexture(_icon);
                CornerAlpha = RL.GetImageColor(image, 1, 1).A;
                CentreAlpha = RL.GetImageColor(image, 48, 52).A;
                for (var y = 0; y < 96; y++)
                {
                    for (var x = 0; x < 96; x++)
                    {
                        var c = RL.GetImageColor(image, x, y);
                        if (c.A > 200 && c.R > 150 && c.B < 120)
                        {
                            if (y < 48)
                            {
                                RedRowsAbove++;
                            }
                            else
                            {
                                RedRowsBelow++;
                            }
                        }
                    }
                }

                RL.UnloadImage(image);
            }

            RL.DrawTexture(_icon, 20, 20, Raylib_cs.Color.White);
        }
    }
}
