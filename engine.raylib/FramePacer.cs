using System.Diagnostics;
using RL = Raylib_cs.Raylib;

namespace Mergefall.Engine.Raylib;

/// <summary>
/// The window's frame rate, kept by the host instead of raylib's sleep: between the end of a frame and the start of
/// the next the window's input is polled about every millisecond and each poll is kept (<see cref="RaylibInput.Collect"/>),
/// so what the player does while a frame waits is seen in the order it came. A resting window (not focused, or
/// minimised) waits for a resting frame's time, and stops waiting as soon as it has the focus again; it draws its
/// first second of resting frames (whatever the game shows on going away) and then one a second, since a software
/// renderer's frame alone would cost more of a core than a game in the background may take.
/// </summary>
internal sealed class FramePacer
{
    private const double PollSeconds = 0.001;
    private const int RestPollMilliseconds = 5;

    private readonly double _period;
    private readonly double _restPeriod;
    private readonly long _started = Stopwatch.GetTimestamp();
    private double _next;
    private double _lastStart = -1;
    private double _restStart = -1;
    private double _lastDrawn;

    /// <param name="fps">Frames a second at most; 0 for no limit.</param>
    /// <param name="restFps">Frames a second at most while resting.</param>
    public FramePacer(int fps, int restFps)
    {
        _period = fps > 0 ? 1.0 / fps : 0;
        _restPeriod = restFps > 0 ? Math.Max(_period, 1.0 / restFps) : _period;
    }

    private double Now => Stopwatch.GetElapsedTime(_started).TotalSeconds;

    /// <summary>Marks a frame's start; returns the seconds since the previous one's (0 for the first).</summary>
    public float BeginFrame()
    {
        var now = Now;
        var elapsed = _lastStart < 0 ? 0 : now - _lastStart;
        _lastStart = now;
        return (float)elapsed;
    }

    /// <summary>Whether the frame starting now is drawn: always while awake; resting, within the rest's first second or a second after the last one drawn.</summary>
    public bool ShouldDraw(bool resting)
    {
        var now = _lastStart;
        if (!resting)
        {
            _restStart = -1;
        }
        else if (_restStart < 0)
        {
            _restStart = now;
        }

        if (resting && now - _restStart >= 1 && now - _lastDrawn < 1)
        {
            return false;
        }

        _lastDrawn = now;
        return true;
    }

    /// <summary>Waits until the next frame is due, polling <paramref name="input"/> meanwhile.</summary>
    public void Wait(bool resting, RaylibInput input)
    {
        // raylib's close request lasts until its next poll: one seen at the frame's end must not be polled away.
        if (RL.WindowShouldClose())
        {
            return;
        }

        var period = resting ? _restPeriod : _period;

        // On the schedule, so the rate does not drift by the polls' overshoot; a frame that ran late starts the schedule anew.
        _next = Math.Max(_next + period, _lastStart + period);
        if (_next < Now)
        {
            _next = Now;
            return;
        }

        while (Now + (PollSeconds / 2) < _next)
        {
            // The host's own wait between frames, where raylib would have slept.
#pragma warning disable RS0030
            Thread.Sleep(resting ? RestPollMilliseconds : 1);
#pragma warning restore RS0030
            RL.PollInputEvents();
            input.Collect();
            if ((resting && RaylibInput.WindowHasFocus) || RL.WindowShouldClose())
            {
                _next = Now;
                return;
            }
        }
    }
}
