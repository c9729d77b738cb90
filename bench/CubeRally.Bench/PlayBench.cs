using System.Diagnostics;
using System.Numerics;
using CubeRally.Autopilot;
using CubeRally.Car;
using CubeRally.Hub;
using CubeRally.Hub.Booths;
using CubeRally.Hub.Garage;
using CubeRally.Platform.Host;
using CubeRally.Platform.Input;
using CubeRally.Platform.Physics;
using CubeRally.Platform.Storage;
using CubeRally.Scenes;
using CubeRally.Shell;
using CubeRally.Stage;

namespace CubeRally.Bench;

/// <summary>
/// Managed bytes a frame in the moments a player spends most time in: the stage's intro, countdown
/// and race (driven by the autopilot), its result panels, and the hub while driving and with the
/// pause menu open, and a track booth's panel worked with the arrows. Each phase is warmed up first, so what is left is steady-state allocation.
/// The worst frame of each phase counts every frame since the previous one ended, warm-up included,
/// from the scene's second frame on: run in a fresh process it shows hitches such as code being compiled.
/// </summary>
public static class PlayBench
{
    private const int Frames = 240;
    private static double _worst;
    private static readonly System.Diagnostics.Stopwatch Watch = new();

    public static int Run(TextWriter output)
    {
        // As the windowed game does while its window opens (headless runs skip it), and its hosts
        // collect the garbage of each scene's build in the scene's first frame.
        // Its profile lives beside the benchmark, so the first run after a build plays the scratch stage
        // and later runs replay what it compiled, as the game's first and later launches do.
        var watch = System.Diagnostics.Stopwatch.StartNew();
        if (App.JitProfile.Start(AppContext.BaseDirectory))
        {
            output.WriteLine("warm-up: the last run's compile profile is replayed in the background");
        }
        else
        {
            App.Warmup.Start().Finish();
            output.WriteLine($"warm-up before the first scene (no compile profile yet): {watch.Elapsed.TotalMilliseconds:0} ms on a worker");
        }
        Stage(output);
        Hub(output);
        HubBooths(output);
        HubGarage(output);
        return 0;
    }

    private static void Stage(TextWriter output)
    {
        using var session = new RaceSession(collectAfterLoad: true, watched: true);
        var host = session.Host;
        session.OpenStage(0);
        var world = host.World;
        _worst = 0;
        // The autopilot holds a key through the intro; measure the flight before it is let loose.
        Run(host, 30);
        Measure(output, host, "stage intro flight", 30);
        var timer = world.FindObjectOfType<StageTimer>()!;
        RunUntil(host, () => CameraController.CamState == CameraController.Following.Car, 10);
        Run(host, 20);
        Measure(output, host, "stage countdown", 60);
        RunUntil(host, () => timer.Timer, 30);
        Run(host, 120);
        Measure(output, host, "stage race clock running", Frames);
        // Every effect of the car at work, over a ring of tyre marks already full: each new mark overwrites the oldest.
        bool full = SkidRing.Fill(world);
        Run(host, 30);
        Measure(output, host, full ? "stage race, tyre marks full" : "stage race (no tyre marks)", Frames);
        // The running clock on screen writes new digits every frame.
        GameSettings.Current = GameSettings.Current with { RaceClock = true };
        Run(host, 30);
        Measure(output, host, "stage running clock shown", Frames);
        GameSettings.Current = GameSettings.Current with { RaceClock = false };
        RunUntil(host, () => timer.RaceState != StageTimer.Race.Idle, 120);
        Run(host, 60);
        Measure(output, host, "stage continue panel", Frames);
    }

    private static void Hub(TextWriter output)
    {
        var input = new ScriptedInput();
        using var host = new GameHost(new HostBackends { Input = input, Store = new MemoryKeyValueStore(), RandomSeed = 1, CollectAfterLoad = true }, GameScenes.Create());
        GameStatics.ResetAll();
        host.LoadScene(SceneIndex.Hub);
        host.RunFrame();
        _worst = 0;
        Run(host, 120);
        input.Press(Key.W);
        input.Hold(Key.W).Hold(Key.D);
        Run(host, 120);
        Measure(output, host, "hub driving and turning", Frames);
        input.ReleaseAll();
        Run(host, 60);
        input.Press(Key.Escape);
        Run(host, 30);
        bool open = host.World.FindObjectOfType<GamePause>()?.IsOpen == true;
        Measure(output, host, open ? "hub pause menu open" : "hub pause menu (did not open)", Frames);
        input.Press(Key.Down);
        host.RunFrames(5);
        input.Press(Key.Down);
        host.RunFrames(5);
        input.Press(Key.Enter);
        host.RunFrames(30);
        bool settings = host.World.FindObjectOfType<GamePause>()?.Settings?.IsOpen == true;
        Measure(output, host, settings ? "hub settings screen open" : "hub settings (did not open)", Frames);
    }

