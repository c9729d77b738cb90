/*
 * Checks the panels that follow a finished run, from the first Continue button to the loading of
 * the next scene. The nested Finished class opens a stage, sets the outcome by hand and opens the
 * first panel, so no run has to be driven. Each button closes its panel and sends the camera on a
 * flight, and the next panel opens only when the flight is over, so tests step by Flight between
 * clicks. A won run passes through the reward panels, a lost one goes from the confirmation
 * straight to the final choice. That choice sets the coins, track and scene in KeysManager and
 * starts the load.
 */
using System.Numerics;
using CubeRally.Car;
using CubeRally.Platform.Input;
using CubeRally.Platform.Services;
using CubeRally.Platform.UI;
using CubeRally.Scenes;
using CubeRally.Services;
using CubeRally.Shell;
using CubeRally.Stage;
using Xunit;

namespace CubeRally.Tests.Stage;

public class StageUITests
{
    /// <summary>
    /// The flight time plus 0.05 s, which is three frames at 60 per second, so the panel at the end
    /// of a flight is open when a test looks for it.
    /// </summary>
    private const double Flight = StageUI.FlightSeconds + 0.05;

    /// <summary>A stage whose run has just ended with <paramref name="outcome"/>; the intro flight is over.</summary>
    private sealed class Finished : IDisposable
    {
        /// <summary>
        /// The order matters. Saved flags and coins go into the store before the game is built, and
        /// the track is chosen before the scene opens. The 2.2 s let the two-second intro flight
        /// finish, so it cannot move the camera during the panel flights. The outcome is written
        /// before ContinueUIEnable, so the panels and texts that depend on it find it in place.
        /// </summary>
        public Finished(int track, StageTimer.Race outcome, string? completed = null, int coins = 0, IAdvertService? adverts = null)
        {
            Analytics = new RecordingAnalytics();
            var store = new Platform.Storage.MemoryKeyValueStore();
            if (completed is not null) store.SetString(KeysManager.CompletedTracksKey, completed);
            store.SetInt(KeysManager.CoinsKey, coins);
            Game = new TestGame(store, analytics: Analytics, adverts: adverts);
            KeysManager.TrackIndex = track;
            KeysManager.SceneIndex = SceneIndex.Stage;
            Game.Open(SceneIndex.Stage);
            Game.Seconds(2.2);
            Ui = Game.World.FindObjectOfType<StageUI>()!;
            Game.World.FindObjectOfType<StageTimer>()!.RaceState = outcome;
            Ui.ContinueUIEnable();
        }

        public TestGame Game { get; }
        public RecordingAnalytics Analytics { get; }
        public StageUI Ui { get; }

        public Vector3 Camera => Game.World.MainCamera!.Transform.LocalPosition;

        /// <summary>
        /// Works the button directly, without a pointer. Find does not return hidden objects, so
        /// clicking a button of a closed panel ends in a null reference, which makes the order of
        /// the clicks part of the test.
        /// </summary>
        public void Click(string button) => Game.World.Find(button)!.GetComponent<UIButton>()!.Click();

        public UIScrollbar Bar(string name) => Game.World.Find(name)!.GetComponent<UIScrollbar>()!;

        /// <summary>
        /// Relies on Find skipping hidden objects: a panel that exists but is switched off counts
        /// as not shown.
        /// </summary>
        public bool Shown(string panel) => Game.World.Find(panel) is not null;

        /// <summary>Continue and OK: the camera ends at the reward view (won) or the final view (lost).</summary>
        public void PastConfirmation()
        {
            Click("Continue Button");
            Game.Seconds(Flight);
            Click("Ok Button");
            Game.Seconds(Flight);
        }

        /// <summary>
        /// Removed cubes can still be in the object list, so they are filtered out of the count.
        /// </summary>
        public int CoinCubes() => Game.World.Objects.Count(o => o.Name == "AddCoinCube(Clone)" && !o.IsRemoved);

