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

    /// <summary>The store to use; it holds the values read from the file, or none.</summary>
    public IKeyValueStore Store { get; }

    /// <summary>Null when all went well; otherwise one line saying what happened and where the old file went.</summary>
    public string? Notice { get; }

    /// <summary>Where an unreadable file was moved to, when one was.</summary>
    public string? MovedAsideTo { get; }

    /// <summary>True when the store is not saving to its file: progress is kept only if a later write gets through.</summary>
    public bool IsTemporary => Store is not SqliteKeyValueStore { IsSaved: true };
}
