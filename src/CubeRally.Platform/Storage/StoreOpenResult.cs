namespace CubeRally.Platform.Storage;

/// <summary>
/// What opening the save file gave: always a usable store, and at most one
/// message for the player (print it once, on standard error).
/// </summary>
public sealed class StoreOpenResult
{
    internal StoreOpenResult(IKeyValueStore store, string? notice, string? movedAsideTo)
    {
        Store = store;
        Notice = notice;
        MovedAsideTo = movedAsideTo;
    }

    /// <summary>The store to use. A SQLite store when the file could be used, else one in memory.</summary>
    public IKeyValueStore Store { get; }

    /// <summary>Null when all went well; otherwise one line saying what happened and where the old file went.</summary>
    public string? Notice { get; }

    /// <summary>Where an unreadable file was moved to, when one was.</summary>
    public string? MovedAsideTo { get; }

    /// <summary>True when progress from this run will not survive it (the store is in memory).</summary>
    public bool IsTemporary => Store is MemoryKeyValueStore;
}
