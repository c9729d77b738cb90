using System.Diagnostics;
using CubeRally.Platform.Host;
using CubeRally.Platform.Input;
using CubeRally.Platform.Services;
using CubeRally.Platform.Storage;
using CubeRally.Scenes;
using CubeRally.Shell;
using CubeRally.Stage;
using CubeRally.Tracks;

namespace CubeRally.Autopilot;

/// <summary>
/// A headless game driven by the autopilot on a simulated 1/60 s clock, with a script underneath for
/// anything else a run needs pressed (the result panels).
/// </summary>
public sealed class RaceSession : IDisposable
{
    /// <summary>Seed of the game's random numbers in a race unless one is given: a race repeats exactly.</summary>
    public const int DefaultSeed = 1;

    /// <param name="watched">Leave on the work that only makes a picture (a race headless skips it; its results are the same).</param>
    public RaceSession(IKeyValueStore? store = null, IAnalyticsService? analytics = null, IAdvertService? adverts = null, TextWriter? errors = null,
        int seed = DefaultSeed, bool collectAfterLoad = false, bool watched = false)
    {
        GameStatics.ResetAll();
        Script = new ScriptedInput();
        Pilot = new Autopilot(Script);
        Store = store ?? new MemoryKeyValueStore();
        Host = new GameHost(new HostBackends
        {
            Input = Pilot,
            Store = Store,
            RandomSeed = seed,
            Analytics = analytics,
            Adverts = adverts,
            ErrorOutput = errors ?? TextWriter.Null,
            CollectAfterLoad = collectAfterLoad,
            Unwatched = !watched,
        }, GameScenes.Create());
        Pilot.Attach(Host.World);
    }

    public GameHost Host { get; }
    public ScriptedInput Script { get; }
    public Autopilot Pilot { get; }
    public IKeyValueStore Store { get; }

    /// <summary>Opens the stage straight on <paramref name="track"/>, as a track booth would send the player there.</summary>
    public void OpenStage(int track)
    {
        KeysManager.TrackIndex = track;
        KeysManager.SceneIndex = SceneIndex.Stage;
        Host.LoadScene(SceneIndex.Stage);
        Host.RunFrame();
    }

    /// <summary>Lets the autopilot drive the open stage until the result is decided or <paramref name="maxSeconds"/> of game time pass.</summary>
    public RaceResult Race(double maxSeconds)
    {
        var world = Host.World;
        double start = world.Time.TimeAsDouble;
        var clock = Stopwatch.StartNew();
        var timer = world.FindObjectOfType<StageTimer>();
        var manager = world.FindObjectOfType<CheckpointManager>();
        Host.RunUntil(() => timer is null || timer.RaceState != StageTimer.Race.Idle, maxSeconds);
        clock.Stop();
        int track = KeysManager.TrackIndex;
        var layout = CheckpointGates.CurrentLayout(world);
        bool done = timer is not null && timer.RaceState != StageTimer.Race.Idle;
        string outcome = !done ? "Did not finish" : timer!.RaceState == StageTimer.Race.Won ? "You Win" : "You Lose";
        string time = done ? StageTimer.TimeText(timer!.Ymin, timer.Ysec, timer.Ymil) : "";
        return new RaceResult(track, layout.Pieces.Count, layout.Closed, layout.Length, outcome, time,
            manager?.CheckpointIndex ?? 0, Pilot.Falls, world.Time.TimeAsDouble - start, clock.Elapsed.TotalSeconds, Host.Errors.Count);
    }

    /// <summary>One whole stage on a fresh save: open, drive, result.</summary>
    public static RaceResult RunOne(int track, double maxSeconds = RaceReport.TimeLimit)
    {
        using var session = new RaceSession();
        session.OpenStage(track);
        return session.Race(maxSeconds);
    }

    public void Dispose() => Host.Dispose();
}
