namespace Mergefall.Game.Model;

/// <summary>
/// The grade of the level being played: how long its board took to clear against its par, and the stars that
/// earned under the content's <see cref="StarRule"/>. The level starts and grades it; the complete popup, the
/// analytics report and the autoplay report read it once the level is complete.
/// </summary>
public sealed class LevelResult
{
    private readonly StarRule _rule;

    public LevelResult(Config config)
    {
        ArgumentNullException.ThrowIfNull(config);
        _rule = config.LevelAssets.StarRule;
    }

    /// <summary>True once the level being played has cleared its board; a level completed otherwise (the testers' key) is not graded.</summary>
    public bool IsGraded { get; private set; }

    /// <summary>Whether the stars are earned by time; when they are, the popup shows the time against the par.</summary>
    public bool ByTime => _rule.ByTime;

    /// <summary>The stars earned; all of them for a level not graded.</summary>
    public int Stars { get; private set; } = StarRule.MostStars;

    /// <summary>Seconds from the level's start until its board was empty.</summary>
    public double Seconds { get; private set; }

    /// <summary>The level's par in seconds.</summary>
    public float Par { get; private set; }

    /// <summary>The stars as the share of all stars the complete popup lights from: 1 for three, two thirds for two, one third for one.</summary>
    public float Progress => Stars / (float)StarRule.MostStars;

    /// <summary>A new level has started: nothing is graded yet.</summary>
    public void Begin()
    {
        IsGraded = false;
        Stars = StarRule.MostStars;
        Seconds = 0;
        Par = 0;
    }

    /// <summary>The level's board is empty after <paramref name="seconds"/>, for a level of <paramref name="things"/> things.</summary>
    public void Grade(double seconds, int things)
    {
        IsGraded = true;
        Seconds = seconds;
        Par = _rule.Par(things);
        Stars = _rule.Stars(seconds, things);
    }
}
