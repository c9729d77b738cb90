using System.Diagnostics;
using System.Globalization;

namespace CubeRally.App;

/// <summary>
/// One line a second of real time: frames drawn, mean and worst frame time in milliseconds, and bytes
/// allocated on the game thread, so a player on a slow machine can send numbers instead of a feeling.
/// </summary>
public sealed class FpsLog : IDisposable
{
    private readonly TextWriter _out;
    private readonly Stopwatch _watch = Stopwatch.StartNew();
    private double _lastFrame;
    private double _secondStart;
    private double _worst;
    private int _frames;
    private long _allocatedAtStart;
    private int _second;

    public FpsLog(TextWriter output)
    {
        _out = output;
        _out.WriteLine("# second frames mean_ms worst_ms allocated_bytes");
        _allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>Lines written so far.</summary>
    public int Lines { get; private set; }

    /// <summary>Call once a frame, on the game thread.</summary>
    public void FrameEnded()
    {
        double now = _watch.Elapsed.TotalSeconds;
        double frame = now - _lastFrame;
        _lastFrame = now;
        _frames++;
        if (frame > _worst) _worst = frame;
        if (now - _secondStart < 1.0) return;
        WriteLine(now);
    }

    private void WriteLine(double now)
    {
        double span = now - _secondStart;
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        _second++;
        _out.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{_second} {_frames} {span * 1000.0 / _frames:0.00} {_worst * 1000.0:0.00} {allocated - _allocatedAtStart}"));
        Lines++;
        // Counted after the line is written, so the log's own bytes are left out.
        _allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
        _secondStart = now;
        _frames = 0;
        _worst = 0;
    }

    /// <summary>The last, shorter second gets its line too, so even a short run reports.</summary>
    public void Dispose()
    {
        if (_frames > 0) WriteLine(_lastFrame);
        _out.Flush();
    }
}
