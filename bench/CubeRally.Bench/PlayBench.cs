using CubeRally.Autopilot;
using CubeRally.Car;
using CubeRally.Platform.Host;
using CubeRally.Platform.Input;
using CubeRally.Platform.Storage;
using CubeRally.Scenes;
using CubeRally.Shell;
using CubeRally.Stage;

namespace CubeRally.Bench;

/// <summary>
/// Managed bytes a frame in the moments a player spends most time in: the stage's intro, countdown
/// and race (driven by the autopilot), its result panels, and the hub while driving and with the
/// pause menu open. Each phase is warmed up first, so what is left is steady-state allocation.
/// </summary>
public static class PlayBench
{
    private const int Frames = 240;

    public static int Run(TextWriter output)
    {
        Stage(output);
        Hub(output);
        return 0;
    }

    private static void Stage(TextWriter output)
    {
        using var session = new RaceSession();
        var host = session.Host;
        session.OpenStage(0);
        var world = host.World;
        // The autopilot holds a key through the intro; measure the flight before it is let loose.
        host.RunFrames(30);
        Measure(output, host, "stage intro flight", 30);
        var timer = world.FindObjectOfType<StageTimer>()!;
        host.RunUntil(() => CameraController.CamState == CameraController.Following.Car, 10);
        host.RunFrames(20);
        Measure(output, host, "stage countdown", 60);
        host.RunUntil(() => timer.Timer, 30);
        host.RunFrames(120);
        Measure(output, host, "stage race clock running", Frames);
        // The running clock on screen writes new digits every frame.
        GameSettings.Current = GameSettings.Current with { RaceClock = true };
        host.RunFrames(30);
        Measure(output, host, "stage running clock shown", Frames);
        GameSettings.Current = GameSettings.Current with { RaceClock = false };
        host.RunUntil(() => timer.RaceState != StageTimer.Race.Idle, 120);
        host.RunFrames(60);
        Measure(output, host, "stage continue panel", Frames);
    }

    private static void Hub(TextWriter output)
    {
        var input = new ScriptedInput();
        using var host = new GameHost(new HostBackends { Input = input, Store = new MemoryKeyValueStore(), RandomSeed = 1 }, GameScenes.Create());
        GameStatics.ResetAll();
        host.LoadScene(SceneIndex.Hub);
        host.RunFrames(120);
        input.Press(Key.W);
        input.Hold(Key.W).Hold(Key.D);
        host.RunFrames(120);
        Measure(output, host, "hub driving and turning", Frames);
        input.ReleaseAll();
        host.RunFrames(60);
        input.Press(Key.Escape);
        host.RunFrames(30);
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

    private static void Measure(TextWriter output, GameHost host, string what, int frames)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.RunFrames(frames);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        output.WriteLine($"{what,-32} {(double)bytes / frames,8:0.0} bytes a frame over {frames} frames");
    }
}
