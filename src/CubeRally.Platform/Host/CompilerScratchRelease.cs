namespace CubeRally.Platform.Host;

/// <summary>
/// Gives back the memory the runtime's compiler was left holding once it has optimised a scene's hot
/// code (about 3.5 MiB in the hub). The runtime keeps the compiler's freed work blocks in a cache
/// that it empties only over collections more than a second apart, and the C library keeps what is
/// then freed until asked to return it. A scene that allocates nothing never collects, so the
/// blocks stayed resident for the whole session.
/// <para>Once <see cref="Burst"/> methods or more were compiled and then nothing for
/// <see cref="QuietSeconds"/>, <see cref="CollectionsPerRelease"/> collections of the youngest
/// generation (the heap holds almost nothing new: a millisecond or two each) go
/// <see cref="GapSeconds"/> apart, and the C heap is trimmed shortly after the last. A few methods
/// compiled meanwhile (these calls' own) do not start it over; more do, as their blocks would be
/// cached after the collections. Never part of a scene's first frames: the compiler is busy then.</para>
/// </summary>
internal sealed class CompilerScratchRelease
{
    public const int Burst = 64;
    // The runtime's background compiling comes in bursts with pauses of a few tenths between.
    public const double QuietSeconds = 1.0;
    // Methods that may be compiled meanwhile (these calls' own) without starting over.
    public const int Strays = 8;
    // The runtime empties its cache at most once a second, moving blocks aside on one pass and freeing them on a later one.
    public const double GapSeconds = 1.1;
    public const int CollectionsPerRelease = 3;
    // It frees them on the finalizer thread, after the pass a collection waits for.
    public const double TrimAfterSeconds = 0.25;

    private enum Stage { Idle, Quieting, Collecting, Trimming }

    private readonly Func<long> _compiled;
    private readonly Action _collect;
    private readonly Action _giveBack;
    private long _count, _released;
    private double _since;
    private int _made;
    private Stage _stage;

    /// <param name="compiled">How many methods the runtime has compiled so far.</param>
    /// <param name="collect">A collection, with the finalizer thread's pass after it (the runtime empties its cache there).</param>
    /// <param name="giveBack">Returns the C heap's free memory to the system.</param>
    public CompilerScratchRelease(Func<long> compiled, Action collect, Action giveBack)
    {
        _compiled = compiled;
        _collect = collect;
        _giveBack = giveBack;
    }

    /// <summary>Collections made so far (for tests).</summary>
    public int Collections { get; private set; }

    /// <summary>Times the C heap was trimmed (for tests).</summary>
    public int Trims { get; private set; }

    /// <summary>Once a frame, with the wall-clock time in seconds.</summary>
    public void Tick(double now)
    {
        long count = _compiled();
        if (_stage is Stage.Collecting or Stage.Trimming && count - _count >= Strays)
        {
            // More compiling after all: its blocks would be cached after these collections; wait again.
            Wait(count, now);
            return;
        }
        switch (_stage)
        {
            case Stage.Idle:
                if (count - _released >= Burst) Wait(count, now);
                return;
            case Stage.Quieting:
                if (count != _count) Wait(count, now);
                else if (now - _since >= QuietSeconds)
                {
                    _made = 0;
                    Collect(now);
                    _stage = Stage.Collecting;
                }
                return;
            case Stage.Collecting:
                if (now - _since < GapSeconds) return;
                Collect(now);
                if (_made == CollectionsPerRelease) _stage = Stage.Trimming;
                return;
            case Stage.Trimming:
                if (now - _since < TrimAfterSeconds) return;
                _giveBack();
                Trims++;
                _released = count;
                _stage = Stage.Idle;
                return;
        }
    }

    private void Wait(long count, double now)
    {
        _stage = Stage.Quieting;
        _count = count;
        _since = now;
    }

    private void Collect(double now)
    {
        _collect();
        _made++;
        Collections++;
        _since = now;
    }
}
