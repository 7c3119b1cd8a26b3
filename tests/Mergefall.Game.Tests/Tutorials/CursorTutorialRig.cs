using System.Numerics;
using Mergefall.Engine.Hosting;
using Mergefall.Engine.Input;
using Mergefall.Game.Model;
using Mergefall.Game.Tutorials;

namespace Mergefall.Game.Tests.Tutorials;

/// <summary>
/// The game scene's cursor tutorial layer on a headless stage, with waypoints simple enough to know where the hand
/// is, and trails that keep their points long enough to count them. Only the game manager's <c>OnStart</c> is
/// used, so the manager is made without a state factory and never enters a state.
/// </summary>
public sealed class CursorTutorialRig
{
    public static readonly Vector3[] Down = [new(0f, 200f, 0f), new(0f, -200f, 0f)];
    public static readonly Vector3[] Up = [new(0f, -200f, 0f), new(0f, 200f, 0f)];
    public static readonly Vector3[] Right = [new(-200f, -300f, 0f), new(200f, -300f, 0f)];
    public static readonly Vector3[] Left = [new(200f, -300f, 0f), new(-200f, -300f, 0f)];

    /// <summary>A loop from the lap start, the same on both sides, so half its length lies at its top point.</summary>
    public static readonly Vector3[] Loop = [new(100f, -230f, 0f), new(0f, -130f, 0f), new(-100f, -230f, 0f), new(0f, -330f, 0f)];

    /// <summary>Out to the right, across to the left and back: half its length lies at the centre it started from.</summary>
    public static readonly Vector3[] Sweep = [new(200f, -330f, 0f), new(-200f, -330f, 0f), new(0f, -330f, 0f)];

    public CursorTutorialRig(TutorialType type)
    {
        Host = new HeadlessHost(input: Input);
        Config = new Config { TutorialType = type };
        GameManager = new GameManager(null!);

        var template = TutorialCursorLayer.BuildTemplate();
        var authored = template.GetComponent<TutorialCursor>()!;
        authored.downMotion = Down;
        authored.upMotion = Up;
        authored.rightMotion = Right;
        authored.leftMotion = Left;
        authored.infinitiveMotion = Loop;
        authored.rightLeftMotion = Sweep;
        foreach (var trail in (ReadOnlySpan<Engine.Rendering.TrailRenderer>)[authored.trailInfinitive!, authored.trailUpDown!])
        {
            trail.Time = 60f;
            trail.MaxPoints = 1000;
        }

        Tutorial = Host.Stage.Instantiate(template).GetComponent<TutorialCursor>()!;
        Tutorial.Construct(Config, GameManager);
    }

    public ScriptedInput Input { get; } = new();

    public HeadlessHost Host { get; }

    public Config Config { get; }

    public GameManager GameManager { get; }

    public TutorialCursor Tutorial { get; }

    public Engine.Scene.Transform Hand => Tutorial.handCursor!;

    public bool HandShown => Hand.Object.ActiveSelf;

    public bool MarkerShown => Tutorial.click!.Object.ActiveSelf;

    public bool ArrowsShown => Tutorial.arrows.All(a => a.ActiveSelf);

    public bool ArrowsHidden => Tutorial.arrows.All(a => !a.ActiveSelf);

    /// <summary>The hand's tilt about z in degrees, from −180 to 180.</summary>
    public float Tilt
    {
        get
        {
            var z = Hand.LocalEulerAngles.Z;
            return z > 180f ? z - 360f : z;
        }
    }

    public Vector2 Position => new(Hand.LocalPosition.X, Hand.LocalPosition.Y);

    /// <summary>Runs the frames from the start of the run up to <paramref name="seconds"/> (60 frames a second).</summary>
    public void RunTo(float seconds)
    {
        var frames = (int)Math.Round(seconds * 60f) - (int)Host.Stage.Time.FrameCount;
        Host.RunFrames(frames);
    }

    /// <summary>Holds the primary button for one frame, then lets go.</summary>
    public void Tap()
    {
        Input.Press();
        Host.RunFrame();
        Input.Release();
    }
}
