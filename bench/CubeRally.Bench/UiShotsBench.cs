/*
 * Plays two scripted game sessions, hub and stage, at each window size and compares two ways of
 * drawing the same UI. Run calls Shots once per size and scene; Shots opens a window, builds a
 * fresh game and passes the script a callback to call at each moment worth a picture. The callback
 * captures the frame with the UI cache on, then off, without advancing the game in between, so the
 * drawing path is what differs. The largest difference is passed back up and printed, not turned
 * into an exit code.
 */
using System.Numerics;
using CubeRally.Car;
using CubeRally.Hub;
using CubeRally.Platform.Host;
using CubeRally.Platform.Input;
using CubeRally.Platform.Physics;
using CubeRally.Platform.Storage;
using CubeRally.Platform.Time;
using CubeRally.Platform.Window;
using CubeRally.Scenes;
using CubeRally.Shell;
using CubeRally.Stage;

namespace CubeRally.Bench;

/// <summary>
/// Pictures of the screens with the most UI (race HUD, result panel, hub, a booth open, the pause
/// menu), each drawn from the UI's cached layer and again drawn directly, in one frame of the same
/// world: it saves the cached picture and prints how far the two differ. Needs a display (xvfb-run).
/// Usage: ui-shots [OUT_DIR] (default /tmp/cuberally-ui-shots).
/// </summary>
public static class UiShotsBench
{
    /// <summary>
    /// One 16:9 size and one 4:3, so the UI is compared under two layouts.
    /// </summary>
    private static readonly (int W, int H)[] Sizes = { (1280, 720), (1024, 768) };

    public static int Run(TextWriter output, string? dir)
    {
        dir ??= Path.Combine(Path.GetTempPath(), "cuberally-ui-shots");
        Directory.CreateDirectory(dir);
        output.WriteLine($"ui-shots: cached layer against direct drawing; pictures in {dir}");
        int worst = 0;
        foreach (var (w, h) in Sizes)
        {
            worst = Math.Max(worst, Shots(output, dir, w, h, "hub", Hub));
            worst = Math.Max(worst, Shots(output, dir, w, h, "stage", Stage));
        }
        output.WriteLine($"largest channel difference anywhere: {worst}");
        return 0;
    }

    private static int Shots(TextWriter output, string dir, int w, int h, string scene, Action<GameHost, ScriptedInput, Action<string>> script)
    {
        if (!DesktopBackends.TryCreateWindow(out var renderer, out _, out var audio, out string? error, w, h, capFrameRate: false))
        {
            // A skipped session returns 0, which leaves the maximum in Run as it was; the printed
            // line is what tells it from a perfect match.
            output.WriteLine($"{scene} {w}x{h} skipped: {error}");
            return 0;
        }
        // Static game state outlives a host, and Run plays four sessions in one process, so each
        // starts from a reset.
        GameStatics.ResetAll();
        var raylib = (RaylibRenderer)renderer;
        var input = new ScriptedInput();
        // The host reads its input through the pilot, while the script presses keys on the
        // ScriptedInput underneath it.
        var pilot = new Autopilot.Autopilot(input);
        using var host = new GameHost(new HostBackends
        {
            Renderer = renderer, Input = pilot, Audio = audio, Clock = new FixedClock(), Store = new MemoryKeyValueStore(), RandomSeed = 1,
            ErrorOutput = TextWriter.Null,
        }, GameScenes.Create());
        pilot.Attach(host.World);
        int worst = 0;
        script(host, input, name =>
        {
            raylib.CachesUserInterface = true;
            var cached = raylib.Capture();
            // Saved before the cache is switched off, so the file shows the cached picture.
            raylib.Screenshot(Path.Combine(dir, $"{name}-{w}x{h}.png"));
            raylib.CachesUserInterface = false;
            var direct = raylib.Capture();
            raylib.CachesUserInterface = true;
            int most = 0, differing = 0;
            for (int i = 0; i < cached.Rgba.Length; i++)
            {
                // Every fourth byte (3, 7, 11 and so on) is alpha and is left out.
                if ((i & 3) == 3) continue;
                int d = Math.Abs(cached.Rgba[i] - direct.Rgba[i]);
                if (d > most) most = d;
                // Counts channels, not pixels: a pixel off in red, green and blue adds three.
                // Differences of 1 or 2 still show in the largest value.
                if (d > 2) differing++;
            }
            worst = Math.Max(worst, most);
            output.WriteLine($"{name + " " + w + "x" + h,-34} largest difference {most,3}, channels off by more than 2: {differing}");
        });
        return worst;
    }

    private static void Hub(GameHost host, ScriptedInput input, Action<string> shot)
    {
        host.LoadScene(SceneIndex.Hub);
        host.RunFrames(120);
        shot("hub");
        input.Press(Key.Space);
        host.RunFrames(30);
        var world = host.World;
        // Without a tagged car the booth picture is skipped, and the pause picture is still taken.
        if (world.FindWithTag("Player") is { } car)
        {
            var body = car.GetComponent<Rigidbody>()!;
            // Stops the car before it is moved, or its old speed would carry it off the pad during
            // the 60 frames that follow.
            body.Velocity = Vector3.Zero;
            car.Transform.Position = HubLayout.TrackBooths[0].PadCenter + new Vector3(0f, 0.5f, 0f);
            car.Transform.Rotation = Platform.Scene.Mathx.Euler(0f, 90f, 0f);
            host.RunFrames(60);
            input.Press(Key.Down);
            host.RunFrames(40);
            shot("hub-booth");
        }
        input.Press(Key.Escape);
        host.RunFrames(40);
        shot("hub-pause");
    }

    private static void Stage(GameHost host, ScriptedInput input, Action<string> shot)
    {
        // Set before the stage loads, as the scene picks its track from it.
        KeysManager.TrackIndex = 18;
        GameSettings.Current = GameSettings.Current with { RaceClock = true };
        host.LoadScene(SceneIndex.Stage);
        host.RunSeconds(3);
        input.Press(Key.Space);
        // Waits for the camera to follow the car, so the timed pictures count from there and not
        // from the key press.
        host.RunUntil(() => CameraController.CamState == CameraController.Following.Car, 10);
        host.RunSeconds(5);
        shot("track18-start");
        host.RunSeconds(20);
        shot("track18-racing");
        var timer = host.World.FindObjectOfType<StageTimer>()!;
        // Waits for the race state to leave Idle, then gives the result two more seconds to
        // appear.
        host.RunUntil(() => timer.RaceState != StageTimer.Race.Idle, 240);
        host.RunSeconds(2);
        shot("track18-result");
        GameSettings.Current = GameSettings.Current with { RaceClock = false };
    }
}