        public void Dispose() => Game.Dispose();
    }

    /// <summary>
    /// Builds the saved form of the completed list, forty flags joined by dashes. A predicate true
    /// only for 3 gives 0-0-0-1-0 and so on.
    /// </summary>
    private static string Flags(Func<int, bool> done) => string.Join("-", Enumerable.Range(0, 40).Select(i => done(i) ? "1" : "0"));

    /// <summary>
    /// Only the ten tracks around the current one matter. For track 13 the search runs from 10 to
    /// 19 and stops at 11, the first without a flag. For track 27 the whole group is done, and
    /// neither the flag of track 5 nor the open tracks elsewhere count. When the hub is chosen the
    /// track index comes back unchanged.
    /// </summary>
    [Theory]
    [InlineData(13, "10-12-13-14-15-16-17-18-19", 11, 2)] // the one open track of the group
    [InlineData(19, "10-11-12-13-14-15-16-17-18-19", 19, 1)] // the whole group done: the hub
    [InlineData(4, "0-1-3-4-5-6-7-8-9", 2, 2)]            // an earlier open track comes first
    [InlineData(0, "0", 1, 2)]                              // a fresh save after the first win
    [InlineData(27, "20-21-22-23-24-25-26-27-28-29-5", 27, 1)]
    public void Going_on_after_a_win_picks_the_first_open_track_of_the_group_or_the_hub(int track, string completedTracks, int nextTrack, int scene)
    {
        var done = completedTracks.Split('-').Select(int.Parse).ToHashSet();
        Assert.Equal((nextTrack, scene), StageUI.NextTrackChoice(track, Flags(done.Contains)));
    }

    [Fact]
    public void A_flag_missing_from_a_short_list_counts_as_open()
    {
        // Twenty-two flags cover indices 0 to 21, so for track 25 the search starts at 20, passes
        // 20 and 21 and meets the end of the list at 22.
        Assert.Equal((22, 2), StageUI.NextTrackChoice(25, string.Join("-", Enumerable.Repeat("1", 22))));
    }

    /// <summary>
    /// Position 0 is another run on the final chooser and the advert on the reward chooser;
    /// position 1 is the hub and the fixed reward. The half-way rule therefore decides which one a
    /// bar left in the middle selects.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.49f, 0)]
    [InlineData(0.5f, 0)]   // exactly half way counts as the first position
    [InlineData(0.51f, 1)]
    [InlineData(1f, 1)]
    public void A_chooser_reads_its_value_rounded_with_a_half_giving_0(float value, int position) =>
        Assert.Equal(position, StageUI.Position(value));

    /// <summary>
    /// Choice 0 means another run, but after a win with the whole group done it still leads to the
    /// hub and costs nothing, as the second row shows. A lost run restarts its own track 5 even
    /// though tracks 0 to 4 are open, because the search for an open track applies to wins only.
    /// </summary>
    public static IEnumerable<object[]> FinalChoices() => new[]
    {
        //             track, outcome, choice, completed flags, charge, scene, track loaded
        new object[] { 13, StageTimer.Race.Won, 0, Flags(i => i >= 10 && i <= 19 && i != 11), 1, SceneIndex.Stage, 11 },
        new object[] { 19, StageTimer.Race.Won, 0, Flags(i => i >= 10 && i <= 19), 0, SceneIndex.Hub, 19 },
        new object[] { 3, StageTimer.Race.Won, 1, Flags(i => i == 3), 0, SceneIndex.Hub, 3 },
        new object[] { 5, StageTimer.Race.Lost, 0, Flags(_ => false), 1, SceneIndex.Stage, 5 },
        new object[] { 5, StageTimer.Race.Lost, 1, Flags(_ => false), 0, SceneIndex.Hub, 5 },
    };

