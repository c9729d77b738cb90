using System.Numerics;
using CubeRally.Autopilot;
using CubeRally.Car;
using CubeRally.Hub;
using CubeRally.Hub.Booths;
using CubeRally.Platform.Host;
using CubeRally.Platform.Input;
using CubeRally.Platform.Services;
using CubeRally.Platform.Storage;
using CubeRally.Platform.Time;
using CubeRally.Platform.UI;
using CubeRally.Platform.Window;
using CubeRally.Scenes;
using CubeRally.Services;
using CubeRally.Shell;
using CubeRally.Stage;

/// <summary>
/// A new player's first loop after the tutorial course, in the real window, by keys and clicks alone:
/// from the plaza with no cubes (the course's own drive is a test of its own), to the store for a video's cubes, to the first track booth, a race (the autopilot holds
/// the keys), the result panels back to the hub, and the booth again with the new time on its row.
/// A picture is saved at each step; the run stops with a message where a step does not happen.
/// </summary>
internal static class Tour
{
    public static bool Run(string outDir)
    {
        if (!DesktopBackends.TryCreateWindow(out var renderer, out _, out var audio, out string? error))
        {
            Console.Error.WriteLine(error);
            return false;
        }
        var keys = new ScriptedInput();
        var pilot = new CubeRally.Autopilot.Autopilot(keys);
        var adverts = new LocalAdvertService(new LocalAdvertOptions { LoadSeconds = 1f, FillRate = 1f, AdvertSeconds = 3f, ClosableAfterSeconds = 3f, Seed = 5 });
        using var host = new GameHost(new HostBackends
        {
            Renderer = renderer, Input = pilot, Audio = audio, Store = AfterTheCourse(), Clock = new FixedClock(),
            Adverts = adverts, RandomSeed = 3,
        }, GameScenes.Create());
        GameStatics.ResetAll();
        pilot.Attach(host.World);
        var raylib = (RaylibRenderer)renderer;
        void Shot(string name)
        {
            string path = Path.Combine(outDir, "tour-" + name + ".png");
            raylib.Screenshot(path);
            Console.WriteLine(path + "  (cubes " + KeysManager.Coins + ")");
        }
        bool Fail(string what)
        {
            Shot("stopped");
            Console.Error.WriteLine("tour stopped: " + what);
            return false;
        }
        void Press(Key key, int frames = 20)
        {
            keys.Press(key);
            host.RunFrames(frames);
        }

        host.LoadScene(SceneIndex.Hub);
        host.RunFrames(150);
        Press(Key.W, 5);
        var car = host.World.FindWithTag("Player")!.Transform.Position;
        Console.WriteLine($"fresh save: {KeysManager.Coins} cubes, the car at {car}");

        // To the store: out of the tutorial ground, up the south road, west along the road, into the booth from the north.
        var store = HubLayout.StoreBooth.PadCenter;
        if (!HubDrive.Through(host, keys, new[] { new Vector3(-1.5f, 0f, 2f), new Vector3(-8f, 0f, 0f), new Vector3(store.X + 1.5f, 0f, 0f), new Vector3(store.X, 0f, store.Z) }, seconds: 60, arrived: () => host.World.FindObjectOfType<StoreUI>()!.PlayerInside))
            return Fail("the car did not reach the store");
        var booth = host.World.FindObjectOfType<StoreUI>()!;
        if (!booth.PlayerInside) return Fail("the car stands beside the store's pad");
        Press(Key.Enter);
        if (!host.RunUntil(() => booth.SelectText.Text == RewardedVideoAdScene.WatchLabel, 5)) return Fail("no advert loaded");
        Shot("store");
        Press(Key.Enter, 60);
        if (!host.World.HasVisibleOverlay) return Fail("the advert did not show");
        Shot("advert");
        host.RunSeconds(3.2);
        Press(Key.Enter, 10);
        if (!host.RunUntil(() => KeysManager.Coins >= StoreBooth.VideoCubes, 15)) return Fail("the cubes did not arrive");
        Shot("store-paid");

        // Back out onto the road, east to the plaza, north to the first booth and in.
        var pad = HubLayout.TrackBooths[0].PadCenter;
        HubDrive.Reverse(host, keys, 3, () => host.World.FindWithTag("Player")!.Transform.Position.Z > -1.5f);
        if (!HubDrive.Through(host, keys, new[] { new Vector3(-10f, 0f, 0f), new Vector3(-2.5f, 0f, -0.5f), new Vector3(0f, 0f, 7f), new Vector3(0f, 0f, 14f), new Vector3(1.5f, 0f, pad.Z), new Vector3(pad.X, 0f, pad.Z) }, seconds: 60, arrived: () => host.World.FindObjectOfType<TrackUI>()!.PlayerInside))
            return Fail("the car did not reach the first booth");
        var tracks = host.World.FindObjectOfType<TrackUI>()!;
        if (!tracks.PlayerInside) return Fail("the car stands beside the booth's pad");
        Shot("booth");
        for (int i = 0; i < 2; i++) Press(Key.Down);
        Shot("booth-track-3");
        Press(Key.Enter, 2);
        if (!host.RunUntil(() => host.World.ActiveSceneIndex == SceneIndex.Stage, 6)) return Fail("the stage did not open");
        Console.WriteLine($"racing track {KeysManager.TrackIndex}, {KeysManager.Coins} cubes left");

        // The race: the autopilot holds the keys until the result panels open.
        var timer = host.World.FindObjectOfType<StageTimer>()!;
        if (!host.RunUntil(() => timer.RaceState != StageTimer.Race.Idle, 240)) return Fail("the race did not end");
        host.RunSeconds(2.5);
        Shot("result");
        Console.WriteLine($"race {timer.RaceState}, best time now {DashList.ElementAt(KeysManager.BestTime, KeysManager.TrackIndex)}");
        // Through the panels: Continue, OK, the ten-cube reward, OK, then "Hub" and Go.
        if (!Click(host, keys, "Continue Button", 3) || !Click(host, keys, "Ok Button", 3)) return Fail("no result panel to go on");
        if (!Click(host, keys, "Reward Button", 4) || !Click(host, keys, "Reward Ok Button", 3)) return Fail("no reward panel");
        host.RunUntil(() => host.World.Find("LoseScroll") is not null, 4);
        var lose = host.World.Find("LoseScroll")?.GetComponent<UIScrollbar>();
        if (lose is null) return Fail("no next-track chooser");
        var r = lose.ScreenRectFor(keys.ScreenWidth, keys.ScreenHeight);
        ClickAt(host, keys, new Vector2(r.X + r.Width * 0.9f, r.Y + r.Height * 0.5f), 1);
        Shot("to-hub");
        if (!Click(host, keys, "Lose Button", 1)) return Fail("no Go button");
        if (!host.RunUntil(() => host.World.ActiveSceneIndex == SceneIndex.Hub, 8)) return Fail("the hub did not open again");
        host.RunFrames(150);
        Press(Key.W, 5);
        Console.WriteLine($"back in the hub at spawn {KeysManager.SpawnLocation} with {KeysManager.Coins} cubes");

        car = host.World.FindWithTag("Player")!.Transform.Position;
        if (!HubDrive.Through(host, keys, new[] { new Vector3(0f, 0f, car.Z + 3f), new Vector3(1.5f, 0f, pad.Z), new Vector3(pad.X, 0f, pad.Z) }, seconds: 40, arrived: () => host.World.FindObjectOfType<TrackUI>()!.PlayerInside)
            && !HubDrive.Through(host, keys, new[] { new Vector3(-1.5f, 0f, pad.Z - 6f), new Vector3(0f, 0f, pad.Z), new Vector3(pad.X, 0f, pad.Z) }, seconds: 40, arrived: () => host.World.FindObjectOfType<TrackUI>()!.PlayerInside))
            return Fail("the car did not get back to the booth");
        tracks = host.World.FindObjectOfType<TrackUI>()!;
        host.RunFrames(30);
        for (int i = 0; i < 2; i++) Press(Key.Down);
        Console.WriteLine("booth row: " + tracks.BestTime[2].Text);
        Shot("booth-again");
        return true;
    }

    private static bool Click(GameHost host, ScriptedInput keys, string name, double waitSeconds)
    {
        host.RunUntil(() => host.World.Find(name)?.GetComponent<UIButton>() is { Visible: true }, waitSeconds);
        var button = host.World.Find(name)?.GetComponent<UIButton>();
        if (button is null || !button.Visible) return false;
        ClickAt(host, keys, button.ScreenRectFor(keys.ScreenWidth, keys.ScreenHeight).Center, 1.2);
        return true;
    }

    private static void ClickAt(GameHost host, ScriptedInput keys, Vector2 at, double thenSeconds)
    {
        keys.MoveMouse(at.X, at.Y).SetMouseButton(0, true);
        host.RunFrames(2);
        keys.SetMouseButton(0, false);
        host.RunSeconds(thenSeconds);
    }

    /// <summary>A save whose tutorial is done and spent: no cubes, the next visit starting at the plaza.</summary>
    private static MemoryKeyValueStore AfterTheCourse()
    {
        var store = new MemoryKeyValueStore();
        store.SetInt(KeysManager.TutorialKey, 1);
        store.SetInt(KeysManager.SpawnLocationKey, HubLayout.PlazaSpawn);
        return store;
    }
}
