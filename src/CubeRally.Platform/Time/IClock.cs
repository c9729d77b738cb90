using System.Diagnostics;

namespace CubeRally.Platform.Time;

/// <summary>Where frame deltas come from: real time for the window, a fixed step for headless runs.</summary>
public interface IClock
{
    /// <summary>Seconds since the previous call (the first call gives one nominal frame).</summary>
    float NextDelta();
}

public sealed class FixedClock : IClock
{
    public FixedClock(float step = 1f / 60f) => Step = step;

    public float Step { get; set; }

    public float NextDelta() => Step;
}

/// <summary>Frame lengths played back from a recording; once they run out, the fixed 1/60 s.</summary>
public sealed class ReplayClock : IClock
{
    private readonly float[] _deltas;
    private int _next;

    public ReplayClock(float[] deltas) => _deltas = deltas;

    public float NextDelta() => _next < _deltas.Length ? _deltas[_next++] : 1f / 60f;
}

public sealed class RealClock : IClock
{
    private readonly Stopwatch _watch = Stopwatch.StartNew();
    private double _last = double.NaN;

    public float NextDelta()
    {
        double now = _watch.Elapsed.TotalSeconds;
        double delta = double.IsNaN(_last) ? 1.0 / 60.0 : now - _last;
        _last = now;
        return (float)delta;
    }
}

/// <summary>Local wall-clock hour and randomness, behind sources that tests set.</summary>
public interface IWorldClock
{
    int LocalHour { get; }
}

public sealed class SystemWorldClock : IWorldClock
{
    public int LocalHour => DateTime.Now.Hour;
}

public sealed class FixedWorldClock : IWorldClock
{
    public FixedWorldClock(int hour) => LocalHour = hour;

    public int LocalHour { get; set; }
}
