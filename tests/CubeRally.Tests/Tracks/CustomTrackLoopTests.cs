using System.Numerics;
using CubeRally.Autopilot;
using CubeRally.Car;
using CubeRally.Hub;
using CubeRally.Hub.Booths;
using CubeRally.Platform.Input;
using CubeRally.Platform.Physics;
using CubeRally.Platform.Storage;
using CubeRally.Scenes;
using CubeRally.Shell;
using CubeRally.Stage;
using CubeRally.Tracks;
using Xunit;

namespace CubeRally.Tests.Tracks;

/// <summary>
/// The whole loop a new player makes with a track of their own, by keys alone (the autopilot drives the stages;
/// the car is set on each booth's pad): the editor booth, a small circuit laid, saved as My track 1, test-driven,
/// back to the hub, raced from the My tracks booth, and its best time on the booth's row.
/// </summary>
public class CustomTrackLoopTests
{
    private readonly MemoryKeyValueStore _store = new();
    private readonly RaceSession _game;

    public CustomTrackLoopTests()
    {
        _store.SetInt(KeysManager.CoinsKey, 5);
        _game = new RaceSession(_store);
    }

    private Platform.Scene.World World => _game.Host.World;

    private void Keys(params Key[] keys)
    {
        foreach (var key in keys)
        {
            _game.Script.Press(key);
            _game.Host.RunFrames(3);
        }
    }

    private void Lay(Key letter, Key number)
    {
        _game.Script.Hold(letter);
        _game.Script.Press(number);
        _game.Host.RunFrames(2);
        _game.Script.Release(letter);
        _game.Host.RunFrames(2);
    }

    private void WaitFor(int scene)
    {
        Assert.True(_game.Host.RunUntil(() => World.ActiveSceneIndex == scene, 8), $"scene {scene} did not open");
        _game.Host.RunSeconds(0.5);
    }

    /// <summary>The car held on a booth's pad, as if it had just driven in.</summary>
    private void ParkOn(BoothSpot spot)
    {
        var car = World.FindWithTag(PlayerBody.Tag)!;
        var body = car.GetComponent<Rigidbody>()!;
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        car.Transform.Position = spot.PadCenter + new Vector3(0f, 0.1f, 0f);
        _game.Host.RunFrames(5);
    }

    /// <summary>The hub opened and started with a key, as a visit begins.</summary>
    private void StartHub()
    {
        WaitFor(SceneIndex.Hub);
        Keys(Key.Space);
    }

    /// <summary>The result panels by keys: Continue, OK, (for a win) the fixed reward and its OK, then the right-hand option.</summary>
    private void LeaveResults(bool won)
    {
        Keys(Key.Enter);
        _game.Host.RunSeconds(2.6);
        Keys(Key.Enter);
        _game.Host.RunSeconds(2.6);
        if (won)
        {
            Keys(Key.Enter);
            _game.Host.RunSeconds(2.6);
            Keys(Key.Enter);
            _game.Host.RunSeconds(2.6);
        }
        Keys(Key.Right, Key.Down, Key.Enter);
    }

    [Fact]
    public void Build_save_test_drive_and_race_a_track_of_ones_own_to_a_best_time_on_its_row()
    {
        const string square = "00-03-00-03-00-03-00-03";
        _game.Host.LoadScene(SceneIndex.Loader);
        StartHub();

        ParkOn(HubLayout.EditorBooth);
        Keys(Key.Enter);
        WaitFor(SceneIndex.Editor);
        var maker = World.FindObjectOfType<TrackMaker>()!;
        Assert.Equal("", maker.TrackStrings);
        for (int i = 0; i < 4; i++)
        {
            Lay(Key.A, Key.Alpha1);
            Lay(Key.B, Key.Alpha2);
        }
        Assert.Equal(square, maker.TrackStrings);

        Keys(Key.Escape, Key.Down, Key.Enter, Key.Enter);   // Save, My track 1
        Assert.Equal(square, CustomTrackSlots.CodeAt(_store.GetString(KeysManager.CustomTracksKey), 30));

        Keys(Key.Down, Key.Down, Key.Enter);                 // Test drive
        WaitFor(SceneIndex.Stage);
        Assert.True(TestDrive.Active);
        var drive = _game.Race(120);
        Assert.True(drive.Finished, $"the test drive did not finish: {drive}");
        _game.Host.RunSeconds(1.5);
        Assert.Equal(KeysManager.NoTime, DashList.ElementAt(_store.GetString(KeysManager.BestTimesKey), 30));
        LeaveResults(won: false);                            // the right-hand option is the editor
        WaitFor(SceneIndex.Editor);
        Assert.Equal(square, World.FindObjectOfType<TrackMaker>()!.TrackStrings);

        Keys(Key.Escape, Key.Down, Key.Down, Key.Down, Key.Down, Key.Enter);   // Back to the hub
        StartHub();
        ParkOn(HubLayout.TrackBooths[3]);
        var booth = FindBooth();
        Assert.True(booth.PlayerInside);
        Keys(Key.Enter);
        WaitFor(SceneIndex.Stage);
        Assert.Equal(30, KeysManager.TrackIndex);
        Assert.False(TestDrive.Active);
        var race = _game.Race(120);
        Assert.Equal("You Win", race.Outcome);
        _game.Host.RunSeconds(1.5);
        Assert.Equal(race.Time, DashList.ElementAt(_store.GetString(KeysManager.BestTimesKey), 30));
        LeaveResults(won: true);                             // the right-hand option is the hub

        StartHub();
        ParkOn(HubLayout.TrackBooths[3]);
        Assert.Equal("Best Time " + race.Time, FindBooth().BestTime[0].Text);
        Assert.Empty(_game.Host.Errors);
    }

    private TrackUI FindBooth()
    {
        var booths = new List<TrackUI>();
        World.FindObjectsOfType(booths, includeInactive: true);
        return booths.Single(b => b.StageIndex == 30);
    }
}
