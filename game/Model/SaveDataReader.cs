using System.Globalization;
using System.Text;
using System.Text.Json;
using Mergefall.Engine.Content;

namespace Mergefall.Game.Model;

/// <summary>
/// Reads stored progress text into a record the game can play. Text that is no record (not JSON, not an object, a
/// field of the wrong kind) is refused; a record whose values the game cannot play is repaired to the nearest one
/// it can, and every repair is a warning at its field so the caller can say what was changed. A key given twice is
/// a warning too, and its last copy is read.
/// </summary>
/// <remarks>
/// The game itself only ever stores playable records, so a repair means the file was edited or damaged. Numbers
/// are read whatever their size, so a value that does not fit is clamped instead of costing the whole record.
/// </remarks>
internal static class SaveDataReader
{
    private const int EchoLength = 60;

    private static readonly string LastLevel = string.Create(CultureInfo.InvariantCulture, $"past the last level the game builds, index {SaveSystem.MaxLevelIndex}");

    /// <param name="text">The stored text.</param>
    /// <param name="categoryCount">How many categories the content has; null checks only what holds for any content.</param>
    /// <param name="problems">Receives why the text is no record (errors), or one warning per repaired field.</param>
    public static SaveData? Read(string text, int? categoryCount, JsonProblems problems)
    {
        using var document = ContentJson.Parse(Encoding.UTF8.GetBytes(text), problems, JsonSyntax.Stored);
        if (document is null)
        {
            return null;
        }

        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
        {
            problems.Add("$", $"it is {Article(root.ValueKind)}, not an object");
            return null;
        }

        var data = new Draft();
        var tutorialGiven = false;
        foreach (var field in root.EnumerateObject())
        {
            var value = field.Value;

            // A null stands for a key that is not there, as the game never writes one.
            if (value.ValueKind == JsonValueKind.Null)
            {
                continue;
            }

            var path = "$." + field.Name;
            var problem = field.Name switch
            {
                nameof(SaveData.LevelIndex) => ReadWhole(value, 0, SaveSystem.MaxLevelIndex, "below 0", LastLevel, problems, path, field.Name, out data.LevelIndex),
                nameof(SaveData.LevelSortIndex) => ReadWhole(value, int.MinValue, int.MaxValue, "beyond what fits", "beyond what fits", problems, path, field.Name, out data.LevelSortIndex),
                nameof(SaveData.Money) => ReadWhole(value, 0, int.MaxValue, "below 0", "more than the money can hold", problems, path, field.Name, out data.Money),
                nameof(SaveData.IsTutorialComplete) => ReadFlag(value, out data.IsTutorialComplete),
                nameof(SaveData.BoughtCategoryIndex) => ReadCategories(value, categoryCount, problems, path, out data.BoughtCategoryIndex),
                _ => null,
            };
            if (problem is not null)
            {
                // The words name the field already.
                problems.Add("$", problem);
                return null;
            }

            tutorialGiven |= field.Name == nameof(SaveData.IsTutorialComplete);
        }

        // The tutorial is level 0's: a player further on has done it, and a record saying otherwise would show the
        // tutorial pair again at the level it asks for.
        if (data.LevelIndex > 0 && !data.IsTutorialComplete)
        {
            data.IsTutorialComplete = true;
            problems.Warn(
                "$." + nameof(SaveData.IsTutorialComplete),
                string.Create(CultureInfo.InvariantCulture, $"{nameof(SaveData.IsTutorialComplete)} {(tutorialGiven ? "false" : "left out")} at {nameof(SaveData.LevelIndex)} {data.LevelIndex} is past the tutorial, which is level 0's: true is used"));
        }

        return data.ToRecord();
    }

    /// <summary>The fields read so far; a field the text leaves out keeps a new record's value.</summary>
    private sealed class Draft
    {
        public int LevelIndex;
        public int LevelSortIndex;
        public int Money;
        public bool IsTutorialComplete;
        public List<int> BoughtCategoryIndex = [0];

        public SaveData ToRecord() => new()
        {
            LevelIndex = LevelIndex,
            LevelSortIndex = LevelSortIndex,
            Money = Money,
            IsTutorialComplete = IsTutorialComplete,
            BoughtCategoryIndex = BoughtCategoryIndex.AsReadOnly(),
        };
    }

