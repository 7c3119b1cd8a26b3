/*
 * Forwards each call to a MemoryPreferenceStore and counts the calls to SetString, so a test can
 * tell how often a boot or a completion saved.
 */
using Mergefall.Engine.Storage;

namespace Mergefall.Game.Tests.Flow;

/// <summary>An in-memory store that counts writes.</summary>
public sealed class CountingStore : IPreferenceStore
{
    private readonly MemoryPreferenceStore _inner = new();

    public int Writes { get; private set; }

    public string GetString(string key) => _inner.GetString(key);

    public void SetString(string key, string value)
    {
        // Counts calls, not changes: storing the same text twice adds two.
        Writes++;
        _inner.SetString(key, value);
    }

    public void ResetCount() => Writes = 0;

    public bool HasKey(string key) => _inner.HasKey(key);

    public void DeleteKey(string key) => _inner.DeleteKey(key);
}
