/*
 * Drives whole stages headlessly through RaceSession and checks what a player would meet on the
 * way. Each test opens a stage, lets the host run frames until a condition holds or its time
 * budget is spent, and reads the outcome from the world's objects, from KeysManager's static
 * values and from the saved store. The first test is one long chain in which each panel click
 * depends on the panel before it having arrived, so its steps can't be reordered. The others cover
 * a fall in mid-race and the printed race report.
 */
using CubeRally.Autopilot;
using CubeRally.Platform.UI;
using CubeRally.Scenes;
using CubeRally.Shell;
using CubeRally.Stage;
using Xunit;

namespace CubeRally.Tests.Autopilot;

public class StageRunTests
{
    /// <summary>
    /// The 0.05 s on top of the panel's own flight time lets the animation finish before the test
    /// looks for the next panel or clicks on it.
    /// </summary>
    private const double Flight = StageUI.FlightSeconds + 0.05;

    /// <summary>
    /// Calls the button's component directly, with no pointer involved. A missing button or
    /// component gives a null reference, which fails the test at the click.
    /// </summary>
    private static void Click(RaceSession s, string button) => s.Host.World.Find(button)!.GetComponent<UIButton>()!.Click();

    /// <summary>
    /// A panel counts as shown as soon as the world can find it by name; its position and look are
    /// not checked.
    /// </summary>
    private static bool Shown(RaceSession s, string panel) => s.Host.World.Find(panel) is not null;

    [Fact]
    public void From_a_fresh_save_the_autopilot_wins_a_stage_is_paid_ten_cubes_and_goes_on_to_the_next_track_for_one()
    {
        var analytics = new RecordingAnalytics();
        using var s = new RaceSession(analytics: analytics);
        var host = s.Host;
        var world = host.World;

        // The hub of a fresh save sends the car to track 0 as a track booth does.
        host.LoadScene(SceneIndex.Hub);
        // The hub gets half a second of frames before the test sets the target track and starts
        // the fade that leads to the stage.
        host.RunSeconds(0.5);
        KeysManager.TrackIndex = 0;
        KeysManager.SceneIndex = SceneIndex.Stage;
        world.FindObjectOfType<Fade>()!.FadeAppear();
        Assert.True(host.RunUntil(() => world.ActiveSceneIndex == SceneIndex.Stage, 3.0));
        // Read once the stage is open but before the race, so that the later coin checks are
        // differences and don't depend on what a fresh save holds.
        int coinsAtStart = KeysManager.Coins;

        // Drives until the race ends, with 120 as the limit, so a car that gets stuck fails the
        // outcome check below and doesn't hang the suite.
        var result = s.Race(120);
        Assert.Equal("You Win", result.Outcome);
        Assert.Equal(CheckpointManager.FinishPassage, result.Passages);
        var timer = world.FindObjectOfType<StageTimer>()!;
        Assert.Equal(StageTimer.Race.Won, timer.RaceState);
        Assert.Equal("You Win", world.Find("Result")!.GetComponent<UIText>()!.Text);
        Assert.True(Shown(s, "ContinueUI"));
        Assert.Contains("Track 01 Won", analytics.Events);

        // Saved one second after the finish, not before.
        host.RunSeconds(0.9);
        // At 0.9 s the first entry of the dash-separated list still has the no-time mark. The next
        // 0.2 s takes the clock to 1.1 s, so the two checks bracket the save at one second.
        Assert.Equal(KeysManager.NoTime, DashList.ElementAt(s.Store.GetString(KeysManager.BestTimesKey), 0));
        host.RunSeconds(0.2);
        Assert.Equal(result.Time, DashList.ElementAt(s.Store.GetString(KeysManager.BestTimesKey), 0));
        Assert.Equal("1", DashList.ElementAt(s.Store.GetString(KeysManager.CompletedTracksKey), 0));

        Click(s, "Continue Button");
        host.RunSeconds(Flight);
        Click(s, "Ok Button");
        host.RunSeconds(Flight);
        Assert.True(Shown(s, "RewardUI"));
        Assert.Equal(StageUI.SelectText, world.FindObjectOfType<StageUI>()!.AdSelectText.Text);
        Click(s, "Reward Button");
        host.RunSeconds(Flight);
        // The ten cubes exist right after the panel's flight, but the wallet fills only as they
        // are counted in, which is why the next check waits for the total.
        Assert.Equal(10, world.Objects.Count(o => o.Name == "AddCoinCube(Clone)"));
        Assert.True(host.RunUntil(() => KeysManager.Coins == coinsAtStart + 10, 10.0), $"coins {KeysManager.Coins}");
        // Compares the stored number as well as the static one, because a reward that was only in
        // memory would be lost on a restart.
        Assert.Equal(coinsAtStart + 10, s.Store.GetInt(KeysManager.CoinsKey));

        Click(s, "Reward Ok Button");
        host.RunSeconds(Flight);
        Assert.True(Shown(s, "NextUI"));
        Click(s, "Lose Button");
        // Ten earned less one paid leaves nine. No frame runs between the click and these checks,
        // so the charge, the new track and the target scene must all be set within the click
        // itself.
        Assert.Equal(coinsAtStart + 9, KeysManager.Coins);
        Assert.Equal(1, KeysManager.TrackIndex);
        Assert.Equal(SceneIndex.Stage, KeysManager.SceneIndex);
        // Through the fade and the loader into the stage again, now laying track 1.
        Assert.True(host.RunUntil(() => world.ActiveSceneIndex == SceneIndex.Loader, 3.0));
        Assert.True(host.RunUntil(() => world.ActiveSceneIndex == SceneIndex.Stage, 1.0));
        host.RunSeconds(1.0);
        Assert.Equal(StageTimer.Race.Idle, world.FindObjectOfType<StageTimer>()!.RaceState);
        // The gate count shows that the reloaded stage really laid track 1, which the scene index
        // alone could not tell.
        Assert.Equal(GateCount(1), world.FindAllWithTag(CheckpointGates.CheckpointTag).Count);
        Assert.Equal(coinsAtStart + 9, s.Store.GetInt(KeysManager.CoinsKey));
        Assert.Empty(host.Errors);
    }

