using System.Runtime.ExceptionServices;
using CubeRally.Platform.Scene;
using CubeRally.Platform.Time;

namespace CubeRally.Platform.Host;

/// <summary>
/// The frame loop. Each frame: a requested scene load, input, fixed steps (physics hooks, physics,
/// trigger/collision hooks), first-frame hooks, frame hooks, delayed calls and routines, tweens,
/// after-update hooks, rendering, then objects destroyed during the frame go.
/// </summary>
public sealed class GameHost : IDisposable
{
    private readonly HostBackends _backends;
    private readonly SceneRegistry _scenes;
    private readonly List<(GameObject Target, double At)> _timedDestroys = new();
    private int _pendingScene = -1;
    private readonly List<int> _notShownYet = new(2);
    private float _accumulator;
    private bool _quit;
    private bool _settledBefore;
    // A scene's first frame run before the window is attached leaves its settling due (see SettlePending).
    private const int SettleNone = 0, SettleDue = 1, SettleRunning = 2;
    private int _settle;
    private readonly ManualResetEventSlim _settleDone = new(true);
    private ExceptionDispatchInfo? _settleFault;
    // Its collection is left to the next frame: it would stop the thread drawing the frame.
    private bool _collectDue;
    private readonly CompilerScratchRelease? _compilerScratch;

    public GameHost(HostBackends backends, SceneRegistry scenes)
    {
        _backends = backends;
        _scenes = scenes;
        World = new World(backends.Audio, backends.Store, backends.WallClock, new GameRandom(backends.RandomSeed))
        {
            Host = this,
            Analytics = backends.Analytics,
            Adverts = backends.Adverts,
            IsDevelopmentBuild = backends.DevelopmentBuild,
        };
        World.Time.FixedDeltaTime = backends.FixedStep;
        // Where a player watches, the compiler's leftovers go back once it has done a scene's code.
        if (backends.CollectAfterLoad) _compilerScratch = new CompilerScratchRelease(CompiledMethods, CollectYoung, Window.NativeHeap.GiveBackFreed);
    }

    private static long CompiledMethods() => System.Runtime.JitInfo.GetCompiledMethodCount();

    private static void CollectYoung()
    {
        GC.Collect(0, GCCollectionMode.Forced, blocking: true);
        GC.WaitForPendingFinalizers();
    }

    /// <summary>
    /// Makes and drops one physics engine world: the engine's one-time costs of its first world
    /// (its first steps included) are paid here, on the caller's thread, rather than by the first host.
    /// No host may be made meanwhile.
    /// </summary>
    public static void PrepareEngine() => Physics.PhysicsWorld.PrepareEngine();

    /// <summary>
    /// Compiles the engine's methods that ahead-of-time code does not cover (see
    /// <see cref="Physics.EngineHotPaths"/>). Safe on any thread, while hosts run.
    /// </summary>
    public static void CompileEngineHotPaths() => Physics.EngineHotPaths.Compile();

    public World World { get; }
    public HostBackends Backends => _backends;
    public bool QuitRequested => _quit;

    /// <summary>Exceptions caught from behaviours (the frame went on).</summary>
    public List<Exception> Errors { get; } = new();

    /// <summary>Raised after a scene's objects exist and their creation hooks ran.</summary>
    public event Action<int>? SceneLoaded;

    /// <summary>Raised once the first frame of a newly loaded scene has been drawn (and shown, in a window).</summary>
    public event Action<int>? SceneShown;

    /// <summary>Raised once a frame after the frame hooks, before rendering (for tools such as the input recorder).</summary>
    public event Action? FrameEnded;

    internal void RequestLoad(int buildIndex, bool background) => _pendingScene = buildIndex;

    internal void RequestQuit() => _quit = true;

    internal void DestroyLater(GameObject go, float delay) => _timedDestroys.Add((go, World.Time.TimeAsDouble + delay));

    /// <summary>Open a scene before the first frame (or at the start of the next one).</summary>
    public void LoadScene(int buildIndex) => _pendingScene = buildIndex;

    /// <summary>A scene is to open at the start of the next frame.</summary>
    public bool LoadPending => _pendingScene >= 0;

