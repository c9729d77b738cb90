using System.Text;
using System.Text.Json;
using CubeRally.Platform.Storage;

namespace CubeRally.Platform.Services;

/// <summary>
/// The game's own analytics: each event is appended as one JSON line (time, session, name) to the
/// event log. The dependency check makes sure the log's folder exists and can be written. When the
/// player has turned collection off, nothing is ever written.
/// </summary>
public sealed class LocalAnalyticsService : IAnalyticsService
{
    private readonly string _logPath;
    private volatile bool _playerAllows;
    private readonly TimeProvider _time;
    private readonly TextWriter? _problems;
    private volatile bool _enabled;
    private bool _writeFailed;
    private int _checkReported;

    /// <param name="eventLogPath">The file events are appended to.</param>
    /// <param name="playerAllowsCollection">The player's choice; false means nothing is written, whatever the game enables.</param>
    /// <param name="problems">Where a failed check or write is reported, once each; none to stay silent.</param>
    public LocalAnalyticsService(string eventLogPath, bool playerAllowsCollection = true, TimeProvider? time = null, TextWriter? problems = null)
    {
        _logPath = Path.GetFullPath(eventLogPath);
        _playerAllows = playerAllowsCollection;
        _time = time ?? TimeProvider.System;
        _problems = problems;
        Session = Guid.NewGuid().ToString("N");
    }

    public string EventLogPath => _logPath;

    /// <summary>Identifies this run of the game in every line it writes.</summary>
    public string Session { get; }

    /// <summary>The player's choice, which the settings screen may change during the run.</summary>
    public bool PlayerAllowsCollection
    {
        get => _playerAllows;
        set => _playerAllows = value;
    }
    public bool CollectionEnabled => _enabled;

    /// <summary>Why the last check failed, or null.</summary>
    public string? LastCheckProblem { get; private set; }

    public Task<AnalyticsDependencyStatus> CheckAndFixDependenciesAsync() => Task.Run(Check);

    public void SetCollectionEnabled(bool enabled) => _enabled = enabled;

    public void LogEvent(string name)
    {
        if (!_enabled || !_playerAllows || name is null) return;
        byte[] line = Utf8NoBom.GetBytes(Line(_time.GetUtcNow(), Session, name));
        try
        {
            RotateIfFull(line.Length);
            using (var log = new FileStream(_logPath, PrivateFiles.Options(FileMode.Append, FileAccess.Write, FileShare.ReadWrite)))
                log.Write(line);
            _writeFailed = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // An event lost is not worth disturbing the game; say so once per run of failures.
            if (!_writeFailed) Report($"analytics: cannot write {_logPath}: {e.Message}");
            _writeFailed = true;
        }
    }

    /// <summary>Size at which the log is set aside as <see cref="PreviousLogPath"/> and started afresh.</summary>
    public const long RotateBytes = 5 * 1024 * 1024;

    /// <summary>The one earlier log kept beside the current one (<c>events.1.jsonl</c>).</summary>
    public string PreviousLogPath =>
        Path.Combine(Path.GetDirectoryName(_logPath)!, Path.GetFileNameWithoutExtension(_logPath) + ".1" + Path.GetExtension(_logPath));

    // A log that grows without end fills the player's disk over the years; one earlier file is enough to look back.
    private void RotateIfFull(int adding)
    {
        var current = new FileInfo(_logPath);
        if (!current.Exists || current.Length + adding <= RotateBytes) return;
        File.Move(_logPath, PreviousLogPath, overwrite: true);
    }

    /// <summary>One event as it is written: a JSON object on a line of its own.</summary>
    public static string Line(DateTimeOffset time, string session, string name)
    {
        var buffer = new MemoryStream(96);
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("time", time.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", System.Globalization.CultureInfo.InvariantCulture));
            json.WriteString("session", session);
            json.WriteString("name", name);
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length) + "\n";
    }

    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    private AnalyticsDependencyStatus Check()
    {
        string? folder = Path.GetDirectoryName(_logPath);
        try
        {
            if (string.IsNullOrEmpty(folder)) throw new IOException("the event log has no folder");
            PrivateFiles.CreateFolder(folder);
            // Prove the folder takes a new file without leaving one behind, nor touching the log itself.
            string probe = Path.Combine(folder, ".events-check-" + Guid.NewGuid().ToString("N"));
            using (var f = new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
                f.WriteByte(0);
            if (File.Exists(_logPath))
            {
                using var log = new FileStream(_logPath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            }
            LastCheckProblem = null;
            return AnalyticsDependencyStatus.Available;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            LastCheckProblem = e.Message;
            // Every scene start checks again; the player hears it once a run.
            if (Interlocked.Exchange(ref _checkReported, 1) == 0)
                Report($"analytics: event log folder {folder} is not writable: {e.Message}");
            return AnalyticsDependencyStatus.Unavailable;
        }
    }

    private void Report(string line)
    {
        if (_problems is null) return;
        lock (_problems) _problems.WriteLine(line);
    }
}