    /// <summary>
    /// The car on the first track booth's pad with its panel open, the list walked row by row with the
    /// arrows and back (each step a glide), the booth's labels filled on entry.
    /// </summary>
    private static void HubBooths(TextWriter output)
    {
        var input = new ScriptedInput();
        using var host = new GameHost(new HostBackends { Input = input, Store = new MemoryKeyValueStore(), RandomSeed = 1 }, GameScenes.Create());
        GameStatics.ResetAll();
        host.LoadScene(SceneIndex.Hub);
        host.RunFrames(120);
        input.Press(Key.Space);
        host.RunFrames(30);
        _worst = 0;
        var world = host.World;
        var car = world.FindWithTag("Player");
        if (car is null)
        {
            output.WriteLine($"{"hub with booths",-32} skipped: no car");
            return;
        }
        var body = car.GetComponent<Rigidbody>()!;
        body.UseGravity = false;
        body.Velocity = Vector3.Zero;
        car.Transform.Position = HubLayout.TrackBooths[0].PadCenter + new Vector3(0f, 0.5f, 0f);
        host.RunFrames(60);
        bool shown = world.FindObjectOfType<TrackUI>() is { PlayerInside: true } booth && booth.CanvasButton.ActiveSelf;
        // Walk once to warm up, so the measured walk meets nothing for the first time.
        Walk(host, input);
        // Made before the count starts: the clock itself is not the booth's allocation.
        var watch = new Stopwatch();
        long before = GC.GetAllocatedBytesForCurrentThread();
        watch.Start();
        Walk(host, input);
        double ms = watch.Elapsed.TotalMilliseconds;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        string what = shown ? "hub with booths (panel open)" : "hub with booths (no panel)";
        output.WriteLine($"{what,-32} {(double)bytes / Frames,8:0.0} bytes a frame over {Frames} frames, worst frame {_worst,6:0.00} ms, {ms / Frames:0.000} ms a frame");
        _worst = 0;
    }

    /// <summary>
    /// The car on the first garage booth's pad with the colour panel open, the display models turning
    /// and the colours stepped with the arrows every 12 frames.
    /// </summary>
    private static void HubGarage(TextWriter output)
    {
        var input = new ScriptedInput();
        var store = new MemoryKeyValueStore();
        store.SetInt(KeysManager.TutorialKey, 1);
        store.SetInt(KeysManager.SpawnLocationKey, HubLayout.GarageSpawn);
        store.SetInt(KeysManager.CoinsKey, 100);
        using var host = new GameHost(new HostBackends { Input = input, Store = store, RandomSeed = 1 }, GameScenes.Create());
        GameStatics.ResetAll();
        host.LoadScene(SceneIndex.Hub);
        host.RunFrames(120);
        input.Press(Key.Space);
        host.RunFrames(30);
        _worst = 0;
        var world = host.World;
        var car = world.FindWithTag("Player");
        if (car is null)
        {
            output.WriteLine($"{"hub garage",-32} skipped: no car");
            return;
        }
        var body = car.GetComponent<Rigidbody>()!;
        body.UseGravity = false;
        body.Velocity = Vector3.Zero;
        car.Transform.Position = HubLayout.GarageBooths[0].PadCenter + new Vector3(0f, 0.5f, 0f);
        host.RunFrames(60);
        bool shown = false;
        var booths = new List<GarageUI>();
        world.FindObjectsOfType(booths);
        foreach (var b in booths) shown |= b.GarageIndex == 0 && b.GarageChangeColor.ActiveSelf;
        for (int i = 0; i < Frames; i++)
        {
            if (i % 12 == 0) input.Press(Key.Right);
            Timed(host);
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < Frames; i++)
        {
            if (i % 12 == 0) input.Press(Key.Right);
            Timed(host);
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        string what = shown ? "hub garage (colours stepped)" : "hub garage (no panel)";
        output.WriteLine($"{what,-32} {(double)bytes / Frames,8:0.0} bytes a frame over {Frames} frames, worst frame {_worst,6:0.00} ms");
        _worst = 0;
    }

    /// <summary>A step down the list every 12 frames to its end, then back up.</summary>
    private static void Walk(GameHost host, ScriptedInput input)
    {
        for (int i = 0; i < Frames; i++)
        {
            if (i % 12 == 0) input.Press((i / 12) % 20 < 10 ? Key.Down : Key.Up);
            Timed(host);
        }
    }

    private static void Measure(TextWriter output, GameHost host, string what, int frames)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        Run(host, frames);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        output.WriteLine($"{what,-32} {(double)bytes / frames,8:0.0} bytes a frame over {frames} frames, worst frame {_worst,6:0.00} ms");
        _worst = 0;
    }

    private static void Run(GameHost host, int frames)
    {
        for (int i = 0; i < frames && !host.QuitRequested; i++) Timed(host);
    }

    private static void RunUntil(GameHost host, Func<bool> done, double maxSeconds)
    {
        double end = host.World.Time.TimeAsDouble + maxSeconds;
        while (!host.QuitRequested && host.World.Time.TimeAsDouble < end && !done()) Timed(host);
    }

    private static void Timed(GameHost host)
    {
        Watch.Restart();
        host.RunFrame();
        _worst = Math.Max(_worst, Watch.Elapsed.TotalMilliseconds);
    }
}
