using System.Globalization;
using System.Text.Json;
using Mergefall.Engine.Core;
using Mergefall.Engine.Storage;

namespace Mergefall.Game.Model;

/// <summary>
/// The boosters the player owns, kept in the preference store under <see cref="SaveKey"/> of their own as one compact
/// JSON object (<c>{"Hint":2,"Magnet":0}</c>), so the progress record keeps its stored form. A purchase takes its price
/// from the progress's money and adds a pack; a booster used on the board takes one away; each change is saved at once.
/// </summary>
public sealed class BoosterWallet
{
    public const string SaveKey = "Boosters_KEY";

    /// <summary>The most of one booster a player can hold; a stored count beyond it is read as it.</summary>
    public const int MaxCount = 1_000_000;

    private static readonly BoosterKind[] Kinds = Enum.GetValues<BoosterKind>();

    private readonly IPreferenceStore _preferences;
    private readonly SaveSystem _saveSystem;
    private readonly BoostersConfig _sittings;
    private readonly ErrorLog? _log;
    private readonly int[] _counts = new int[Kinds.Length];
    private bool _loaded;

    /// <param name="log">Where stored counts that cannot be read are reported; optional.</param>
    public BoosterWallet(IPreferenceStore preferences, SaveSystem saveSystem, Config config, ErrorLog? log = null)
    {
        ArgumentNullException.ThrowIfNull(config);
        _preferences = preferences;
        _saveSystem = saveSystem;
        _sittings = config.Boosters;
        _log = log;
    }

    /// <summary>Raised after every change of the counts.</summary>
    public event Action? Changed;

    /// <summary>Money spent on boosters since the game started.</summary>
    public long MoneySpent { get; private set; }

    /// <summary>How a booster is sold.</summary>
    public BoosterSitting Sitting(BoosterKind kind) => _sittings.Of(kind);

    /// <summary>Whether the content sells the booster at all.</summary>
    public bool IsSold(BoosterKind kind) => Sitting(kind).Count > 0;

    public int Count(BoosterKind kind)
    {
        Load();
        return _counts[(int)kind];
    }

    /// <summary>Whether a pack is on sale and the money covers it.</summary>
    public bool CanBuy(BoosterKind kind) => IsSold(kind) && _saveSystem.GetSaveData.Money >= Sitting(kind).Price;

    /// <summary>Buys a pack: its price leaves the money and its boosters join the owned ones, both saved; false when it cannot be bought.</summary>
    public bool Buy(BoosterKind kind)
    {
        if (!CanBuy(kind))
        {
            return false;
        }

        var sitting = Sitting(kind);
        Load();
        _saveSystem.Spend(sitting.Price);
        MoneySpent += sitting.Price;
        _counts[(int)kind] = (int)Math.Min((long)_counts[(int)kind] + sitting.Count, MaxCount);
        Save();
        return true;
    }

    /// <summary>Takes one owned booster away, saved; false when none is owned.</summary>
    public bool Spend(BoosterKind kind)
    {
        if (Count(kind) <= 0)
        {
            return false;
        }

        _counts[(int)kind]--;
        Save();
        return true;
    }

    /// <summary>A new player's wallet: no boosters, saved.</summary>
    public void Reset()
    {
        Load();
        Array.Clear(_counts);
        Save();
    }

    /// <summary>The stored text of the counts: one compact JSON object, the boosters in their order.</summary>
    public string Serialize()
    {
        Load();
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            foreach (var kind in Kinds)
            {
                json.WriteNumber(kind.ToString(), _counts[(int)kind]);
            }

            json.WriteEndObject();
        }

        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }

    private void Save()
    {
        _preferences.SetString(SaveKey, Serialize());
        Changed?.Invoke();
    }

    // Read once, on first use. Counts that cannot be read are a new player's, with one warning: boosters are bought
    // again with money, while a broken wallet must not stop the game.
    private void Load()
    {
        if (_loaded)
        {
            return;
        }

        _loaded = true;
        var text = _preferences.GetString(SaveKey);
        if (string.IsNullOrEmpty(text))
        {
            return;
        }

        try
        {
            using var document = JsonDocument.Parse(text);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                Unreadable("it is no JSON object");
                return;
            }

            foreach (var kind in Kinds)
            {
                if (document.RootElement.TryGetProperty(kind.ToString(), out var value))
                {
                    if (value.ValueKind != JsonValueKind.Number || !value.TryGetDouble(out var number) || !double.IsFinite(number))
                    {
                        Unreadable(string.Create(CultureInfo.InvariantCulture, $"{kind} is not a number"));
                        Array.Clear(_counts);
                        return;
                    }

                    _counts[(int)kind] = (int)Math.Clamp(Math.Floor(number), 0, MaxCount);
                }
            }
        }
        catch (JsonException ex)
        {
            Unreadable(ex.Message);
        }
    }

    private void Unreadable(string why) =>
        _log?.Warning($"The boosters stored under \"{SaveKey}\" cannot be read ({why}); the player owns none.");
}
