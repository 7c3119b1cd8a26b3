using System.Globalization;
using System.Text.Json;
using Mergefall.Engine.Hosting;
using Mergefall.Engine.Storage;

namespace Mergefall.Game.Progress;

/// <summary>
/// Holds the one in-memory progress record and stores it as compact JSON under <see cref="SaveKey"/>.
/// </summary>
public sealed class SaveSystem
{
    public const string SaveKey = "SaveData_KEY";

    private static readonly JsonSerializerOptions JsonOptions = new()
    {
        IncludeFields = true,
        WriteIndented = false,
    };

    private readonly IPreferenceStore _preferences;
    private readonly ErrorLog? _log;
    private SaveData? _saveData;

    /// <param name="preferences">The platform's preference store.</param>
    /// <param name="log">Where a stored record that cannot be used is reported; optional.</param>
    public SaveSystem(IPreferenceStore preferences, ErrorLog? log = null)
    {
        _preferences = preferences;
        _log = log;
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

    // Keys that are missing keep the defaults of a new record; text that is no record at all is kept aside
    // under a key of its own so nothing the player had is lost, and the game starts from a fresh record.
    private SaveData Parse(string text)
    {
        string problem;
        try
        {
            var parsed = JsonSerializer.Deserialize<SaveData>(text, JsonOptions);
            if (parsed is not null)
            {
                parsed.BoughtCategoryIndex ??= [0];
                return parsed;
            }

            problem = "it is null, not an object";
        }
        catch (JsonException ex)
        {
            problem = ex.Message;
        }

        var asideKey = $"{SaveKey}.unreadable-{DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss", CultureInfo.InvariantCulture)}";
        for (var n = 2; _preferences.HasKey(asideKey); n++)
        {
            asideKey = $"{SaveKey}.unreadable-{DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss", CultureInfo.InvariantCulture)}-{n}";
        }

        _preferences.SetString(asideKey, text);
        _log?.Warning($"The stored progress under \"{SaveKey}\" is not a valid record ({problem}); it was kept under \"{asideKey}\" and a fresh record is used.");
        return new SaveData();
    }
}
