/*
 * Saves pictures of the hub as PNG files, taking the names on the command line in order. Each name
 * but tour gets its own window, host and in-memory save inside Shot, which loads the hub, places
 * the car, runs some frames and takes the screenshot; tour hands over to Tour.Run instead. The
 * first name that fails ends the run with exit code 1, leaving the pictures before it on disk and
 * the names after it untried.
 */
using System.Numerics;
using CubeRally.Car;
using CubeRally.Hub;
using CubeRally.Platform.Host;
using CubeRally.Platform.Input;
using CubeRally.Platform.Physics;
using CubeRally.Platform.Storage;
using CubeRally.Platform.Window;
using CubeRally.Scenes;
using CubeRally.Shell;

// Pictures of the hub for the notes: the car is put where each picture needs it, then the real
// scene runs a moment in the window and the screen is saved. Usage: HubShots OUT_DIR [NAME...]
if (args.Length < 1)
{
    Console.Error.WriteLine("usage: HubShots OUT_DIR [overview|booth|store|gate|park|tour ...]");
    return 1;
}
string outDir = args[0];
Directory.CreateDirectory(outDir);
// With no names given, the five still pictures are taken; tour runs only when it is named.
var names = args.Length > 1 ? args[1..] : new[] { "overview", "booth", "store", "gate", "park" };
foreach (var name in names)
{
    if (name == "tour")
    {
        if (!Tour.Run(outDir)) return 1;
        continue;
    }
    if (!Shot(name, Path.Combine(outDir, "hub-" + name + ".png"))) return 1;
}
return 0;

static bool Shot(string name, string path)
{
    if (!DesktopBackends.TryCreateWindow(out var renderer, out _, out var audio, out string? error))
    {
        Console.Error.WriteLine(error);
        return false;
    }
    var input = new ScriptedInput();
    var store = new MemoryKeyValueStore();
    store.SetInt(KeysManager.CoinsKey, 7);
    store.SetInt(KeysManager.SpawnLocationKey, HubLayout.PlazaSpawn);
    // Both lists are saved as one string of 40 entries joined by dashes, so the times begin
    // 00:38:41-00:52:07- and every later slot holds NoTime.
    var times = Enumerable.Repeat(KeysManager.NoTime, 40).ToArray();
    times[0] = "00:38:41";
    times[1] = "00:52:07";
    var done = Enumerable.Repeat(name == "park" ? "1" : "0", 40).ToArray();
    done[0] = "1";
    store.SetString(KeysManager.BestTimesKey, string.Join("-", times));
    store.SetString(KeysManager.CompletedTracksKey, string.Join("-", done));
    using var host = new GameHost(new HostBackends { Renderer = renderer, Input = input, Audio = audio, Store = store, RandomSeed = 1 }, GameScenes.Create());
    // Static state outlives a host when one run takes several pictures, so it is reset before this
    // hub loads.
    GameStatics.ResetAll();
    host.LoadScene(SceneIndex.Hub);
    host.RunFrames(5);
    input.Press(Key.Space);
    host.RunFrames(130);
    var world = host.World;
    var car = world.FindWithTag("Player")!;
    var body = car.GetComponent<Rigidbody>()!;
    // Clears the velocity so the car does not carry its earlier motion to the new place. Yaw is in
    // degrees, and callers run frames afterwards so the scene can respond to the move.
    void Put(Vector3 at, float yaw)
    {
        body.Velocity = Vector3.Zero;
        car.Transform.Position = at;
        car.Transform.Rotation = CubeRally.Platform.Scene.Mathx.Euler(0f, yaw, 0f);
    }
    // A camera high over an area, held there (nobody moves the camera while it is idle but the opening's drift).
    void Overlook(Vector3 at, float pitch)
    {
        CameraController.CamState = CameraController.Following.Idle;
        var cam = world.MainCamera!.Transform;
        cam.EulerAngles = new Vector3(pitch, 0f, 0f);
        cam.Position = at;
        host.RunFrames(2);
        // The two frames may have let the camera drift, so it is set back to the exact spot.
        cam.Position = at;
    }
    switch (name)
    {
        case "overview":
            Put(new Vector3(0f, 0.5f, 2f), 0f);
            host.RunFrames(30);
            Overlook(new Vector3(2f, 78f, -40f), 58f);
            break;
        case "booth":
            Put(HubLayout.TrackBooths[0].PadCenter + new Vector3(0f, 0.5f, 0f), 90f);
            host.RunFrames(60);
            input.Press(Key.Down);
            host.RunFrames(30);
            break;
        case "store":
            Put(HubLayout.StoreBooth.PadCenter + new Vector3(0f, 0.5f, 0f), 180f);
            host.RunFrames(60);
            break;
        case "gate":
            Put(new Vector3(0f, 0.5f, 39.6f), 0f);
            host.RunFrames(300);
            break;
        case "park":
            // The park is behind gate 2: the picture is of a save that has completed every track.
            Put(HubLayout.SpawnPoints[HubLayout.ParkSpawn] + new Vector3(0f, 0f, 2f), 0f);
            host.RunFrames(60);
            Overlook(new Vector3(0f, 34f, 92f), 52f);
            break;
        // A misspelt name is noticed only here, after the window has opened and the hub has run
        // 135 frames.
        default:
            Console.Error.WriteLine($"unknown picture '{name}'");
            return false;
    }
    ((RaylibRenderer)renderer).Screenshot(path);
    Console.WriteLine(path);
    return true;
}