    public void RunFrame()
    {
        SettlePending();
        if (_settleFault is { } fault)
        {
            _settleFault = null;
            fault.Throw();
        }
        if (_collectDue)
        {
            _collectDue = false;
            CollectLoadGarbage();
        }
        float dt = Math.Min(_backends.Clock.NextDelta(), _backends.MaxFrameDelta);
        var time = World.Time;
        int loaded = _pendingScene;
        if (loaded >= 0) DoLoad();
        time.FrameCount++;
        time.FrameDelta = dt;
        time.TimeAsDouble += dt;

        if (_backends.Renderer is { } r)
        {
            World.Input.Current.ScreenWidth = r.ScreenWidth;
            World.Input.Current.ScreenHeight = r.ScreenHeight;
        }
        World.Input.Sample(_backends.Input, time.TimeAsDouble);
        UI.UISystem.Process(World);
        World.Input.Captured = World.HasVisibleOverlay;

        _accumulator += dt;
        float step = time.FixedDeltaTime;
        // Time runs frame by frame; fixed steps catch up with it in whole steps.
        while (_accumulator >= step - 1e-6f)
        {
            _accumulator -= step;
            time.InFixedStep = true;
            World.RunFixedUpdates();
            World.Physics.Step(step);
            time.InFixedStep = false;
        }

        World.RunStarts();
        World.RunUpdates();
        World.Scheduler.RunDue();
        World.Routines.Tick();
        World.Tweens.Tick(dt);
        PumpAdverts(dt);
        World.RunLateUpdates();
        if (loaded >= 0)
        {
            if (_backends.WindowLater && _backends.Renderer is null) LeaveSettleDue();
            else SettleNewScene(collectNow: true);
        }
        FrameEnded?.Invoke();
        World.Audio.Update(World.MainCamera?.Transform.Position ?? default, World.MainCamera?.Transform.Forward ?? System.Numerics.Vector3.UnitZ, dt);
        _backends.Renderer?.Render(World);
        if (loaded >= 0) _notShownYet.Add(loaded);
        if (_notShownYet.Count > 0 && (_backends.Renderer is not null || !_backends.WindowLater)) RaiseShown();
        RunTimedDestroys();
        World.FlushDestroyed();
        _compilerScratch?.Tick(System.Diagnostics.Stopwatch.GetTimestamp() / (double)System.Diagnostics.Stopwatch.Frequency);
        if (_backends.Renderer is { CloseRequested: true }) _quit = true;
    }

    private void RaiseShown()
    {
        for (int i = 0; i < _notShownYet.Count; i++) SceneShown?.Invoke(_notShownYet[i]);
        _notShownYet.Clear();
    }

    /// <summary>
    /// The window of a host made with <see cref="HostBackends.WindowLater"/> is open: from the next frame
    /// on, it draws. Call between frames, on the thread that opened the window.
    /// </summary>
    public void AttachWindow(IRenderer renderer, IGameWindow window) => _backends.AttachWindow(renderer, window);

    /// <summary>
    /// Draws the frame last run when its scene has not been shown yet (its frames ran before the
    /// window opened), so the window's first picture is that frame's, without another frame of play
    /// first. Call once the window is attached, between frames; nothing happens otherwise.
    /// </summary>
    public void ShowPending()
    {
        if (_notShownYet.Count == 0 || _backends.Renderer is not { } renderer) return;
        renderer.Render(World);
        RaiseShown();
        if (renderer.CloseRequested) _quit = true;
    }

    /// <summary>Run whole frames until game time has advanced by <paramref name="seconds"/> or the game quits.</summary>
    public void RunSeconds(double seconds)
    {
        double end = World.Time.TimeAsDouble + seconds - 1e-9;
        while (World.Time.TimeAsDouble < end && !_quit) RunFrame();
    }

    public void RunFrames(int frames)
    {
        for (int i = 0; i < frames && !_quit; i++) RunFrame();
    }

    /// <summary>Run until pred holds (checked after each frame) or the time limit passes; true if it held.</summary>
    public bool RunUntil(Func<bool> pred, double maxSeconds)
    {
        double end = World.Time.TimeAsDouble + maxSeconds;
        while (!_quit && World.Time.TimeAsDouble < end)
        {
            RunFrame();
            if (pred()) return true;
        }
        return pred();
    }

    internal void Guard(Behaviour b, Action<Behaviour> hook)
    {
        if (!_backends.CatchBehaviourExceptions)
        {
            hook(b);
            return;
        }
        try
        {
            hook(b);
        }
        catch (Exception e)
        {
            Errors.Add(e);
            _backends.ErrorOutput.WriteLine($"error in {b.GetType().Name} on '{b.GameObject.Name}': {e.GetType().Name}: {e.Message}");
        }
    }

    /// <summary>As <see cref="Guard(Behaviour, Action{Behaviour})"/>, with an argument passed through (no closure).</summary>
    internal void Guard<T>(Behaviour b, T arg, Action<Behaviour, T> hook)
    {
        if (!_backends.CatchBehaviourExceptions)
        {
            hook(b, arg);
            return;
        }
        try
        {
            hook(b, arg);
        }
        catch (Exception e)
        {
            Errors.Add(e);
            _backends.ErrorOutput.WriteLine($"error in {b.GetType().Name} on '{b.GameObject.Name}': {e.GetType().Name}: {e.Message}");
        }
    }

