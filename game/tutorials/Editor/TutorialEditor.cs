using System.Numerics;
using Mergefall.Engine.Input;
using Mergefall.Engine.Rendering;
using Mergefall.Engine.Scene;
using Mergefall.Engine.UI;
using Mergefall.Game.Tutorials.Trajectories;

namespace Mergefall.Game.Tutorials.Editor;

/// <summary>
/// The trajectory editor: a secondary click adds a point widget where the pointer is (in add mode), a press on a
/// widget removes it (in delete mode); the points play on the preview tutorial and are saved to and opened from the
/// trajectory file, in the order they were added.
/// </summary>
/// <remarks>
/// <para>The pointer goes through <see cref="_camera"/> into world coordinates. The editor's camera is an
/// orthographic one whose world units are screen pixels (<see cref="ScreenPixelCamera"/>), the units of the
/// screen-space canvas the widgets and the preview hand live on, so a click adds a point right under the pointer.</para>
/// <para>With no trajectory file path, saving writes nothing and opening gives an empty trajectory, clearing the
/// editor. A file that cannot be read or written, or text that is not a trajectory, changes nothing: the points stay
/// and the reason shows on the status line.</para>
/// </remarks>
public sealed class TutorialEditor : Component, IUpdatable
{
    /// <summary>The widget made for each point.</summary>
    [Setting]
    internal Point? _pointPrefub;

    [Setting]
    internal Camera? _camera;

    /// <summary>The tutorial the trajectory is previewed on.</summary>
    [Setting]
    internal CustomTutorial? _customTutorial;

    /// <summary>The file saved to and opened from; empty for none.</summary>
    [Setting]
    internal string _trajectoryFilePath = "";

    /// <summary>Where the editor tells the author what a save or an open did; optional.</summary>
    [Setting]
    internal Text? _status;

    /// <summary>The current mode.</summary>
    [Setting]
    public TutorialEditorState _tutorialEditorState;

    /// <summary>The point widgets in trajectory order: the order of adding; a removal closes the gap.</summary>
    internal readonly List<Point> _points = [];

    /// <summary>The point widgets in trajectory order.</summary>
    public IReadOnlyList<Point> Points => _points;

    public void Update()
    {
        if (!World.Input.GetButtonDown(PointerButton.Secondary) || _camera is null)
        {
            return;
        }

        var pointer = World.Input.PointerPosition;
        var world = _camera.ScreenToWorldPoint(new Vector3(pointer, 0f));
        if (_tutorialEditorState == TutorialEditorState.ADDED)
        {
            AddPoint(new Vector3(world.X, world.Y, 0f));
        }
    }

    /// <summary>Adds a point widget at a world position; its record takes that position.</summary>
    public void AddPoint(Vector3 pos)
    {
        var point = MakeWidget(pos);
        _points.Add(point);
        point.Init();
        point.OnPointSelect += DestroyPoind;
    }

    /// <summary>Adds a point widget that edits <paramref name="pointSetting"/> itself.</summary>
    public void AddPoint(PointSetting pointSetting)
    {
        ArgumentNullException.ThrowIfNull(pointSetting);
        var point = MakeWidget(new Vector3(pointSetting.XPos, pointSetting.YPos, 0f));
        point.Init(pointSetting);
        _points.Add(point);
        point.OnPointSelect += DestroyPoind;
    }

    /// <summary>Removes a point, in delete mode only.</summary>
    public void DestroyPoind(Point point)
    {
        ArgumentNullException.ThrowIfNull(point);
        if (_tutorialEditorState != TutorialEditorState.DELETE)
        {
            return;
        }

        _points.Remove(point);
        World.Destroy(point.Object);
    }

    /// <summary>
    /// Plays the points on the preview tutorial: the widgets' own records, so edits of their values count from the
    /// next pass; points added or removed count from the next call.
    /// </summary>
    public void MoveTraektory()
    {
        var points = Records();
        _customTutorial?.StopMove();
        _customTutorial?.MoveTraektory(points);
    }

    public void StopMove() => _customTutorial?.StopMove();

    public void SavePointsToJson()
    {
        var points = Records();
        try
        {
            new TutorialJsonHelper(_trajectoryFilePath).WriteJsonToFile(points);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Complain($"Not saved: {ex.Message}");
            return;
        }

        if (_trajectoryFilePath.Length > 0)
        {
            Tell($"Saved {Count(points.Length)} to {_trajectoryFilePath}");
        }
    }

    public void OpenJson()
    {
        PointSetting[] points;
        try
        {
            points = new TutorialJsonHelper(_trajectoryFilePath).GetPointSettingsFromJson();
        }
        catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException)
        {
            Complain($"Not opened: there is no trajectory file at {_trajectoryFilePath} yet");
            return;
        }
        catch (TrajectoryFileException ex)
        {
            Complain($"Not opened: {_trajectoryFilePath} is not a trajectory file: {ex.Message}");
            return;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Complain($"Not opened: {ex.Message}");
            return;
        }

        AddPoins(points);
        if (_trajectoryFilePath.Length > 0)
        {
            Tell($"Opened {Count(points.Length)} from {_trajectoryFilePath}");
        }
    }

    /// <summary>Replaces every point widget with one per record, in order.</summary>
    public void AddPoins(PointSetting[] pointSettings)
    {
        ArgumentNullException.ThrowIfNull(pointSettings);
        foreach (var point in _points)
        {
            World.Destroy(point.Object);
        }

        _points.Clear();
        foreach (var setting in pointSettings)
        {
            AddPoint(setting);
        }
    }

    private static string Count(int points) => points == 1 ? "1 point" : $"{points} points";

    private Point MakeWidget(Vector3 pos)
    {
        var template = _pointPrefub ?? throw new InvalidOperationException($"{nameof(TutorialEditor)} on '{Object.Name}' has no point template.");
        var obj = World.Instantiate(template.Object, pos, Quaternion.Identity, Transform);
        return obj.GetComponent<Point>() ?? throw new InvalidOperationException($"The point template '{template.Object.Name}' has no {nameof(Point)}.");
    }

    private PointSetting[] Records()
    {
        var records = new PointSetting[_points.Count];
        for (var i = 0; i < records.Length; i++)
        {
            records[i] = _points[i].GetPointSetting;
        }

        return records;
    }

    private void Tell(string message) => _status?.Value = message;

    private void Complain(string message)
    {
        World.Errors.Warning($"{nameof(TutorialEditor)}: {message}");
        _status?.Value = message;
    }
}
