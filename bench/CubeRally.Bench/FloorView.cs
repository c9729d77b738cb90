using CubeRally.Car;
using CubeRally.Platform.Host;
using CubeRally.Platform.Input;
using CubeRally.Platform.Storage;
using CubeRally.Platform.Time;
using CubeRally.Platform.Window;
using CubeRally.Scenes;
using CubeRally.Shell;

namespace CubeRally.Bench;

/// <summary>
/// One of the views the floor benchmarks measure, opened in a fresh window: the game brought to
/// the pose the view names (the hub settled, the car at the start, or racing under the autopilot).
/// </summary>
internal sealed class FloorView : IDisposable
{
    /// <summary>The views: key, name, scene, track, seconds raced past the start, hour.</summary>
    public static readonly (string Key, string Name, int Scene, int? Track, double RaceSeconds, int Hour)[] All =
    {
        ("hub", "hub", SceneIndex.Hub, null, 0, 12),
        ("start", "track 18, start", SceneIndex.Stage, 18, 0, 12),
        ("racing", "track 18, racing", SceneIndex.Stage, 18, 20, 12),
        // Night: the lamps along the road and the headlight cone, up to the shader's eight local lights.
        ("night", "track 18, night race", SceneIndex.Stage, 18, 20, 21),
    };

    private FloorView(GameHost host, RaylibRenderer renderer)
    {
        Host = host;
        Renderer = renderer;
    }

    public GameHost Host { get; }
    public RaylibRenderer Renderer { get; }

    /// <summary>Opens the view, or null (with the reason) when no window can be made.</summary>
    public static FloorView? Open(int scene, int? track, double raceSeconds, int hour, out string? error)
    {
        if (!DesktopBackends.TryCreateWindow(out var renderer, out _, out var audio, out error, capFrameRate: false)) return null;
        GameStatics.ResetAll();
        if (track is { } t) KeysManager.TrackIndex = t;
        var script = new ScriptedInput();
        var pilot = new Autopilot.Autopilot(script);
        var host = new GameHost(new HostBackends
        {
            Renderer = renderer,
            Input = raceSeconds > 0 ? pilot : script,
            Audio = audio,
            Clock = new FixedClock(),
            // A fixed hour, so a day view stays a day view whenever the benchmark runs.
            WallClock = new FixedWorldClock(hour),
            Store = new MemoryKeyValueStore(),
            ErrorOutput = TextWriter.Null,
        }, GameScenes.Create());
        pilot.Attach(host.World);
        host.LoadScene(scene);
        if (scene == SceneIndex.Stage)
        {
            // Past the intro's wait and the countdown, so the car stands at the start under the race HUD.
            host.RunSeconds(3);
            script.Press(Platform.Input.Key.Space);
            host.RunUntil(() => CameraController.CamState == CameraController.Following.Car, 10);
            host.RunSeconds(5 + raceSeconds);
        }
        else
        {
            host.RunSeconds(3);
        }
        return new FloorView(host, (RaylibRenderer)renderer);
    }

    public void Dispose() => Host.Dispose();
}