    [Theory]
    [MemberData(nameof(FinalChoices))]
    public void The_final_choice_charges_one_coin_only_for_another_run_and_loads_where_it_leads(
        int track, StageTimer.Race outcome, int choice, string completed, int charge, int scene, int loadedTrack)
    {
        using var stage = new Finished(track, outcome, completed, coins: 0);
        stage.PastConfirmation();
        // Only a won run has the two reward panels between the confirmation and the final choice.
        // The reward chooser is left where it starts, on the fixed reward.
        if (outcome == StageTimer.Race.Won)
        {
            stage.Click("Reward Button");
            stage.Game.Seconds(Flight);
            stage.Click("Reward Ok Button");
            stage.Game.Seconds(Flight);
        }
        Assert.True(stage.Shown("NextUI"));
        stage.Bar("LoseScroll").Value = choice;
        // Read after the reward steps and right before the click, so the difference is the charge
        // alone, whatever was paid out earlier.
        int before = KeysManager.Coins;
        stage.Click("Lose Button");
        // The charge is taken whatever the wallet holds: from nothing it goes below zero.
        Assert.Equal(before - charge, KeysManager.Coins);
        Assert.Equal(before - charge, stage.Game.Store.GetInt(KeysManager.CoinsKey));
        Assert.False(stage.Shown("NextUI"));
        // Scene and track are set by the click itself, while the scene changes later, which is why
        // the last check has to wait for it.
        Assert.Equal(scene, KeysManager.SceneIndex);
        Assert.Equal(loadedTrack, KeysManager.TrackIndex);
        Assert.True(stage.Game.Host.RunUntil(() => stage.Game.World.ActiveSceneIndex == scene, 3.0));
    }

    [Fact]
    public void A_won_run_flies_the_camera_through_each_panel_and_pays_ten_coin_cubes()
    {
        using var stage = new Finished(0, StageTimer.Race.Won);
        Assert.True(stage.Shown("ContinueUI"));
        Assert.Equal(StageUI.NextTrackText, stage.Ui.LoseText.GetComponent<UIText>()!.Text);
        // Set to Car by hand so that the Idle seen after the click can only come from the click. A
        // camera still following the car would work against the flight.
        CameraController.CamState = CameraController.Following.Car;

        stage.Click("Continue Button");
        Assert.Equal(CameraController.Following.Idle, CameraController.CamState);
        Assert.False(stage.Shown("ContinueUI"));
        // One second in, the camera is still on its way and the next panel must stay hidden; at
        // 2.05 s it must be open.
        stage.Game.Seconds(1.0);
        Assert.False(stage.Shown("OkUI"));
        stage.Game.Seconds(1.05);
        Assert.True(stage.Shown("OkUI"));
        Assert.Equal(StageUI.WonLine, stage.Ui.OkText!.Text);
        Assert.Equal(StageUI.ConfirmView, stage.Camera);
        Assert.Equal(90f, stage.Game.World.MainCamera!.Transform.LocalEulerAngles.X, 2);

        stage.Click("Ok Button");
        Assert.False(stage.Shown("OkUI"));
        stage.Game.Seconds(Flight);
        Assert.True(stage.Shown("RewardUI"));
        // RewardView has two components only: its X and Y become the camera's X and Z, at a height
        // of 12. FinalView is read the same way below.
        Assert.Equal(new Vector3(StageUI.RewardView.X, 12f, StageUI.RewardView.Y), stage.Camera);
        Assert.Equal(StageUI.SelectText, stage.Ui.AdSelectText.Text);

        // Counted before the click so that cubes already in the stage do not enter the reward;
        // only the increase is compared with FixedReward.
        int cubes = stage.CoinCubes();
        stage.Click("Reward Button");
        Assert.False(stage.Shown("RewardUI"));
        Assert.Equal(new[] { "Normal Reward" }, stage.Analytics.Events);
        stage.Game.Seconds(Flight);
        Assert.True(stage.Shown("RewardOkUI"));
        Assert.Equal(StageUI.FixedReward, stage.CoinCubes() - cubes);

        stage.Click("Reward Ok Button");
        stage.Game.Seconds(Flight);
        Assert.True(stage.Shown("NextUI"));
        Assert.Equal(new Vector3(StageUI.FinalView.X, 12f, StageUI.FinalView.Y), stage.Camera);
    }

