using CubeRally.Platform.Storage;

namespace CubeRally.App;

/// <summary>
/// The save file being opened on a worker (its first open costs tens of milliseconds), so the window
/// can open meanwhile. <see cref="Wait"/> hands over the store once, with its notice printed and,
/// when the folder lock was lost, its writes gated on taking it again.
/// </summary>
public sealed class SaveOpening
{
    private readonly Task<StoreOpenResult> _open;
    private readonly DataFolderLock _folderLock;
    private readonly TextWriter _error;
    private StoreOpenResult? _result;

    private SaveOpening(string storeFile, DataFolderLock folderLock, TextWriter error)
    {
        _folderLock = folderLock;
        _error = error;
        _open = Task.Run(() => SqliteKeyValueStore.Open(storeFile, m => error.WriteLine(m)));
    }

    /// <summary>Starts opening; the data folder's lock must already be held (or known lost).</summary>
    public static SaveOpening Start(string storeFile, DataFolderLock folderLock, TextWriter error) => new(storeFile, folderLock, error);

    /// <summary>The opened store. The open never throws for a bad file or disk; anything else surfaces here, as it would have inline.</summary>
    public StoreOpenResult Wait()
    {
        if (_result is { } done) return done;
        var opened = _open.GetAwaiter().GetResult();
        if (opened.Notice is { } notice) _error.WriteLine(notice);
        if (!_folderLock.Held && opened.Store is SqliteKeyValueStore saving) saving.WriteGate = _folderLock.TryTakeAgain;
        _result = opened;
        return opened;
    }
}
