using System.Numerics;
using CubeRally.Car;
using CubeRally.Hub;
using CubeRally.Hub.Booths;
using CubeRally.Platform.Input;
using CubeRally.Platform.Storage;
using CubeRally.Platform.UI;
using CubeRally.Shell;
using Xunit;

namespace CubeRally.Tests.Hub;

/// <summary>The hub with a chosen save, and a car that a test moves onto a booth's pad and off again.</summary>
internal static class BoothKit
{
    public static MemoryKeyValueStore Save(int coins, string? bestTimes = null, string? completed = null)
    {
        var store = new MemoryKeyValueStore();
        store.SetInt(KeysManager.CoinsKey, coins);
        if (bestTimes is not null) store.SetString(KeysManager.BestTimesKey, bestTimes);
        if (completed is not null) store.SetString(KeysManager.CompletedTracksKey, completed);
        return store;
    }

    /// <summary>The hub opened on <paramref name="store"/> and started with a key, the follow camera on the car.</summary>
    public static TestGame OpenHub(IKeyValueStore store, bool dev = false, Platform.Services.IAdvertService? adverts = null, RecordingAnalytics? analytics = null)
    {
        var game = new TestGame(store, dev: dev, adverts: adverts, analytics: analytics);
        game.Open(1);
        game.Frames(2);
        game.Input.Press(Key.Space);
        game.Frames(2);
        Assert.Equal(CameraController.Following.Car, CameraController.CamState);
        return game;
    }

    public static TrackUI Booth(TestGame game, int stageIndex)
    {
        var booths = new List<TrackUI>();
        game.World.FindObjectsOfType(booths, includeInactive: true);
        return booths.Single(b => b.StageIndex == stageIndex);
    }

    /// <summary>Holds the car still on the pad, so the booth's volume reports it.</summary>
    public static void Enter(TestGame game, BoothSpot spot)
    {
        Car.CarTestKit.Park(game, spot.PadCenter + new Vector3(0f, 0.5f, 0f));
        game.Frames(3);
    }

    /// <summary>Takes the car well clear of every booth.</summary>
    public static void Leave(TestGame game)
    {
        Car.CarTestKit.Park(game, new Vector3(0f, 0.5f, -3f));
        game.Frames(3);
    }

    public static Vector2 CenterOf(TestGame game, UIElement e)
    {
        var r = e.ScreenRectFor(game.Input.ScreenWidth, game.Input.ScreenHeight);
        return r.Center;
    }

    /// <summary>A press and release with the mouse, as a click.</summary>
    public static void Click(TestGame game, UIElement e)
    {
        var at = CenterOf(game, e);
        game.Input.MoveMouse(at.X, at.Y).SetMouseButton(0, true);
        game.Frames(1);
        game.Input.SetMouseButton(0, false);
        game.Frames(1);
    }

    /// <summary>Runs frames until the scene changes to <paramref name="scene"/> or the time runs out.</summary>
    public static bool RunUntilScene(TestGame game, int scene, double seconds = 6)
    {
        for (double t = 0; t < seconds; t += 1.0 / 60)
        {
            if (game.World.ActiveSceneIndex == scene) return true;
            game.Frames(1);
        }
        return game.World.ActiveSceneIndex == scene;
    }
}