    [Theory]
    [InlineData(StageTimer.Race.Won, new[] { "ContinueUI", "OkUI", "RewardUI", "RewardOkUI", "NextUI" })]
    [InlineData(StageTimer.Race.Lost, new[] { "ContinueUI", "OkUI", "NextUI" })]
    public void Enter_alone_works_every_result_panel_through_to_the_next_run(StageTimer.Race outcome, string[] panels)
    {
        using var stage = new Finished(3, outcome, coins: 5);
        // The list gives the panels in the order they must appear. Each round waits for one,
        // presses Enter once and allows two frames for it to close, so a panel that opens without
        // a control selected would be caught here.
        foreach (var panel in panels)
        {
            Assert.True(stage.Game.Host.RunUntil(() => stage.Shown(panel), Flight + 0.5), $"{panel} never showed");
            // The reward and final panels open with the highlight on their chooser: Enter takes its choice.
            stage.Game.Input.Press(Key.Enter);
            stage.Game.Frames(2);
            Assert.False(stage.Shown(panel), $"Enter left {panel} open");
        }
        // The reward chooser starts on the fixed reward, and Enter took it.
        Assert.Equal(outcome == StageTimer.Race.Won ? new[] { "Normal Reward" } : Array.Empty<string>(), stage.Analytics.Events.ToArray());
        // Going on: the next run of the group (won) or the same track again (lost) is loading.
        Assert.True(stage.Game.Host.RunUntil(() => stage.Game.World.ActiveSceneIndex == SceneIndex.Loader, 3.0));
        // The loader scene is active at this point, and SceneIndex names the scene it will go on
        // to.
        Assert.Equal(SceneIndex.Stage, KeysManager.SceneIndex);
        // No completed flags were stored and the outcome was set by hand, so track 3 is not marked
        // as done. After the win the first open track of its group is 0; after the loss track 3 is
        // loaded again.
        Assert.Equal(outcome == StageTimer.Race.Won ? 0 : 3, KeysManager.TrackIndex);
    }

    [Fact]
    public void A_lost_run_goes_from_the_confirmation_straight_to_the_final_choice_with_a_restart()
    {
        using var stage = new Finished(5, StageTimer.Race.Lost);
        Assert.Equal(StageUI.RestartText, stage.Ui.LoseText.GetComponent<UIText>()!.Text);
        Assert.Equal(StageUI.LostLine, stage.Ui.OkText!.Text);
        stage.PastConfirmation();
        Assert.False(stage.Shown("RewardUI"));
        Assert.True(stage.Shown("NextUI"));
        Assert.Equal(new Vector3(StageUI.FinalView.X, 12f, StageUI.FinalView.Y), stage.Camera);
    }

    [Fact]
    public void The_reward_label_follows_the_chooser_whether_moved_by_keys_mouse_or_touch()
    {
        using var stage = new Finished(0, StageTimer.Race.Won);
        stage.PastConfirmation();
        var bar = stage.Bar("WinScroll");
        var label = stage.Ui.AdSelectText;
        // The pointer positions below are derived from the bar's place on a 1280 by 720 screen, so
        // they hit it only while the test game uses that size.
        var rect = bar.ScreenRectFor(1280, 720);

        // The chooser is the panel's first control, so the arrows reach it at once.
        stage.Game.Input.Press(Key.Left);
        stage.Game.Frames(2);
        Assert.Equal(0f, bar.Value);
        Assert.Equal(StageUI.LoadText, label.Text);

        // A point at 80 percent of the width falls in the second half and gives 1; the touch at 20
        // percent gives 0. Button down and button up are given a frame each, so that the press is
        // seen before it ends.
        stage.Game.Input.MoveMouse(rect.X + rect.Width * 0.8f, rect.Y + rect.Height / 2f).SetMouseButton(0, true);
        stage.Game.Frames(1);
        stage.Game.Input.SetMouseButton(0, false);
        stage.Game.Frames(1);
        Assert.Equal(1f, bar.Value);
        Assert.Equal(StageUI.SelectText, label.Text);

        stage.Game.Input.Touch(rect.X + rect.Width * 0.2f, rect.Y + rect.Height / 2f);
        stage.Game.Frames(1);
        stage.Game.Input.EndTouch();
        stage.Game.Frames(1);
        Assert.Equal(0f, bar.Value);
        Assert.Equal(StageUI.LoadText, label.Text);

        stage.Game.Input.Press(Key.Right);
        stage.Game.Frames(2);
        Assert.Equal(StageUI.SelectText, label.Text);
    }

