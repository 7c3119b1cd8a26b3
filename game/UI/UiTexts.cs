using System.Globalization;
using System.Text;
using Mergefall.Engine.UI;

namespace Mergefall.Game.UI;

/// <summary>The composite formats of the texts the interface shows, filled in the invariant culture.</summary>
public static class UiTexts
{
    public const string LevelFormat = "Level {0}";

    public const string AmountFormat = "{0}";

    /// <summary>Under the grade a held thing becomes when it merges.</summary>
    public const string NextGrade = "Next";

    /// <summary>In a shop entry's price place once its kind is owned.</summary>
    public const string Owned = "Owned";

    /// <summary>Beside a pulsing pair of twins, once the board has waited a while for a merge.</summary>
    public const string MergeHint = "Drag one onto its twin";

    /// <summary>On the complete popup, when stars are earned by time: the time the board took and the level's par.</summary>
    public const string LevelTimeFormat = "Time {0} \u00B7 Par {1}";

    /// <summary>On the pause menu's page that asks before the progress is reset.</summary>
    public const string ResetWarning = "Your levels, money, kinds of things and boosters go back to a new player's. Your settings stay.";

    private static readonly string[] PlayerControls =
    [
        "Drag a thing onto its twin to merge them",
        "Esc: pause, or close the top window",
        "M: mute or unmute the sound",
        "F11: fullscreen on or off",
    ];

    private static readonly string[] TesterControls =
    [
        "W: complete the level (testers)",
        "Hold L: fail the level (testers)",
        "F1 or `: the debug console (testers)",
    ];

    private static readonly CompositeFormat LevelComposite = CompositeFormat.Parse(LevelFormat);
    private static readonly CompositeFormat AmountComposite = CompositeFormat.Parse(AmountFormat);
    private static readonly CompositeFormat LevelTimeComposite = CompositeFormat.Parse(LevelTimeFormat);

    /// <summary>The lines of the pause menu's controls page; the testers' keys only where they are on.</summary>
    public static IReadOnlyList<string> Controls(bool testerKeys) => testerKeys ? [.. PlayerControls, .. TesterControls] : PlayerControls;

    public static string Level(int number) => string.Format(CultureInfo.InvariantCulture, LevelComposite, number);

    public static string LevelTime(double seconds, double par) =>
        string.Format(CultureInfo.InvariantCulture, LevelTimeComposite, Clock(seconds), Clock(par));

    /// <summary>
    /// Seconds as minutes and seconds, "1:05"; a part of a second counts as a whole one, so a time just over a par
    /// of whole seconds never reads as the par.
    /// </summary>
    public static string Clock(double seconds)
    {
        var whole = (long)Math.Ceiling(Math.Max(seconds, 0));
        return string.Create(CultureInfo.InvariantCulture, $"{whole / 60}:{whole % 60:00}");
    }

    /// <summary>A whole per cent, "45%".</summary>
    public static string Percent(int percent) => string.Create(CultureInfo.InvariantCulture, $"{percent}%");

    public static string Amount(int amount) => string.Format(CultureInfo.InvariantCulture, AmountComposite, amount);

    /// <summary>
    /// Shows <paramref name="amount"/> as <see cref="AmountFormat"/> would (plain invariant digits) without making a
    /// string, because counting labels are rewritten on every tween step.
    /// </summary>
    public static void ShowAmount(Text label, int amount) => label.SetNumber(amount);
}
