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

    private static readonly CompositeFormat LevelComposite = CompositeFormat.Parse(LevelFormat);
    private static readonly CompositeFormat AmountComposite = CompositeFormat.Parse(AmountFormat);

    public static string Level(int number) => string.Format(CultureInfo.InvariantCulture, LevelComposite, number);

    public static string Amount(int amount) => string.Format(CultureInfo.InvariantCulture, AmountComposite, amount);

    /// <summary>
    /// Shows <paramref name="amount"/> as <see cref="AmountFormat"/> would (plain invariant digits) without making a
    /// string, because counting labels are rewritten on every tween step.
    /// </summary>
    public static void ShowAmount(Text label, int amount) => label.SetNumber(amount);
}
