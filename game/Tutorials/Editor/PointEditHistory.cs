using Mergefall.Game.Tutorials.Trajectories;

namespace Mergefall.Game.Tutorials.Editor;

/// <summary>
/// The editor's undo steps: copies of every point record as they were before each change. Value changes are found
/// by comparing the records with the last copy once a frame; a run of changes to the same value of the same point
/// with no press between them (a slider dragged, a time typed, a card moved) is one step. Adding, deleting and
/// opening are steps of their own.
/// </summary>
internal sealed class PointEditHistory
{
    /// <summary>The most steps kept; older ones are forgotten.</summary>
    public const int Depth = 100;

    private const int Position = 0;
    private const int Turn = 1;
    private const int Time = 2;
    private const int Curve = 3;
    private const int Stop = 4;
    private const int Press = 5;
    private const int ResyncFrames = 2;

    private readonly List<PointSetting[]> _steps = [];
    private PointSetting[] _committed = [];
    private (int Point, int Value) _lastChange = (-1, -1);
    private bool _pressedSince = true;
    /// <summary>Observations left that take the records as they are: widgets read their controls back the frame after they are made.</summary>
    private int _resync = ResyncFrames;

    /// <summary>Counts every change seen, so a question asked about the points can tell whether they changed since.</summary>
    public int Changes { get; private set; }

    public int Count => _steps.Count;

    /// <summary>Call before adding, deleting or replacing points: the records as they stand become a step.</summary>
    public void BeforeChange()
    {
        Push(_committed);
        _lastChange = (-1, -1);
        _resync = ResyncFrames;
        Changes++;
    }

    /// <summary>A press makes the next value change a step of its own.</summary>
    public void Pressed() => _pressedSince = true;

    /// <summary>Compares the records with the last copy; a difference becomes a step or joins the last one.</summary>
    public void Observe(IReadOnlyList<Point> points)
    {
        if (_resync > 0 || points.Count != _committed.Length)
        {
            // Widgets just made read their controls back, which may round a value; that is no change of the author's.
            _committed = Copy(points);
            _resync = Math.Max(_resync - 1, 0);
            return;
        }

        for (var i = 0; i < points.Count; i++)
        {
            var value = Difference(points[i].GetPointSetting, _committed[i]);
            if (value < 0)
            {
                continue;
            }

            if (_pressedSince || _lastChange != (i, value))
            {
                Push(_committed);
            }

            _lastChange = (i, value);
            _pressedSince = false;
            _committed = Copy(points);
            Changes++;
            return;
        }
    }

    /// <summary>The records before the last step, to put back; false when there is none.</summary>
    public bool TryUndo(out PointSetting[] records)
    {
        if (_steps.Count == 0)
        {
            records = [];
            return false;
        }

        records = Copy(_steps[^1]);
        _steps.RemoveAt(_steps.Count - 1);
        _lastChange = (-1, -1);
        _resync = ResyncFrames;
        Changes++;
        return true;
    }

    private void Push(PointSetting[] records)
    {
        if (_steps.Count == Depth)
        {
            _steps.RemoveAt(0);
        }

        _steps.Add(records);
    }

    /// <summary>Which value of the point differs, or −1.</summary>
    private static int Difference(PointSetting now, PointSetting before)
    {
        if (now.XPos != before.XPos || now.YPos != before.YPos)
        {
            return Position;
        }

        if (now.Rotate != before.Rotate)
        {
            return Turn;
        }

        if (now.Duration != before.Duration)
        {
            return Time;
        }

        if (now.ease != before.ease)
        {
            return Curve;
        }

        if (now.StopPoint != before.StopPoint)
        {
            return Stop;
        }

        return now.AnimatePoint != before.AnimatePoint ? Press : -1;
    }

    private static PointSetting[] Copy(IReadOnlyList<Point> points)
    {
        var copy = new PointSetting[points.Count];
        for (var i = 0; i < copy.Length; i++)
        {
            copy[i] = Copy(points[i].GetPointSetting);
        }

        return copy;
    }

    private static PointSetting[] Copy(PointSetting[] records)
    {
        var copy = new PointSetting[records.Length];
        for (var i = 0; i < copy.Length; i++)
        {
            copy[i] = Copy(records[i]);
        }

        return copy;
    }

    private static PointSetting Copy(PointSetting p) => new()
    {
        XPos = p.XPos,
        YPos = p.YPos,
        Rotate = p.Rotate,
        Duration = p.Duration,
        ease = p.ease,
        StopPoint = p.StopPoint,
        AnimatePoint = p.AnimatePoint,
    };
}
