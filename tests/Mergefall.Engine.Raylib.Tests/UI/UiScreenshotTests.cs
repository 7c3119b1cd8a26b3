using System.Numerics;
using Mergefall.Engine.Hosting;
using Mergefall.Engine.Input;
using Mergefall.Engine.Raylib.UI;
using Mergefall.Engine.UI;
using Raylib_cs;
using Xunit.Abstractions;
using RL = Raylib_cs.Raylib;

namespace Mergefall.Engine.Raylib.Tests.UI;

[Collection("window")]
public class UiScreenshotTests(ITestOutputHelper output)
{
    private const int Width = 540;
    private const int Height = 960;

    private static Color Pixel(Raylib_cs.Image image, Vector2 screen) => RL.GetImageColor(image, (int)screen.X, Height - 1 - (int)screen.Y);

    private static int DarkPixels(Raylib_cs.Image image, UiRect rect)
    {
        var count = 0;
        for (var y = (int)rect.Y; y < (int)rect.YMax; y++)
        {
            for (var x = (int)rect.X; x < (int)rect.XMax; x++)
            {
                var c = Pixel(image, new Vector2(x, y));
                count += c.R + c.G + c.B < 300 ? 1 : 0;
            }
        }

        return count;
    }

    private static void Save(string path)
    {
        var image = RL.LoadImageFromScreen();
        RL.ExportImage(image, path);
        RL.UnloadImage(image);
    }

    [UiDisplayFact]
    public void Every_widget_draws_on_a_canvas_with_a_truetype_font()
    {
        var input = new ScriptedInput(Width, Height);
        var host = new HeadlessHost(input: input);
        var canvas = UiShowcase.Build(host.Stage);
        var root = canvas.Object;
        var hand = root.Find("Hand")!.Transform;
        var folder = Path.Combine(Path.GetTempPath(), "mergefall-ui");
        Directory.CreateDirectory(folder);

        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.InitWindow(Width, Height, "interface");
        try
        {
            using var renderer = new UiRenderer(host.Stage);
            for (var frame = 0; frame < 40; frame++)
            {
                if (frame == 2)
                {
                    root.Find("Point/Duration")!.GetComponent<InputField>()!.Focus();
                }

                if (frame == 30)
                {
                    input.Type("1.75");
                }

                // The hand sweeps an arc so its trail shows.
                var t = frame / 39f;
                hand.LocalPosition = new Vector3(300f - (260f * t), -780f + (120f * MathF.Sin(t * MathF.PI)), 0f);
                host.RunFrame();
                RL.BeginDrawing();
                RL.ClearBackground(Color.Black);
                renderer.DrawOverlay();
                RL.EndDrawing();
            }

            var shot = RL.LoadImageFromScreen();
            RL.ExportImage(shot, Path.Combine(folder, "showcase.png"));
            var next = Pixel(shot, root.Find("Complete Popup/Next")!.GetComponent<RectTransform>()!.ScreenPosition + new Vector2(-40, 0));
            var buy = Pixel(shot, root.Find("Complete Popup/Buy")!.GetComponent<RectTransform>()!.ScreenPosition + new Vector2(-40, 0));
            var card = Pixel(shot, root.Find("Point")!.GetComponent<RectTransform>()!.ScreenPosition + new Vector2(0, -40));
            var inkInLabel = DarkPixels(shot, root.Find("Point/Duration/Text Area/Text")!.GetComponent<RectTransform>()!.ScreenRect);
            RL.UnloadImage(shot);
            output.WriteLine($"screenshot: {folder}/showcase.png; commands: {renderer.CommandCount}");

            root.Find("Point/Easing")!.GetComponent<Dropdown>()!.Show();
            host.RunFrame();
            RL.BeginDrawing();
            RL.ClearBackground(Color.Black);
            renderer.DrawOverlay();
            RL.EndDrawing();
            Save(Path.Combine(folder, "showcase-dropdown.png"));
            Assert.True(next.G > 150 && next.R < 120 && next.B < 160, $"the Next button is green: {next}");
            Assert.True(Math.Abs(buy.R - buy.B) < 24 && buy.R > 70, $"the disabled button is grey: {buy}");
            Assert.True(card.R > 245 && card.G > 245 && card.B > 245, $"the card is white: {card}");
            Assert.InRange(inkInLabel, 40, 4000);
            Assert.True(renderer.HasTrueTypeFont);
            Assert.Equal("1.75", root.Find("Point/Duration")!.GetComponent<InputField>()!.Text);
            Assert.Equal(0, host.Stage.Errors.ErrorCount);
            Assert.True(File.Exists(Path.Combine(folder, "showcase-dropdown.png")));
        }
        finally
        {
            RL.CloseWindow();
        }
    }
}
