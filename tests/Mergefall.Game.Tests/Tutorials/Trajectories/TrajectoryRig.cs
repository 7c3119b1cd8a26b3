using System.Numerics;
using Mergefall.Engine.Content;
using Mergefall.Engine.Hosting;
using Mergefall.Engine.Input;
using Mergefall.Engine.Scene;
using Mergefall.Engine.Tweening;
using Mergefall.Engine.UI;
using Mergefall.Game.Tutorials.Trajectories;

namespace Mergefall.Game.Tests.Tutorials.Trajectories;

/// <summary>
/// A trajectory tutorial on a headless 1080×1920 screen-space canvas, so world positions are screen pixels.
/// Frames last 0.125 s, a binary fraction, so legs of whole and half seconds end on a frame exactly.
/// </summary>
public sealed class TrajectoryRig
{
    public const float Frame = 0.125f;
    public const float HandMove = 40f;

    public TrajectoryRig(params TextAsset[] jsons)
    {
        Host = new HeadlessHost(frameTime: Frame, input: Input);
        var canvas = UiBuilder.Canvas(Host.Stage, "Editor Canvas");
        var root = UiBuilder.Child(canvas.Object, "CustomTutorial");
        StartMarker = UiBuilder.Child(root, "StartPos", Vector2.Zero).Transform;
        var hand = UiBuilder.Child(root, "Hand", Vector2.Zero);
        Tutorial = root.AddComponent<CustomTutorial>();
        Tutorial._cursor = hand.GetComponent<RectTransform>();
        Tutorial._startPos = StartMarker;
        Tutorial._handMove = HandMove;
        Tutorial._jsons = jsons.Length > 0 ? jsons : [Empty("TYPE1"), Empty("TYPE2"), Empty("TYPE3")];
    }

    public ScriptedInput Input { get; } = new();

    public HeadlessHost Host { get; }

    public CustomTutorial Tutorial { get; }

    public Transform StartMarker { get; }

    public Transform Hand => Tutorial._cursor!.Transform;

    public Vector2 HandAt => new(MathF.Round(Hand.Position.X, 2), MathF.Round(Hand.Position.Y, 2));

    /// <summary>The hand's turn about z in degrees, from −180 to 180.</summary>
    public float Tilt
    {
        get
        {
            var z = Hand.EulerAngles.Z;
            return MathF.Round(z > 180f ? z - 360f : z, 2);
        }
    }

    public bool Shown => Tutorial.Object.ActiveSelf;

    public static TextAsset Empty(string name) => new(name, "");

    public static PointSetting P(float x, float y, float rotate = 0f, float duration = 1f, bool stop = false, bool animate = false, Ease ease = Ease.Linear) =>
        new() { XPos = x, YPos = y, Rotate = rotate, Duration = duration, StopPoint = stop, AnimatePoint = animate, ease = ease };

    /// <summary>Runs one frame so the component starts (and plays its third file).</summary>
    public TrajectoryRig Started()
    {
        Host.RunFrame();
        return this;
    }

    public void RunSeconds(float seconds) => Host.RunFrames((int)MathF.Round(seconds / Frame));

    public void PressMiddle()
    {
        Input.Press(PointerButton.Middle);
        Host.RunFrame();
        Input.Release(PointerButton.Middle);
    }
}
