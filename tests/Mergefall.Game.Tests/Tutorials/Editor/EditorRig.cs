using System.Numerics;
using Mergefall.Engine.Content;
using Mergefall.Engine.Hosting;
using Mergefall.Engine.Input;
using Mergefall.Engine.UI;
using Mergefall.Game.Tutorials.Editor;
using Mergefall.Game.Tutorials.Trajectories;

namespace Mergefall.Game.Tests.Tutorials.Editor;

/// <summary>
/// The trajectory editor's scene on a headless host, driven through the pointer as an author would: right-clicks,
/// presses and drags on point widgets. Frames last 0.125 s so legs of whole seconds end on a frame.
/// </summary>
public sealed class EditorRig : IDisposable
{
    public const float Frame = 0.125f;

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "mergefall-editor-" + Guid.NewGuid().ToString("N"));

    public EditorRig(bool withFile = true, int width = 1080, int height = 1920, TextAsset[]? jsons = null)
    {
        Input = new ScriptedInput(width, height);
        Host = new HeadlessHost(frameTime: Frame, input: Input);
        FilePath = withFile ? Path.Combine(_folder, "trajectories", "trajectory.json") : "";
        Scene = TrajectoryEditorScene.Build(Host.Stage, jsons ?? [new("TYPE1", ""), new("TYPE2", ""), new("TYPE3", "")], FilePath);
        Host.RunFrame();
    }

    public ScriptedInput Input { get; }

    public HeadlessHost Host { get; }

    public TrajectoryEditorScene Scene { get; }

    public TutorialEditor Editor => Scene.Editor;

    public TutorialMenuEditor Menu => Scene.Menu;

    public string FilePath { get; }

    public IReadOnlyList<Point> Points => Editor.Points;

    public Vector2 HandAt
    {
        get
        {
            var p = Scene.Tutorial._cursor!.Transform.Position;
            return new Vector2(MathF.Round(p.X, 2), MathF.Round(p.Y, 2));
        }
    }

    public string Status => Editor._status!.Value;

    public void RightClick(float x, float y)
    {
        Input.MovePointer(x, y).Press(PointerButton.Secondary);
        Host.RunFrame();
        Input.Release(PointerButton.Secondary);
        Host.RunFrame();
    }

    /// <summary>A spot on the point's card clear of its controls: the middle of its bottom margin.</summary>
    public static Vector2 CardSpot(Point point)
    {
        var rect = point.Object.GetComponent<RectTransform>()!.ScreenRect;
        var scale = point.Object.GetComponentInParent<Canvas>()!.ScaleFactor;
        return new Vector2(rect.X + (rect.Width * 0.5f), rect.Y + (5f * scale));
    }

    /// <summary>Presses the primary button on the point's card and lets go, without moving.</summary>
    public void PressOn(Point point)
    {
        var at = CardSpot(point);
        Input.MovePointer(at).Press();
        Host.RunFrame();
        Input.Release();
        Host.RunFrame();
    }

    /// <summary>Takes the point's card and moves the pointer by <paramref name="delta"/> screen pixels in two steps.</summary>
    public void Drag(Point point, Vector2 delta)
    {
        var at = CardSpot(point);
        Input.MovePointer(at).Press();
        Host.RunFrame();
        Input.MovePointer(at + (delta * 0.5f));
        Host.RunFrame();
        Input.MovePointer(at + delta);
        Host.RunFrame();
        Input.Release();
        Host.RunFrame();
    }

    public void RunSeconds(float seconds) => Host.RunFrames((int)MathF.Round(seconds / Frame));

    public string[] Positions() => [.. Points.Select(p => FormattableString.Invariant($"{p.GetPointSetting.XPos},{p.GetPointSetting.YPos}"))];

    public static PointSetting P(float x, float y, float rotate = 0f, float duration = 1f, bool stop = false, bool animate = false) =>
        new() { XPos = x, YPos = y, Rotate = rotate, Duration = duration, StopPoint = stop, AnimatePoint = animate };

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }
}
