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

    /// <summary>Beside a pulsing pair of twins, once the board has waited a while for a merge.</summary>
    public const string MergeHint = "Drag one onto its twin";

    /// <summary>On the pause menu's page that asks before the progress is reset.</summary>
    public const string ResetWarning = "Your levels, money and kinds of things go back to a new player's. Your settings stay.";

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

    /// <summary>The lines of the pause menu's controls page; the testers' keys only where they are on.</summary>
    public static IReadOnlyList<string> Controls(bool testerKeys) => testerKeys ? [.. PlayerControls, .. TesterControls] : PlayerControls;

    public static string Level(int number) => string.Format(CultureInfo.InvariantCulture, LevelComposite, number);

    public static string Amount(int amount) => string.Format(CultureInfo.InvariantCulture, AmountComposite, amount);

    /// <summary>
    /// Shows <paramref name="amount"/> as <see cref="AmountFormat"/> would (plain invariant digits) without making a
    /// string, because counting labels are rewritten on every tween step.
    /// </summary>
    public static void ShowAmount(Text label, int amount) => label.SetNumber(amount);
}
