namespace Mergefall.Engine.Storage;

/// <summary>A persistent store of texts by key. Missing keys read as empty text.</summary>
public interface IPreferenceStore
{
    /// <summary>The text stored under <paramref name="key"/>, or empty text when nothing is stored.</summary>
    string GetString(string key);

    /// <summary>Stores <paramref name="value"/> under <paramref name="key"/>, replacing what was there.</summary>
    void SetString(string key, string value);

    bool HasKey(string key);

    void DeleteKey(string key);
}