    private static string? ReadWhole(JsonElement value, int min, int max, string belowMin, string aboveMax, JsonProblems problems, string path, string name, out int result)
    {
        result = 0;
        if (value.ValueKind != JsonValueKind.Number)
        {
            return $"{name} is {Article(value.ValueKind)}, not a number";
        }

        if (value.TryGetInt32(out var exact) && exact >= min && exact <= max)
        {
            result = exact;
            return null;
        }

        var number = Number(value);
        var whole = Math.Truncate(number);
        if (whole == number && whole >= min && whole <= max)
        {
            // A whole number in another spelling, such as 3.0 or 3e0.
            result = (int)whole;
            return null;
        }

        string why;
        (result, why) = whole < min ? (min, belowMin)
            : whole > max ? (max, aboveMax)
            : ((int)whole, "not a whole number");
        problems.Warn(path, string.Create(CultureInfo.InvariantCulture, $"{name} {Shorten(value.GetRawText())} is {why}: {result} is used"));
        return null;
    }

    private static string? ReadFlag(JsonElement value, out bool result)
    {
        result = value.ValueKind == JsonValueKind.True;
        return value.ValueKind is JsonValueKind.True or JsonValueKind.False
            ? null
            : $"{nameof(SaveData.IsTutorialComplete)} is {Article(value.ValueKind)}, not true or false";
    }

    // Category 0 is owned from the first start; entries that name no category of the content are dropped. Repeats
    // are kept: the shop's purchase may add one, and a level plays with them.
    private static string? ReadCategories(JsonElement value, int? categoryCount, JsonProblems problems, string path, out List<int> result)
    {
        result = [];
        if (value.ValueKind != JsonValueKind.Array)
        {
            return $"{nameof(SaveData.BoughtCategoryIndex)} is {Article(value.ValueKind)}, not a list";
        }

        var unknown = new List<string>();
        var unknownCount = 0;
        foreach (var entry in value.EnumerateArray())
        {
            if (entry.ValueKind != JsonValueKind.Number)
            {
                return $"{nameof(SaveData.BoughtCategoryIndex)} holds {Article(entry.ValueKind)}, not a category number";
            }

            if (entry.TryGetInt32(out var category) && category >= 0 && (categoryCount is not { } count || category < count))
            {
                result.Add(category);
            }
            else if (unknownCount++ < 5)
            {
                unknown.Add(Shorten(entry.GetRawText()));
            }
        }

        var reasons = new List<string>();
        if (unknownCount > 0)
        {
            var named = string.Join(", ", unknown) + (unknownCount > unknown.Count ? string.Create(CultureInfo.InvariantCulture, $" and {unknownCount - unknown.Count} more") : "");
            var verb = unknownCount == 1 ? "is not a category" : "are not categories";
            reasons.Add(categoryCount is { } count
                ? string.Create(CultureInfo.InvariantCulture, $"{named} {verb} of the content, which has {count}")
                : $"{named} {verb}");
        }

        if (!result.Contains(0))
        {
            result.Insert(0, 0);
            reasons.Add("category 0 is always owned");
        }

        if (reasons.Count > 0)
        {
            problems.Warn(path, $"{nameof(SaveData.BoughtCategoryIndex)} {Compact(value)} becomes [{string.Join(",", result.Select(c => c.ToString(CultureInfo.InvariantCulture)))}] ({string.Join("; ", reasons)})");
        }

        return null;
    }

    /// <summary>The value of a number token, infinite for one beyond what a double holds.</summary>
    private static double Number(JsonElement value)
    {
        if (value.TryGetDouble(out var number) && double.IsFinite(number))
        {
            return number;
        }

        return value.GetRawText().StartsWith('-') ? double.NegativeInfinity : double.PositiveInfinity;
    }

    private static string Compact(JsonElement value) => Shorten(JsonSerializer.Serialize(value));

    // A damaged file may hold a value of any length; the warning is one line.
    private static string Shorten(string text) => text.Length <= EchoLength ? text : string.Concat(text.AsSpan(0, EchoLength), "...");

    private static string Article(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Array => "a list",
        JsonValueKind.String => "a text",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "true or false",
        JsonValueKind.Null => "null",
        _ => "an object",
    };
}
