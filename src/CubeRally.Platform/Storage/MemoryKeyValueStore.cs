namespace CubeRally.Platform.Storage;

/// <summary>
/// A store that lives as long as the object: for tests, and for a run whose
/// save file could not be used. A key holds either an integer or a string;
/// asking for the other kind gives the fallback, as the file store does.
/// </summary>
public sealed class MemoryKeyValueStore : IKeyValueStore
{
    private readonly Dictionary<string, StoreEntry> entries = new(StringComparer.Ordinal);

    public int Count => entries.Count;

    public IEnumerable<string> Keys => entries.Keys;

    public bool HasKey(string key) => entries.ContainsKey(key);

    public int GetInt(string key, int fallback = 0) =>
        entries.TryGetValue(key, out var entry) && !entry.IsText ? entry.Number : fallback;

    public string GetString(string key, string fallback = "") =>
        entries.TryGetValue(key, out var entry) && entry.IsText ? entry.Text! : fallback;

    public void SetInt(string key, int value) => entries[key] = StoreEntry.Of(value);

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        entries[key] = StoreEntry.Of(value);
    }
}
