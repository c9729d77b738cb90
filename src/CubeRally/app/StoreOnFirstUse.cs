using CubeRally.Platform.Storage;

namespace CubeRally.App;

/// <summary>
/// The save file's store handed to the game while the file is still opening: the first read or write
/// waits for the open, so the host and the loader need not. Disposing it closes the file, waiting
/// for the open if nothing used the store.
/// </summary>
public sealed class StoreOnFirstUse : IKeyValueStore, IDisposable
{
    private readonly Lazy<IKeyValueStore> _store;

    public StoreOnFirstUse(Func<IKeyValueStore> open) => _store = new Lazy<IKeyValueStore>(open, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>True once the store has been waited for.</summary>
    public bool IsOpen => _store.IsValueCreated;

    public bool HasKey(string key) => _store.Value.HasKey(key);
    public int GetInt(string key, int fallback = 0) => _store.Value.GetInt(key, fallback);
    public string GetString(string key, string fallback = "") => _store.Value.GetString(key, fallback);
    public void SetInt(string key, int value) => _store.Value.SetInt(key, value);
    public void SetString(string key, string value) => _store.Value.SetString(key, value);

    public void Dispose() => (_store.Value as IDisposable)?.Dispose();
}
