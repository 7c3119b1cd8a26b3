using System.Globalization;
using Mergefall.Engine.Storage;

namespace Mergefall.Game.Services;

/// <summary>
/// The player's volume choices (slider positions from 0 to 1) for the three mixer levels, each kept in the
/// preference store under a key of its own. A slider moves many times a second while dragged, so changes are
/// held here and written by <see cref="Save"/> once the player is done.
/// </summary>
public sealed class VolumeSettings
{
    public const string MasterKey = "Settings_MasterVolume";
    public const string MusicKey = "Settings_MusicVolume";
    public const string EffectKey = "Settings_EffectVolume";

    /// <summary>Whether every sound is muted ("1") or not ("0"); written at once, not at <see cref="Save"/>.</summary>
    public const string MutedKey = "Settings_Muted";

    private readonly IPreferenceStore _store;
    private readonly Dictionary<string, float> _pending = new(StringComparer.Ordinal);

    public VolumeSettings(IPreferenceStore store) => _store = store;

    /// <summary>The three mixer parameters, in the order the overlay shows them.</summary>
    public static IReadOnlyList<string> Parameters { get; } = [Audio.MasterVolume, Audio.MusicVolume, Audio.EffectVolume];

    public static string KeyOf(string parameter) => parameter switch
    {
        Audio.MasterVolume => MasterKey,
        Audio.MusicVolume => MusicKey,
        Audio.EffectVolume => EffectKey,
        _ => throw new ArgumentOutOfRangeException(nameof(parameter), parameter, "Not one of the three volume parameters."),
    };

    /// <summary>The level the player chose for <paramref name="parameter"/>; false when none is stored or it is unreadable.</summary>
    public bool TryGet(string parameter, out float volume)
    {
        if (_pending.TryGetValue(parameter, out volume))
        {
            return true;
        }

        var text = _store.GetString(KeyOf(parameter));
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out volume) && float.IsFinite(volume))
        {
            volume = Math.Clamp(volume, 0f, 1f);
            return true;
        }

        volume = 0f;
        return false;
    }

    /// <summary>Whether the player muted the sound, in this run or an earlier one.</summary>
    public bool IsMuted => _store.GetString(MutedKey) == "1";

    /// <summary>Remembers whether the sound is muted, at once: it is one key press, not a slider's stream of values.</summary>
    public void SetMuted(bool muted) => _store.SetString(MutedKey, muted ? "1" : "0");

    /// <summary>Remembers a new level; it reaches the store at the next <see cref="Save"/>.</summary>
    public void Set(string parameter, float volume)
    {
        _ = KeyOf(parameter);
        _pending[parameter] = Math.Clamp(float.IsNaN(volume) ? 0f : volume, 0f, 1f);
    }

    /// <summary>Writes the levels changed since the last save, one key each.</summary>
    public void Save()
    {
        foreach (var (parameter, volume) in _pending)
        {
            _store.SetString(KeyOf(parameter), volume.ToString("0.###", CultureInfo.InvariantCulture));
        }

        _pending.Clear();
    }
}
