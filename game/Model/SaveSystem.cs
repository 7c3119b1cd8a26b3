using System.Globalization;
using System.Text.Json;
using Mergefall.Engine.Content;
using Mergefall.Engine.Core;
using Mergefall.Engine.Storage;

namespace Mergefall.Game.Model;

/// <summary>
/// Holds the one in-memory progress record and stores it as compact JSON under <see cref="SaveKey"/>. The record
/// cannot be changed; every change of the progress is a method here that replaces it and saves at once, so no caller
/// can forget the save. The one change that waits for the next save is the choice of the level slot (see
/// <see cref="ChooseLevelSlot"/>).
/// </summary>
public sealed class SaveSystem
{
    public const string SaveKey = "SaveData_KEY";

    /// <summary>
    /// The highest level index the game plays. A level's size grows with its index: with the shipped content level
    /// 3000 holds some 1,500 chains, several thousand things, and takes about half a gigabyte, level 10000 four
    /// gigabytes. Reaching it takes thousands of hours of play, so no real progress is cut, while a stored index
    /// past it cannot ask for a level that does not fit in memory.
    /// </summary>
    public const int MaxLevelIndex = 2999;

    private static readonly JsonSerializerOptions JsonOptions = new()
    {
        WriteIndented = false,
    };

    private readonly IPreferenceStore _preferences;
    private readonly ErrorLog? _log;
    private readonly int? _categoryCount;
    private SaveData? _saveData;

    /// <param name="preferences">The platform's preference store.</param>
    /// <param name="log">Where a stored record that cannot be used is reported; optional.</param>
    /// <param name="config">The content, whose categories a stored record may own; without it only what holds for any content is checked.</param>
    public SaveSystem(IPreferenceStore preferences, ErrorLog? log = null, Config? config = null)
    {
        _preferences = preferences;
        _log = log;
        _categoryCount = config?.TypeThingsConfigs.Count;
    }

    /// <summary>The current record; there is none before the first <see cref="Load"/>.</summary>
    public SaveData GetSaveData => _saveData ?? throw new InvalidOperationException("The progress is used before it was loaded.");

    /// <summary>True once <see cref="Load"/> has run.</summary>
    public bool IsLoaded => _saveData is not null;

    public void Load()
    {
        var text = _preferences.GetString(SaveKey);
        if (string.IsNullOrEmpty(text))
        {
            _saveData = new SaveData();
            return;
        }

        _saveData = Parse(text);
    }

    public void Save() => _preferences.SetString(SaveKey, Serialize(GetSaveData));

    public bool IsBoughtCategory(int index) => GetSaveData.BoughtCategoryIndex.Contains(index);

    /// <summary>Appends <paramref name="index"/> to the owned categories, whether or not it is there already, and saves.</summary>
    public void AddBoughtCategory(int index) => Change(GetSaveData with { BoughtCategoryIndex = [.. GetSaveData.BoughtCategoryIndex, index] });

    /// <summary>A purchase: the price leaves the money, the category joins the owned ones, and the record is saved once.</summary>
    public void BuyCategory(int index, int price)
    {
        var data = GetSaveData;
        Change(data with { Money = MoneyMath.Subtract(data.Money, price), BoughtCategoryIndex = [.. data.BoughtCategoryIndex, index] });
    }

    /// <summary>A payout: <paramref name="amount"/> joins the money, which stops at the ends of its range, and the record is saved.</summary>
    public void AddMoney(int amount) => Change(GetSaveData with { Money = MoneyMath.Add(GetSaveData.Money, amount) });

    /// <summary>Moves the level index on (the last level the game plays is played again) and saves.</summary>
    public void AdvanceLevel() => Change(GetSaveData with { LevelIndex = NextLevelIndex(GetSaveData.LevelIndex) });

    /// <summary>Moves the level index one back and saves; false, changing nothing, at level index 0.</summary>
    public bool StepBackLevel()
    {
        var data = GetSaveData;
        if (data.LevelIndex < 1)
        {
            return false;
        }

        Change(data with { LevelIndex = data.LevelIndex - 1 });
        return true;
    }

    /// <summary>
    /// Puts the progress at <paramref name="levelIndex"/>, keeping its money and categories, and saves. A player past
    /// the first level has done the tutorial, so a later level is never the tutorial pair.
    /// </summary>
    public void MoveToLevel(int levelIndex)
    {
        var data = GetSaveData;
        Change(data with { LevelIndex = levelIndex, IsTutorialComplete = data.IsTutorialComplete || levelIndex > 0 });
    }

    /// <summary>Starts the progress over as a new player's, and saves; what is kept under other keys (settings) stays.</summary>
    public void Reset() => Change(new SaveData());

    /// <summary>The first-merge tutorial is done for good; saved.</summary>
    public void CompleteTutorial() => Change(GetSaveData with { IsTutorialComplete = true });

    /// <summary>
    /// The slot of the level being started. Not saved at once: the slot is drawn anew at every level start, boot
    /// included, so it matters only within a run, and saving it would write the store at every start (at a first
    /// start before the player has done anything); it reaches the store with the next save.
    /// </summary>
    public void ChooseLevelSlot(int slot) => _saveData = GetSaveData with { LevelSortIndex = slot };

    /// <summary>The stored text of <paramref name="data"/>: one compact JSON object, its keys in declaration order.</summary>
    public static string Serialize(SaveData data) => JsonSerializer.Serialize(data, JsonOptions);

    /// <summary>The level index after <paramref name="levelIndex"/>; the last level the game plays is played again.</summary>
    public static int NextLevelIndex(int levelIndex) => levelIndex < MaxLevelIndex ? levelIndex + 1 : MaxLevelIndex;

    // Keys that are missing keep the defaults of a new record, and values the game cannot play are repaired, with
    // one warning. Text that is no record at all is kept aside under a key of its own so nothing the player had is
    // lost, and the game starts from a fresh record.
    private SaveData Parse(string text)
    {
        var problems = new JsonProblems();
        if (SaveDataReader.Read(text, _categoryCount, problems) is { } data)
        {
            if (problems.Warnings.Count > 0)
            {
                _log?.Warning($"The stored progress under \"{SaveKey}\" held values the game cannot play and was repaired: {string.Join("; ", problems.Warnings.Select(w => w.Message))}.");
            }

            return data;
        }

        var problem = problems.Errors[0];
        var asideKey = $"{SaveKey}.unreadable-{DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss", CultureInfo.InvariantCulture)}";
        for (var n = 2; _preferences.HasKey(asideKey); n++)
        {
            asideKey = $"{SaveKey}.unreadable-{DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss", CultureInfo.InvariantCulture)}-{n}";
        }

        _preferences.SetString(asideKey, text);
        var why = problem.JsonPath == "$" ? problem.Message : $"{problem.JsonPath}: {problem.Message}";
        _log?.Warning($"The stored progress under \"{SaveKey}\" is not a valid record ({why}); it was kept under \"{asideKey}\" and a fresh record is used.");
        return new SaveData();
    }

    private void Change(SaveData next)
    {
        _saveData = next;
        Save();
    }
}
