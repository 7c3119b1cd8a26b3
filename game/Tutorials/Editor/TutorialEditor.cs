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
/// trajectory file, in the order they were added. Ctrl+Z undoes the last change of the points.
/// </summary>
/// <remarks>
/// <para>The pointer goes through <see cref="_camera"/> into world coordinates. The editor's camera is an
/// orthographic one whose world units are screen pixels (<see cref="ScreenPixelCamera"/>), the units of the
/// screen-space canvas the widgets and the preview hand live on, so a click adds a point right under the pointer.</para>
/// <para>With no trajectory file path, saving writes nothing and opening gives an empty trajectory, clearing the
/// editor. A file that cannot be read or written, or text that is not a trajectory, changes nothing: the points stay
/// and the reason shows on the status line. Saving fewer points than the file holds, or over a file that is no
/// trajectory, asks first: a second Save with the points unchanged replaces it, keeping the old file beside it as
/// <c>.bak</c>.</para>
/// </remarks>
public sealed class TutorialEditor : Component, IUpdatable, ILateUpdatable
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

    private readonly PointEditHistory _history = new();

    /// <summary>The change count at which Save asked before replacing a file; a second Save then replaces it.</summary>
    private int? _saveAskedAt;

    /// <summary>The point widgets in trajectory order.</summary>
    public IReadOnlyList<Point> Points => _points;

    /// <summary>Where a Save that replaces a file with fewer points keeps the old one.</summary>
    public string BackupPath => _trajectoryFilePath + ".bak";

    public void Update()
    {
        var input = Stage.Input;
        if (input.GetKeyDown(Key.Z) && (input.GetKey(Key.LeftControl) || input.GetKey(Key.RightControl)))
        {
            Undo();
        }

        if (input.GetButtonDown(PointerButton.Primary))
        {
            _history.Pressed();
        }

        if (_camera is null || _tutorialEditorState != TutorialEditorState.ADDED)
        {
            return;
        }

        // Every secondary press of the frame adds its point where it was made: quick clicks between two frames count.
        foreach (var pointerEvent in input.PointerEvents)
        {
            if (pointerEvent.Button != PointerButton.Secondary || !pointerEvent.Pressed)
            {
                continue;
            }

            var world = _camera.ScreenToWorldPoint(new Vector3(pointerEvent.Position, 0f));
            _history.BeforeChange();
            AddPoint(new Vector3(world.X, world.Y, 0f));
        }
    }

    /// <summary>After the widgets have read their controls back: any change of a record becomes an undo step.</summary>
    public void LateUpdate() => _history.Observe(_points);

    /// <summary>Puts the points back as they were before the last change; says so when there is nothing to undo.</summary>
    public void Undo()
    {
        if (!_history.TryUndo(out var records))
        {
            Tell("Nothing to undo");
            return;
        }

        ReplaceWidgets(records);
        Tell(_history.Count == 0 ? "Undone: that was the first change" : $"Undone ({_history.Count} more to undo)");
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

        if (_points.Contains(point))
        {
            _history.BeforeChange();
            _points.Remove(point);
        }

        Stage.Destroy(point.Object);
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
        if (_trajectoryFilePath.Length == 0)
        {
            return;
        }

        var name = Path.GetFileName(_trajectoryFilePath);
        var held = PointsInFile(out var unreadable);
        var shrinks = unreadable is not null || held > points.Length;
        if (shrinks && _saveAskedAt != _history.Changes)
        {
            _saveAskedAt = _history.Changes;
            var what = unreadable is not null ? $"{name} is not a trajectory file ({unreadable})" : $"{name} holds {Count(held)}, this would save {Count(points.Length)}";
            Tell($"{what}. Press Save again to replace it; the old file is kept as {Path.GetFileName(BackupPath)}.");
            return;
        }

        _saveAskedAt = null;
        try
        {
            new TutorialJsonHelper(_trajectoryFilePath).WriteJsonToFile(points, shrinks ? BackupPath : null);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Complain($"Not saved: {ex.Message}");
            return;
        }

        Tell(shrinks
            ? $"Saved {Count(points.Length)} to {_trajectoryFilePath}; the old file is {Path.GetFileName(BackupPath)}"
            : $"Saved {Count(points.Length)} to {_trajectoryFilePath}");
    }

    public void OpenJson()
    {
        PointSetting[] points;
        var helper = new TutorialJsonHelper(_trajectoryFilePath);
        try
        {
            points = helper.GetPointSettingsFromJson();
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

        _history.BeforeChange();
        AddPoins(points);
        foreach (var warning in helper.Warnings)
        {
            Stage.Errors.Warning($"{nameof(TutorialEditor)}: {_trajectoryFilePath}: {warning}");
        }

        if (_trajectoryFilePath.Length > 0)
        {
            Tell(helper.Warnings.Count switch
            {
                0 => $"Opened {Count(points.Length)} from {_trajectoryFilePath}",
                1 => $"Opened {Count(points.Length)} from {_trajectoryFilePath}; one value plays otherwise: {helper.Warnings[0]}",
                _ => $"Opened {Count(points.Length)} from {_trajectoryFilePath}; {helper.Warnings.Count} values play otherwise, the first: {helper.Warnings[0]}",
            });
        }
    }

    /// <summary>Replaces every point widget with one per record, in order.</summary>
    public void AddPoins(PointSetting[] pointSettings)
    {
        ArgumentNullException.ThrowIfNull(pointSettings);
        ReplaceWidgets(pointSettings);
    }

    private void ReplaceWidgets(PointSetting[] pointSettings)
    {
        foreach (var point in _points)
        {
            Stage.Destroy(point.Object);
        }

        _points.Clear();
        foreach (var setting in pointSettings)
        {
            AddPoint(setting);
        }
    }

    /// <summary>How many points the file holds: 0 when there is none; <paramref name="unreadable"/> says why when it is no trajectory.</summary>
    private int PointsInFile(out string? unreadable)
    {
        unreadable = null;
        try
        {
            return new TutorialJsonHelper(_trajectoryFilePath).GetPointSettingsFromJson().Length;
        }
        catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException)
        {
            return 0;
        }
        catch (TrajectoryFileException ex)
        {
            unreadable = ex.Message;
            return 0;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Saving will meet the same refusal and say so.
            return 0;
        }
    }

    private static string Count(int points) => points == 1 ? "1 point" : $"{points} points";

    private Point MakeWidget(Vector3 pos)
    {
        var template = _pointPrefub ?? throw new InvalidOperationException($"{nameof(TutorialEditor)} on '{Object.Name}' has no point template.");
        var obj = Stage.Instantiate(template.Object, pos, Quaternion.Identity, Transform);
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
        Stage.Errors.Warning($"{nameof(TutorialEditor)}: {message}");
        _status?.Value = message;
    }
}
