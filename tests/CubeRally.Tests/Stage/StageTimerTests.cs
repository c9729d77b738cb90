/*
 * Checks the stage clock: how its minute, second and hundredth counters advance, and how a
 * finished run is rounded, judged against the stored best time, displayed and saved. The nested
 * Stage class fills a memory store, opens the scene and gives access to the clock and its labels.
 * A run is made either by calling TimerStart, TimerMid and TimerEnd with counters set by hand, or
 * by stepping real frames between start and end. The outcome and the labels are ready as soon as
 * TimerEnd returns, while the store is written about a second later, so tests of saved data must
 * step past that delay.
 */
using CubeRally.Platform.Scene;
using CubeRally.Platform.Storage;
using CubeRally.Platform.Time;
using CubeRally.Platform.UI;
using CubeRally.Scenes;
using CubeRally.Shell;
using CubeRally.Stage;
using Xunit;

namespace CubeRally.Tests.Stage;

public class StageTimerTests
{
    /// <summary>
    /// The store keys are spelt out as literals, so renaming a key in the program, which would
    /// orphan players' saved times, makes these tests fail.
    /// </summary>
    private const string BestKey = "Best Times Key";
    private const string DoneKey = "Completed Tracks Key";

    private sealed class Stage : IDisposable
    {
        /// <summary>
        /// The store is filled before the game opens the scene, because the clock reads the best
        /// time when the stage starts. A whole bestList takes precedence over bestAtTrack, which
        /// puts one value into the default list. With neither, the key is left unset.
        /// </summary>
        public Stage(int track, string? bestAtTrack = null, string? bestList = null)
        {
            Store = new MemoryKeyValueStore();
            if (bestList is not null) Store.SetString(BestKey, bestList);
            else if (bestAtTrack is not null) Store.SetString(BestKey, DashList.WithElement(KeysManager.DefaultBestTimes, track, bestAtTrack, KeysManager.NoTime));
            Analytics = new RecordingAnalytics();
            Game = new TestGame(Store, analytics: Analytics);
            KeysManager.TrackIndex = track;
            Game.Open(SceneIndex.Stage);
            Timer = Game.World.FindObjectOfType<StageTimer>()!;
        }

        public MemoryKeyValueStore Store { get; }
        public RecordingAnalytics Analytics { get; }
        public TestGame Game { get; }
        public StageTimer Timer { get; }

        public string Label(string name) => Part(name).GetComponentInChildren<UIText>(true)!.Text;

        public bool Shown(string name) => Part(name).ActiveSelf;

        // The clock's own displays, found through it: hidden objects are not found by name.
        private GameObject Part(string name) => name switch
        {
            "YourTime" => Timer.YourTime,
            "Imager" => Timer.Imager,
            "Result" => Timer.Result,
            "BestTime" => Timer.BestTime,
            _ => throw new ArgumentException(name),
        };

        /// <summary>A run as the checkpoints drive it (start, half way, end), ending at the given counters.</summary>
        public void EndAt(float min, float sec, float mil)
        {
            // TimerStart sets the counters to zero, so they must be written after it. No frame
            // runs before TimerEnd, so the clock cannot add to them and the run ends at exactly
            // the given values.
            Timer.TimerStart();
            Timer.TimerMid();
            Timer.Ymin = min;
            Timer.Ysec = sec;
            Timer.Ymil = mil;
            Timer.TimerEnd();
        }

        public void Dispose() => Game.Dispose();
    }

