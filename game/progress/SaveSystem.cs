using System.Globalization;
using System.Text.Json;
using Mergefall.Engine.Content;
using Mergefall.Engine.Hosting;
using Mergefall.Engine.Storage;
using Mergefall.Game.Flow;

namespace Mergefall.Game.Progress;

/// <summary>
/// Holds the one in-memory progress record and stores it as compact JSON under <see cref="SaveKey"/>.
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
        IncludeFields = true,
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
        _categoryCount = config?.TypeThingsConfigs.Length;
    }

    /// <summary>The current record; callers read and change it in place. Absent until the first <see cref="Load"/>.</summary>
    public SaveData GetSaveData => _saveData!;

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

    public void Save() => _preferences.SetString(SaveKey, Serialize(_saveData!));

    public bool IsBoughtCategory(int index) => _saveData!.BoughtCategoryIndex.Contains(index);

    public void AddBoughtCategory(int index) => _saveData!.BoughtCategoryIndex.Add(index);

    internal static string Serialize(SaveData data) => JsonSerializer.Serialize(data, JsonOptions);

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
}
