/*
 * Checks the on-screen drag indicator: a ring that appears where the pointer went down and a knob
 * inside it that follows the finger up to a limit. Each scripted test builds an Indicator, queues
 * pointer input on its ScriptedInput and runs one frame per step, since the component reacts to
 * input only when a frame runs. The canvas maps one pixel to one unit, so pointer offsets in
 * pixels can be compared directly with the knob's local position.
 */
using System.Numerics;
using Mergefall.Engine.Hosting;
using Mergefall.Engine.Input;
using Mergefall.Engine.UI;

namespace Mergefall.Kits.Motion.Tests;

public class FingerDirectionTests
{
    /// <summary>
    /// Well inside the 800 × 600 screen and away from where Indicator first puts the ring, so a
    /// ring found here was moved by the press.
    /// </summary>
    private static readonly Vector2 PressAt = new(300f, 400f);

    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(60f, 80f, 60f, 80f)]
    [InlineData(120f, 160f, 60f, 80f)]
    [InlineData(-300f, 0f, -100f, 0f)]
    [InlineData(30f, -40f, 30f, -40f)]
    public void The_knob_follows_the_finger_up_to_the_limit_while_the_ring_stays_at_the_press(float dx, float dy, float knobX, float knobY)
    {
        var rig = new Indicator();
        rig.Input.MovePointer(PressAt).Press();
        // The press gets a frame of its own, so that the ring is placed at PressAt before the
        // finger moves away.
        rig.Host.RunFrame();
        Assert.True(rig.Ring.Object.ActiveSelf);
        Assert.Equal(Vector3.Zero, rig.Knob.Transform.LocalPosition);

        rig.Input.MovePointer(PressAt + new Vector2(dx, dy));
        rig.Host.RunFrame();

        Assert.True(rig.Ring.Object.ActiveSelf);
        Assert.Equal(new Vector3(PressAt, 0f), rig.Ring.Transform.Position);
        // The limit is 100 and cuts the length but keeps the direction: (120, 160) is 200 long and
        // is halved to (60, 80), while (60, 80) is exactly 100 long and stays as it is.
        ControlScene.AssertNear(new Vector3(knobX, knobY, 0f), rig.Knob.Transform.LocalPosition);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Releasing_hides_the_ring_and_recentres_the_knob_in_that_frame(bool pressInTheSameFrame)
    {
        var rig = new Indicator();
        if (!pressInTheSameFrame)
        {
            rig.Input.MovePointer(PressAt).Press();
            rig.Host.RunFrame();
            rig.Input.MovePointer(PressAt + new Vector2(40f, 10f));
            rig.Host.RunFrame();
            // Makes sure the knob is off centre first, otherwise the check for zero after the
            // release would prove nothing.
            Assert.NotEqual(Vector3.Zero, rig.Knob.Transform.LocalPosition);
        }

        // The pointer also moves in the frame of the release, so a knob that still followed it
        // would end at (55, -20) and not at zero.
        var releaseAt = PressAt + new Vector2(55f, -20f);
        rig.Input.MovePointer(releaseAt);
        if (pressInTheSameFrame)
        {
            rig.Input.Press();
        }

        rig.Input.Release();
        rig.Host.RunFrame();

        Assert.False(rig.Ring.Object.ActiveSelf);
        Assert.Equal(Vector3.Zero, rig.Knob.Transform.LocalPosition);
        // A press within the frame still placed the ring where it began.
        var ringAt = pressInTheSameFrame ? releaseAt : PressAt;
        Assert.Equal(new Vector3(ringAt, 0f), rig.Ring.Transform.Position);
    }

    [Fact]
    public void Switched_off_it_neither_shows_nor_moves_and_keeps_its_state()
    {
        var rig = new Indicator();
        rig.Finger.useFingerDirection = false;
        var ringAt = rig.Ring.Transform.Position;
        rig.Input.MovePointer(PressAt).Press();
        rig.Host.RunFrame();
        rig.Input.MovePointer(PressAt + new Vector2(50f, 0f));
        rig.Host.RunFrame();

        Assert.False(rig.Ring.Object.ActiveSelf);
        Assert.Equal(ringAt, rig.Ring.Transform.Position);
        Assert.Equal(Vector3.Zero, rig.Knob.Transform.LocalPosition);

        // Switched off while held, it freezes as it stands: the release leaves the ring up.
        rig.Finger.useFingerDirection = true;
        // The pointer is still down from the first half, so it is let go for a frame before the
        // next press can count as a new one.
        rig.Input.Release();
        rig.Host.RunFrame();
        rig.Input.MovePointer(PressAt).Press();
        rig.Host.RunFrame();
        rig.Input.MovePointer(PressAt + new Vector2(20f, 0f));
        rig.Host.RunFrame();
        rig.Finger.useFingerDirection = false;
        // Both the move to 70 and the release fall in the switched-off frame; the knob must stay
        // at 20.
        rig.Input.MovePointer(PressAt + new Vector2(70f, 0f)).Release();
        rig.Host.RunFrame();

        Assert.True(rig.Ring.Object.ActiveSelf);
        ControlScene.AssertNear(new Vector3(20f, 0f, 0f), rig.Knob.Transform.LocalPosition);
    }

    /// <summary>
    /// Made without a stage, so the value comes from construction alone. Indicator relies on it and
    /// does not set the flag.
    /// </summary>
    [Fact]
    public void It_is_on_when_made() => Assert.True(new FingerDirection().useFingerDirection);

    /// <summary>The ring on a one-pixel-per-unit canvas, inactive, the knob its child; the indicator on its own object.</summary>
    private sealed class Indicator
    {
        public Indicator()
        {
            Host = new HeadlessHost(input: new ScriptedInput(800, 600));
            var canvas = UiBuilder.Canvas(Host.Stage, "Overlay", new Vector2(800, 600), CanvasScaleMode.ConstantPixelSize);
            Ring = UiBuilder.Shape(canvas.Object, "Ring", ImageShape.Ring, new Vector2(200f, 200f), Vector4.One, new Vector2(-250f, -150f));
            Knob = UiBuilder.Shape(Ring.Object, "Knob", ImageShape.Circle, new Vector2(80f, 80f), Vector4.One);
            // Hidden before the first frame, so a ring seen as active later was shown by the
            // indicator.
            Ring.Object.SetActive(false);
            Finger = Host.Stage.CreateObject("Finger").AddComponent<FingerDirection>();
            // The ring, knob and limit are assigned before the first frame runs the component.
            Finger.externalCircle = Ring;
            Finger.internalCircle = Knob;
            Finger.maxLengthFromCenter = 100f;
            Host.RunFrame();
        }

        public HeadlessHost Host { get; }

        public ScriptedInput Input => Host.Input;

        public Image Ring { get; }

        public Image Knob { get; }

        public FingerDirection Finger { get; }
    }
}