    [Fact]
    public void The_reward_button_fetches_on_Load_does_nothing_on_Wait_and_shows_the_advert_on_Watch()
    {
        // Loading takes 0.5 s, far longer than the five frames (about 0.08 s) stepped after the
        // second click, so that click is sure to fall in the waiting time.
        var service = new LocalAdvertService(new LocalAdvertOptions { LoadSeconds = 0.5f, FillRate = 1f, AdvertSeconds = 1f, ClosableAfterSeconds = 1f, Seed = 3 });
        using var stage = new Finished(0, StageTimer.Race.Won, adverts: service);
        stage.PastConfirmation();
        var label = stage.Ui.AdSelectText;
        stage.Bar("WinScroll").Value = 0.5f; // half way is the advert side
        stage.Game.Frames(1);
        Assert.Equal(StageUI.LoadText, label.Text);
        // Kept to show that a click during the wait starts no flight; an unchanged position five
        // frames later proves it.
        var camera = stage.Camera;

        stage.Click("Reward Button");
        Assert.Equal("Wait", label.Text);
        stage.Click("Reward Button");
        stage.Game.Frames(5);
        Assert.Equal(camera, stage.Camera);
        Assert.True(stage.Shown("RewardUI"));
        Assert.Empty(stage.Analytics.Events);

        // No input is given here: the label must change by itself when the advert has loaded.
        Assert.True(stage.Game.Host.RunUntil(() => label.Text == StageUI.WatchText, 3.0));
        stage.Click("Reward Button");
        Assert.False(stage.Shown("RewardUI"));
        Assert.Equal(new[] { "Stage Reward" }, stage.Analytics.Events);
        stage.Game.Seconds(Flight);
        Assert.True(stage.Shown("RewardOkUI"));
        Assert.True(stage.Game.World.HasVisibleOverlay);
        // The advert has been used up, so the label is back at Load and another one would have to
        // be fetched.
        Assert.Equal(StageUI.LoadText, label.Text);
    }

    [Fact]
    public void Switching_the_chooser_back_to_the_advert_side_shows_Watch_once_an_advert_has_loaded()
    {
        var service = new LocalAdvertService(new LocalAdvertOptions { LoadSeconds = 0.2f, FillRate = 1f, Seed = 3 });
        using var stage = new Finished(0, StageTimer.Race.Won, adverts: service);
        stage.PastConfirmation();
        var bar = stage.Bar("WinScroll");
        bar.Value = 0f;
        stage.Game.Frames(1);
        stage.Click("Reward Button");
        // Longer than the 0.2 s loading time, so the advert is ready before the chooser moves
        // away.
        stage.Game.Seconds(0.5);
        bar.Value = 1f;
        stage.Game.Frames(1);
        Assert.Equal(StageUI.SelectText, stage.Ui.AdSelectText.Text);
        bar.Value = 0f;
        stage.Game.Frames(1);
        // Watch and not Load: moving to the fixed reward and back must not lose the advert that
        // was already fetched.
        Assert.Equal(StageUI.WatchText, stage.Ui.AdSelectText.Text);
    }
}