    /// <summary>
    /// A closed track is expected to have 8 checkpoint gates and an open one 9.
    /// </summary>
    private static int GateCount(int track) => CubeRally.Tracks.TrackLayout.ForTrack(track).Closed ? 8 : 9;

    [Fact]
    public void After_a_fall_the_car_is_put_back_on_the_last_checkpoint_and_the_autopilot_drives_on_to_the_finish()
    {
        using var s = new RaceSession();
        s.OpenStage(5);
        var world = s.Host.World;
        var manager = world.FindObjectOfType<CheckpointManager>()!;
        // Frames alone bring the car to checkpoint 3, before Race is called, so the autopilot is
        // already driving once the stage is open.
        Assert.True(s.Host.RunUntil(() => manager.CheckpointIndex == 3, 60.0));
        var car = world.FindWithTag(CubeRally.Car.PlayerBody.Tag)!;
        // A copy of the position, taken before the throw; both the fall and the return are
        // measured against it.
        var last = world.Find(CheckpointManager.LastName)!.Transform.Position;
        // Knocked off the road: thrown sideways over the wall, it falls until it is put back.
        var body = car.GetComponent<CubeRally.Platform.Physics.Rigidbody>()!;
        // The lift comes first so that the sideways speed of 14 carries the car over the wall and
        // not into it.
        car.Transform.Position += new System.Numerics.Vector3(0f, 1.5f, 0f);
        body.Velocity = car.Transform.Right * 14f + new System.Numerics.Vector3(0f, 4f, 0f);
        // This wait must come before the next one: the car has only just passed the checkpoint, so
        // a distance check alone could succeed without any fall.
        Assert.True(s.Host.RunUntil(() => car.Transform.Position.Y < last.Y - 2f, 5.0), "the car never left the road");
        Assert.True(s.Host.RunUntil(() => System.Numerics.Vector3.Distance(last, car.Transform.Position) < 1.5f, 10.0));
        Assert.Equal(3, manager.CheckpointIndex);
        var result = s.Race(120);
        Assert.Equal("You Win", result.Outcome);
        // The fall happened before Race was called, so the count covers the whole stage and not
        // only the part that Race drives.
        Assert.Equal(1, result.Falls);
        Assert.Equal(-1, KeysManager.Coins); // the respawn's charge, from an empty wallet
    }

    [Fact]
    public void The_race_report_prints_the_time_and_outcome_and_refuses_a_track_without_a_code()
    {
        var output = new StringWriter();
        var error = new StringWriter();
        // The return value works like an exit code: 0 for a finished report, 1 for the refusal
        // further down.
        Assert.Equal(0, RaceReport.Run(3, all: false, output, error));
        // Anchored at the start only, so the details after the opening bracket may change without
        // breaking the test.
        Assert.Matches(@"^track 3: You Win in \d\d:\d\d:\d\d \(", output.ToString());
        Assert.Equal("", error.ToString());
        // The collector, held off during the stage, is let go again.
        Assert.NotEqual(System.Runtime.GCLatencyMode.NoGCRegion, System.Runtime.GCSettings.LatencyMode);

        // A refusal is an error: standard error only, standard output stays clean for a script.
        var refusedOutput = new StringWriter();
        var refused = new StringWriter();
        Assert.Equal(1, RaceReport.Run(35, all: false, refusedOutput, refused));
        Assert.Contains("no built-in code", refused.ToString());
        Assert.Equal("", refusedOutput.ToString());
    }
}