    /// <summary>
    /// A fault in game code that the loop calls outside a hook (a delayed call, a routine step, a
    /// tween's end callback, a button's handler) is logged like a hook's and the frame goes on.
    /// False when faults should surface instead (hosts that fail fast), so callers use it as a filter.
    /// </summary>
    internal bool ReportFault(Exception e, string where)
    {
        if (!_backends.CatchBehaviourExceptions) return false;
        Errors.Add(e);
        _backends.ErrorOutput.WriteLine($"error in {where}: {e.GetType().Name}: {e.Message}");
        return true;
    }

    /// <summary>Advert callbacks are game code: a fault in one is logged like a hook's, and the frame goes on.</summary>
    private void PumpAdverts(float dt)
    {
        if (World.Adverts is not { } adverts) return;
        if (!_backends.CatchBehaviourExceptions)
        {
            adverts.Pump(dt);
            return;
        }
        try
        {
            adverts.Pump(dt);
        }
        catch (Exception e)
        {
            Errors.Add(e);
            _backends.ErrorOutput.WriteLine($"error in an advert callback: {e.GetType().Name}: {e.Message}");
        }
    }

    private void DoLoad()
    {
        int index = _pendingScene;
        _pendingScene = -1;
        World.UnloadAll();
        _timedDestroys.Clear();
        _accumulator = 0f;
        World.ActiveSceneIndex = index;
        World.Time.SceneStart = World.Time.TimeAsDouble;
        if (_scenes.TryGet(index, out var builder))
        {
            World.BeginBuild();
            try
            {
                builder(World);
            }
            catch (Exception e) when (_backends.CatchBehaviourExceptions)
            {
                Errors.Add(e);
                _backends.ErrorOutput.WriteLine($"error building scene {index}: {e.GetType().Name}: {e.Message}");
            }
            finally
            {
                World.EndBuild();
            }
        }
        else
        {
            _backends.ErrorOutput.WriteLine($"scene {index} does not exist; the screen stays empty");
        }
        SceneLoaded?.Invoke(index);
    }

    /// <summary>
    /// The one frame allowed to be long is a scene's first: the work its first physics step would do
    /// (welding the ground, filing every body) is done now, and where a player watches, the garbage of
    /// the old scene and of building the new one is collected now rather than in a frame of play.
    /// A frame run before the window is attached leaves this to <see cref="SettlePending"/> and its collection to the next frame.
    /// <para>That collection also compacts the large arrays and gives the freed memory back: without
    /// it the collector keeps about 15 MiB it no longer uses committed for a scene that hardly allocates.
    /// The first scene of a run has no old scene behind it; what launching left is collected with the
    /// next scene's garbage.</para>
    /// </summary>
    private void SettleNewScene(bool collectNow)
    {
        World.Physics.Settle();
        if (_backends.CollectAfterLoad && _settledBefore)
        {
            if (collectNow) CollectLoadGarbage();
            else _collectDue = true;
        }
        _settledBefore = true;
    }

    private static void CollectLoadGarbage() => GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);

    private void LeaveSettleDue()
    {
        _settleDone.Reset();
        Volatile.Write(ref _settle, SettleDue);
    }

    /// <summary>
    /// Settles the scene whose first frame ran before the window was attached, if that is still due
    /// (nothing otherwise). Such a frame leaves its settling out, so that the window's thread can draw
    /// it (<see cref="ShowPending"/>) while another thread calls this: nothing drawn depends on it.
    /// Any thread; the next frame waits for it to end, a fault in it surfaces there, and the garbage
    /// collection after the load is made there too (it would stop the drawing thread).
    /// </summary>
    public void SettlePending()
    {
        if (Volatile.Read(ref _settle) == SettleNone) return;
        if (Interlocked.CompareExchange(ref _settle, SettleRunning, SettleDue) != SettleDue)
        {
            // Settling on another thread.
            _settleDone.Wait();
            return;
        }
        try
        {
            SettleNewScene(collectNow: false);
        }
        catch (Exception e)
        {
            _settleFault = ExceptionDispatchInfo.Capture(e);
        }
        finally
        {
            Volatile.Write(ref _settle, SettleNone);
            _settleDone.Set();
        }
    }

    private void RunTimedDestroys()
    {
        if (_timedDestroys.Count == 0) return;
        double now = World.Time.TimeAsDouble + 1e-9;
        for (int i = _timedDestroys.Count - 1; i >= 0; i--)
        {
            if (_timedDestroys[i].At > now) continue;
            World.Destroy(_timedDestroys[i].Target);
            _timedDestroys.RemoveAt(i);
        }
    }

    public void Dispose()
    {
        // Not while another thread settles the last scene; a settling still due goes with the scene.
        if (Interlocked.CompareExchange(ref _settle, SettleNone, SettleDue) == SettleDue) _settleDone.Set();
        else _settleDone.Wait();
        World.UnloadAll();
        _backends.Renderer?.Dispose();
        _backends.Audio.Dispose();
        (_backends.Store as IDisposable)?.Dispose();
    }
}
