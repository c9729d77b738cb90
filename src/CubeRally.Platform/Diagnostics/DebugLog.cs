namespace CubeRally.Platform.Diagnostics;

/// <summary>The debug log: lines kept in memory and, when an echo is set, written out as they come.</summary>
public sealed class DebugLog
{
    private readonly List<string> _lines = new();

    public IReadOnlyList<string> Lines => _lines;

    /// <summary>Where lines are echoed (standard output for the editor and development builds).</summary>
    public TextWriter? Echo { get; set; }

    public void Log(string line)
    {
        _lines.Add(line);
        if (_lines.Count > 5000) _lines.RemoveRange(0, 1000);
        Echo?.WriteLine(line);
        Echo?.Flush();
    }

    public void Clear() => _lines.Clear();
}
