/*
 * Drives a headless UI by script: input changes are made on ScriptedInput, and a frame must run
 * before the stage can react to them. The constructor makes the input, then the host that reads
 * it, then the canvas, and runs one frame, so a test starts on a stage that has already been
 * through a frame. The gesture helpers give each pointer change its own frame, while a test that
 * uses Input directly can put several changes into one frame.
 */
using System.Numerics;
using Mergefall.Engine.Hosting;
using Mergefall.Engine.Input;
using Mergefall.Engine.Scene;
using Mergefall.Engine.UI;

namespace Mergefall.Engine.Tests.UI;

/// <summary>A headless stage with one canvas and helpers that move the pointer the way a player does.</summary>
public sealed class UiHarness
{
    public UiHarness(int width = 1080, int height = 1920)
    {
        Input = new ScriptedInput(width, height);
        Host = new HeadlessHost(input: Input);
        Canvas = UiBuilder.Canvas(Host.Stage);
        Host.RunFrame();
    }

    public HeadlessHost Host { get; }

    public ScriptedInput Input { get; }

    public Stage Stage => Host.Stage;

    public Canvas Canvas { get; }

    public SceneObject Root => Canvas.Object;

    public UiEventSystem Events => Host.Interface;

    public void Frame(int count = 1) => Host.RunFrames(count);

    public void Resize(int width, int height)
    {
        Input.SetScreenSize(width, height);
        Host.RunFrame();
    }

    public void Click(Vector2 at)
    {
        Input.MovePointer(at);
        Frame();
        Input.Press();
        Frame();
        Input.Release();
        Frame();
    }

    /// <summary>Presses at <paramref name="from"/>, moves to <paramref name="to"/> in equal steps (one per frame), releases.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 5)
    {
        Input.MovePointer(from);
        Frame();
        Input.Press();
        Frame();
        for (var i = 1; i <= steps; i++)
        {
            // The division is done in float, so 5 steps stop at 0.2, 0.4, 0.6, 0.8 and 1 of the
            // way, the last exactly on the target.
            Input.MovePointer(Vector2.Lerp(from, to, i / (float)steps));
            Frame();
        }

        Input.Release();
        Frame();
    }

    public void Type(string text)
    {
        Input.Type(text);
        Frame();
    }

    public void Tap(Key key)
    {
        Input.Tap(key);
        Frame();
    }
}