    /// <summary>
    /// Hundredths are rounded first, halves upwards, and the run wins only if the rounded time is
    /// strictly shorter than the best. Against 01:05:32, 31.6 hundredths becomes 32, ties and
    /// loses, while 31.4 becomes 31 and wins. An unreadable best is replaced by 59:59:99, which is
    /// still a limit to beat, so 60:00:00 loses to it.
    /// </summary>
    public static TheoryData<string, float, float, float, string, StageTimer.Race, string> Runs => new()
    {
        // stored best, run counters, time shown, outcome, best time shown
        { "59:59:99", 1f, 5f, 32f, "01:05:32", StageTimer.Race.Won, "59:59:99" },
        { "59:59:99", 59f, 59f, 98.6f, "59:59:99", StageTimer.Race.Lost, "59:59:99" },
        { "59:59:99", 59f, 59f, 98.4f, "59:59:98", StageTimer.Race.Won, "59:59:99" },
        { "01:05:32", 1f, 5f, 32f, "01:05:32", StageTimer.Race.Lost, "01:05:32" },
        { "01:05:32", 1f, 5f, 31.6f, "01:05:32", StageTimer.Race.Lost, "01:05:32" },
        { "01:05:32", 1f, 5f, 31.4f, "01:05:31", StageTimer.Race.Won, "01:05:32" },
        { "01:05:32", 1f, 5f, 33f, "01:05:33", StageTimer.Race.Lost, "01:05:32" },
        { "01:05:32", 0f, 59f, 99f, "00:59:99", StageTimer.Race.Won, "01:05:32" },
        // A run is judged on the time it would save: 32.5 hundredths shows and saves as 33, so it
        // does not beat a best of 33 (judging it as 32 called it a win and saved the old best again).
        { "00:10:33", 0f, 10f, 32.5f, "00:10:33", StageTimer.Race.Lost, "00:10:33" },
        { "00:10:34", 0f, 10f, 32.5f, "00:10:33", StageTimer.Race.Won, "00:10:34" },
        // A counter just short of a whole second rounds up into the seconds, never to "100".
        { "59:59:99", 0f, 59f, 99.7f, "01:00:00", StageTimer.Race.Won, "59:59:99" },
        { "00:10:32", 0f, 10f, 32.5f, "00:10:33", StageTimer.Race.Lost, "00:10:32" },
        // A hundred minutes or more: three minute digits, still compared as a duration.
        { "59:59:99", 100f, 0f, 0f, "100:00:00", StageTimer.Race.Lost, "59:59:99" },
        { "120:00:00", 100f, 0f, 0f, "100:00:00", StageTimer.Race.Won, "120:00:00" },
        { "100:00:01", 100f, 0f, 1f, "100:00:01", StageTimer.Race.Lost, "100:00:01" },
        // A best time that cannot be read counts as no time yet, and is shown so.
        { "garbage", 1f, 5f, 32f, "01:05:32", StageTimer.Race.Won, "59:59:99" },
        { "01:05", 1f, 5f, 32f, "01:05:32", StageTimer.Race.Won, "59:59:99" },
        { "aa:05:32", 1f, 5f, 32f, "01:05:32", StageTimer.Race.Won, "59:59:99" },
        { "", 1f, 5f, 32f, "01:05:32", StageTimer.Race.Won, "59:59:99" },
        { "garbage", 60f, 0f, 0f, "60:00:00", StageTimer.Race.Lost, "59:59:99" },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void A_finished_run_is_shown_judged_against_the_best_time_and_saved_only_when_won(
        string best, float min, float sec, float mil, string shown, StageTimer.Race outcome, string bestShown)
    {
        const int track = 4;
        using var stage = new Stage(track, best);
        // Both lists are taken after the scene has opened, so anything the opening itself writes
        // is already part of the baseline.
        string bestBefore = stage.Store.GetString(BestKey);
        string doneBefore = stage.Store.GetString(DoneKey);
        // More than a second passes before the run ends, so the delay checked below can only pass
        // if it is counted from the end of the run and not from the opening of the scene.
        stage.Game.Seconds(1.1);

        stage.EndAt(min, sec, mil);

        Assert.Equal("Your Time " + shown, stage.Label("YourTime"));
        Assert.Equal(outcome, stage.Timer.RaceState);
        Assert.Equal(outcome == StageTimer.Race.Won ? "You Win" : "You Lose", stage.Label("Result"));
        Assert.True(stage.Shown("YourTime") && stage.Shown("Result") && stage.Shown("BestTime"));
        Assert.False(stage.Shown("Imager"));
        // The display keeps the best read at the start, even after a win.
        Assert.Equal("Best Time " + bestShown, stage.Label("BestTime"));

        // Nothing is saved in the first second.
        stage.Game.Seconds(0.9);
        // The checks at 0.9 s and 1.1 s after the end enclose the one-second delay from both
        // sides.
        Assert.Equal(bestBefore, stage.Store.GetString(BestKey));
        Assert.Equal(doneBefore, stage.Store.GetString(DoneKey));
        stage.Game.Seconds(0.2);

        if (outcome == StageTimer.Race.Won)
        {
            // The expected list is the earlier one with just this track's element replaced by the
            // time as shown, so the times of other tracks must survive the save.
            Assert.Equal(DashList.WithElement(bestBefore, track, shown, ""), stage.Store.GetString(BestKey));
            Assert.Equal(DashList.WithElement(doneBefore, track, "1", ""), stage.Store.GetString(DoneKey));
            Assert.Equal(new[] { "Track 41 Won" }, stage.Analytics.Events);
        }
        else
        {
            Assert.Equal(bestBefore, stage.Store.GetString(BestKey));
            Assert.Equal(doneBefore, stage.Store.GetString(DoneKey));
            Assert.Empty(stage.Analytics.Events);
        }
        // The value held by KeysManager has to agree with the store after a win and after a loss
        // alike.
        Assert.Equal(stage.Store.GetString(BestKey), KeysManager.BestTime);
        Assert.Equal("Best Time " + bestShown, stage.Label("BestTime"));
    }

    [Theory]
    [InlineData(0, "Track 01 Won")]
    [InlineData(4, "Track 41 Won")]
    [InlineData(10, "Track 101 Won")]
    [InlineData(39, "Track 391 Won")]
    public void A_won_run_logs_the_track_index_with_a_1_appended(int track, string name)
    {
        using var stage = new Stage(track);
        stage.EndAt(0f, 30f, 0f);
        // No frame has run since the end of the run, so the event is logged at once and does not
        // wait for the delayed save. The index is followed by a literal 1: track 0 gives 01 and
        // track 10 gives 101.
        Assert.Equal(new[] { name }, stage.Analytics.Events);
    }

    [Fact]
    public void A_short_saved_list_is_padded_with_no_time_rather_than_failing_the_save()
    {
        // The list holds elements 0 and 1 only, while the track is 5. Reading element 5 gives no
        // time, and saving it must first fill 2, 3 and 4 with 59:59:99; nothing is added after
        // element 5.
        using var stage = new Stage(5, bestList: "00:30:00-00:40:00");
        stage.Game.Seconds(1.1);
        Assert.Equal("Best Time 59:59:99", stage.Label("BestTime"));
        stage.EndAt(0f, 50f, 0f);
        Assert.Equal(StageTimer.Race.Won, stage.Timer.RaceState);
        stage.Game.Seconds(1.1);
        Assert.Equal("00:30:00-00:40:00-59:59:99-59:59:99-59:59:99-00:50:00", stage.Store.GetString(BestKey));
        Assert.Equal("1", DashList.ElementAt(stage.Store.GetString(DoneKey), 5));
    }

    /// <summary>
    /// The first row adds 1.66667 to 98.5, giving 100.16667: one second is carried and 0.16667
    /// stays. In the last row 99.9 becomes 101.56667, the seconds reach 60 and return to 0, and the
    /// minutes go on to 100, as they have no upper limit.
    /// </summary>
    [Theory]
    // A hundred hundredths make a second; the excess is carried into the next one.
    [InlineData(0f, 0f, 98.5f, 0f, 1f, 0.16667f)]
    [InlineData(0f, 3f, 97f, 0f, 3f, 98.66667f)]
    [InlineData(0f, 3f, 99f, 0f, 4f, 0.66667f)]
    // 59 seconds and a wrap make a minute.
    [InlineData(0f, 59f, 98.5f, 1f, 0f, 0.16667f)]
    [InlineData(99f, 59f, 99.9f, 100f, 0f, 1.56667f)]
    public void One_frame_of_the_clock_wraps_hundredths_and_seconds(float min, float sec, float mil, float minAfter, float secAfter, float milAfter)
    {
        using var stage = new Stage(0);
        stage.Timer.TimerStart();
        stage.Timer.Ymin = min;
        stage.Timer.Ysec = sec;
        stage.Timer.Ymil = mil;
        stage.Game.Frames(1); // 1/60 s adds 1.667 hundredths
        // Minutes and seconds move in whole steps and can be compared exactly; the hundredths hold
        // a float fraction and are compared to three decimals.
        Assert.Equal(minAfter, stage.Timer.Ymin);
        Assert.Equal(secAfter, stage.Timer.Ysec);
        Assert.Equal(milAfter, stage.Timer.Ymil, 3);
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    [InlineData(240)]
    public void The_same_run_reads_the_same_time_at_any_frame_rate(int hz)
    {
        using var stage = new Stage(3);
        var clock = (FixedClock)stage.Game.Host.Backends.Clock;
        // The step is the time that one frame advances the clock, so hz * 10 frames are ten
        // seconds at any rate. At 30 Hz a frame adds 3.33 hundredths, at 240 Hz only 0.42, so the
        // wraps fall at different points but must lead to the same reading.
        clock.Step = 1f / hz;
        stage.Timer.TimerStart();
        stage.Game.Frames(hz * 10);
        stage.Timer.TimerEnd();
        Assert.Equal("Your Time 00:10:00", stage.Label("YourTime"));

        // A run over a minute: the carried excess must not pile up into an error either.
        using var longer = new Stage(3);
        ((FixedClock)longer.Game.Host.Backends.Clock).Step = 1f / hz;
        longer.Timer.TimerStart();
        // 75.5 seconds of frames; the rates are all even, so hz / 2 loses nothing in the integer
        // division.
        longer.Game.Frames(hz * 75 + hz / 2);
        longer.Timer.TimerEnd();
        Assert.Equal("Your Time 01:15:50", longer.Label("YourTime"));
    }

    [Fact]
    public void The_clock_runs_from_zero_between_start_and_end_and_stands_still_while_paused()
    {
        using var stage = new Stage(2);
        var pause = stage.Game.World.FindObjectOfType<GamePause>()!;
        stage.Game.Seconds(3.0);
        Assert.Equal(0f, stage.Timer.Ysec); // not running before the first checkpoint
        // A leftover value is planted to show that TimerStart clears the counters and does not
        // merely continue from them.
        stage.Timer.Ysec = 40f;
        stage.Timer.TimerStart();
        Assert.Equal(0f, stage.Timer.Ysec);
        // 62 s before the pause and 3 s after it make 65 s, hence 01:05:00; the 30 paused seconds
        // must not appear.
        stage.Game.Seconds(62.0);
        pause.Pause = true;
        stage.Game.Seconds(30.0);
        pause.Pause = false;
        stage.Game.Seconds(3.0);

        stage.Timer.TimerEnd();
        Assert.False(stage.Timer.Timer);
        Assert.Equal("Your Time 01:05:00", stage.Label("YourTime"));
        // Serves two checks: the label must not move after the end, and the delayed save needs
        // this time to reach the store.
        stage.Game.Seconds(2.0);
        Assert.Equal("Your Time 01:05:00", stage.Label("YourTime"));
        Assert.Equal("01:05:00", DashList.ElementAt(stage.Store.GetString(BestKey), 2));
        Assert.Equal("Best Time 59:59:99", stage.Label("BestTime"));

        // The next load of the stage shows the new best.
        stage.Game.Open(SceneIndex.Stage);
        // Opening the scene again creates a new clock. The Timer held by the fixture belongs to
        // the earlier load, so the new one has to be looked up.
        var next = stage.Game.World.FindObjectOfType<StageTimer>()!;
        Assert.Equal("Best Time 01:05:00", next.BestTime.GetComponentInChildren<UIText>()!.Text);
    }

    [Fact]
    public void Start_information_shows_picture_and_best_time_until_the_third_passage_hides_it()
    {
        using var stage = new Stage(7, "00:42:10");
        Assert.Equal("Best Time 00:42:10", stage.Label("BestTime"));
        Assert.True(stage.Shown("Imager") && stage.Shown("BestTime"));
        Assert.False(stage.Shown("Result"));
        var picture = stage.Timer.Imager.GetComponentInChildren<TrackImage>()!.CurrentImage;
        Assert.NotNull(picture.Texture);

        stage.Timer.TimerStart();
        stage.Timer.TimerMid();
        // All three displays must be hidden once both calls are made. Nothing is checked between
        // the calls, so the test does not settle which of them hides the picture and the best
        // time.
        Assert.False(stage.Shown("Imager") || stage.Shown("BestTime") || stage.Shown("YourTime"));
        Assert.False(stage.Shown("Result"));
    }
}
