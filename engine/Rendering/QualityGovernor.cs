using Mergefall.Engine.Core;

namespace Mergefall.Engine.Rendering;

/// <summary>
/// Picks the step a window draws at from the wall time of its frames: step 0 is the best picture and each later
/// step costs less, down to <see cref="Steps"/> - 1. With <see cref="GraphicsQuality.Auto"/>, frames that miss the
/// budget of a 60 Hz display for <see cref="LowerAfterSeconds"/> lower the step by one, and frames with room to spare
/// for <see cref="RaiseAfterSeconds"/> raise it again; a raise that is soon taken back makes the next one wait twice
/// as long, so a frame on the edge does not flip the picture back and forth. High keeps step 0, Low the last.
/// </summary>
public sealed class QualityGovernor
{
    /// <summary>A frame's time at 60 frames a second.</summary>
    public const double BudgetSeconds = 1.0 / 60.0;

    /// <summary>Three in four frames missing for this long lower the step.</summary>
    public const double LowerAfterSeconds = 2.0;

    /// <summary>
    /// A frame within this share of the budget leaves room for the step above, which costs up to about one and a
    /// half times as much.
    /// </summary>
    public const double RoomFactor = 0.6;

    /// <summary>Frames with room for this long (at first) raise the step.</summary>
    public const double RaiseAfterSeconds = 3.0;

    /// <summary>The longest a raise waits after raises that were taken back.</summary>
    public const double LongestRaiseWaitSeconds = 48.0;

    /// <summary>Frames just after a change make the new step's targets; they say nothing of its cost.</summary>
    private const double SettleSeconds = 0.25;

    private GraphicsQuality _quality = GraphicsQuality.Auto;
    private double _settle;
    private double _windowSeconds;
    private int _windowFrames;
    private int _windowMisses;
    private double _roomSeconds;
    private double _raiseWait = RaiseAfterSeconds;
    private double _sinceRaise = double.PositiveInfinity;

    public QualityGovernor(int steps)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(steps, 1);
        Steps = steps;
    }

    public int Steps { get; }

    /// <summary>The step to draw at now.</summary>
    public int Step { get; private set; }

    public GraphicsQuality Quality
    {
        get => _quality;
        set
        {
            if (value == _quality)
            {
                return;
            }

            _quality = value;
            var fixedStep = value switch
            {
                GraphicsQuality.High => 0,
                GraphicsQuality.Low => Steps - 1,
                _ => Step,
            };
            Change(fixedStep);
            _raiseWait = RaiseAfterSeconds;
        }
    }

    /// <summary>Takes the wall time of the frame just drawn; true when the step changed for the next one.</summary>
    public bool Observe(double frameSeconds)
    {
        if (_quality != GraphicsQuality.Auto || !(frameSeconds >= 0) || double.IsInfinity(frameSeconds))
        {
            return false;
        }

        _sinceRaise += frameSeconds;
        if (_settle > 0)
        {
            _settle -= frameSeconds;
            return false;
        }

        _windowSeconds += frameSeconds;
        _windowFrames++;
        // A frame's time is measured from its start to the end of its drawing: where the display's refresh paces the
        // swap, a frame that keeps up is timed just under the budget, never over it.
        if (frameSeconds > BudgetSeconds)
        {
            _windowMisses++;
        }

        _roomSeconds = frameSeconds <= BudgetSeconds * RoomFactor ? _roomSeconds + frameSeconds : 0;
        if (_windowSeconds >= LowerAfterSeconds)
        {
            var missing = _windowMisses * 4 >= _windowFrames * 3;
            _windowSeconds = 0;
            _windowFrames = 0;
            _windowMisses = 0;
            if (missing && Step < Steps - 1)
            {
                // A raise taken back this soon had no room after all: wait longer before the next one.
                if (_sinceRaise < LowerAfterSeconds * 2)
                {
                    _raiseWait = Math.Min(_raiseWait * 2, LongestRaiseWaitSeconds);
                }

                Change(Step + 1);
                return true;
            }
        }

        if (_roomSeconds >= _raiseWait && Step > 0)
        {
            Change(Step - 1);
            _sinceRaise = 0;
            return true;
        }

        return false;
    }

    private void Change(int step)
    {
        Step = step;
        _settle = SettleSeconds;
        _windowSeconds = 0;
        _windowFrames = 0;
        _windowMisses = 0;
        _roomSeconds = 0;
    }
}
