/*
 * Checks when analytics collection is switched on, what the event log on the disk holds and how
 * event names are spelled. AnalyticsStartup in the loader scene runs the service's dependency
 * check and enables collection once it has ended, so tests open that scene and await its Startup
 * task before they look at the flag. ScriptedCheck lets a test choose how and when the check ends,
 * and FixedTime pins the clock for the written lines. RecordingAnalytics is used where the names
 * alone matter.
 */
using System.Text.Json;
using CubeRally.Platform.Services;
using CubeRally.Scenes;
using CubeRally.Services;
using CubeRally.Shell;
using CubeRally.Stage;
using CubeRally.Tests.Storage;
using Xunit;

namespace CubeRally.Tests.Services;

public class AnalyticsTests
{
    /// <summary>
    /// Longest wait for a task: if it does not end in time, WaitAsync throws a TimeoutException and
    /// the test fails instead of hanging.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    /// <summary>A service whose dependency check ends as the test says, when the test says.</summary>
    private sealed class ScriptedCheck : IAnalyticsService
    {
        private readonly Func<Task<AnalyticsDependencyStatus>> _check;
        /// <summary>
        /// Volatile because the continuation that sets the flag may run on another thread than the
        /// test that reads it.
        /// </summary>
        private volatile bool _enabled;

        public ScriptedCheck(Func<Task<AnalyticsDependencyStatus>> check) => _check = check;

        public bool CollectionEnabled => _enabled;
        /// <summary>
        /// Calls the delegate directly, so an exception it throws escapes before there is a task.
        /// That is how the "threw before it began" case differs from a faulted task.
        /// </summary>
        public Task<AnalyticsDependencyStatus> CheckAndFixDependenciesAsync() => _check();
        public void SetCollectionEnabled(bool enabled) => _enabled = enabled;
        public void LogEvent(string name) { }
    }

    /// <summary>
    /// Overrides the UTC clock alone, which is enough to make the logged time predictable.
    /// </summary>
    private sealed class FixedTime(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
    }

    [Theory]
    [InlineData("event log folder not writable")]
    [InlineData("check faulted")]
    [InlineData("check cancelled")]
    [InlineData("check threw before it began")]
    [InlineData("all fine")]
    public async Task Collection_is_enabled_when_the_check_ends_whatever_its_outcome(string outcome)
    {
        using var folder = new TempFolder();
        // A file where the log's folder should be: no folder can be made there, whoever runs the test.
        File.WriteAllText(folder.File("blocked"), "");
        // Two cases return a task that has already failed or been cancelled, one returns no task
        // at all, and the log inside "blocked" needs a folder where a file stands. Startup has to
        // survive them all.
        IAnalyticsService service = outcome switch
        {
            "event log folder not writable" => new LocalAnalyticsService(Path.Combine(folder.File("blocked"), "events.jsonl")),
            "check faulted" => new ScriptedCheck(() => Task.FromException<AnalyticsDependencyStatus>(new IOException("disk gone"))),
            "check cancelled" => new ScriptedCheck(() => Task.FromCanceled<AnalyticsDependencyStatus>(new CancellationToken(true))),
            "check threw before it began" => new ScriptedCheck(() => throw new InvalidOperationException("no service")),
            _ => new LocalAnalyticsService(folder.File("events.jsonl")),
        };
        // Collection has to start off, or the check at the end would prove nothing.
        Assert.False(service.CollectionEnabled);

        using var game = new TestGame(analytics: service).Open(SceneIndex.Loader);
        var startup = game.World.FindObjectOfType<AnalyticsStartup>()!;
        // Awaiting rethrows whatever the task holds, so this line also proves that startup
        // swallows the failure of the check.
        await startup.Startup!.WaitAsync(Patience);
        Assert.True(service.CollectionEnabled);
        if (service is LocalAnalyticsService local)
            Assert.Equal(outcome == "all fine", local.LastCheckProblem is null);
    }

    [Fact]
    public async Task Collection_waits_for_the_check_to_end()
    {
        // Asynchronous continuations keep SetResult from running the rest of startup inside the
        // test's own call.
        var check = new TaskCompletionSource<AnalyticsDependencyStatus>(TaskCreationOptions.RunContinuationsAsynchronously);
        var service = new ScriptedCheck(() => check.Task);
        using var game = new TestGame(analytics: service).Open(SceneIndex.Loader);
        game.Frames(5);
        Assert.False(service.CollectionEnabled);
        // Ends with Unavailable on purpose: it is the end of the check that opens collection, not
        // a good result.
        check.SetResult(AnalyticsDependencyStatus.Unavailable);
        await game.World.FindObjectOfType<AnalyticsStartup>()!.Startup!.WaitAsync(Patience);
        Assert.True(service.CollectionEnabled);
    }

    [Fact]
    public async Task Each_event_is_one_json_line_with_time_session_and_name()
    {
        using var folder = new TempFolder();
        // The folder "new" does not exist yet, so the check has to create it. Otherwise listing
        // its files below would throw.
        string log = Path.Combine(folder.Path, "new", "events.jsonl");
        // 20:15:30.250 at two hours ahead of UTC is 18:15:30.250Z, the text expected in each line.
        var at = new DateTimeOffset(2026, 12, 23, 20, 15, 30, 250, TimeSpan.FromHours(2));
        var service = new LocalAnalyticsService(log, time: new FixedTime(at));
        Assert.Equal(AnalyticsDependencyStatus.Available, await service.CheckAndFixDependenciesAsync().WaitAsync(Patience));
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(log)!)); // the check leaves nothing behind
        service.SetCollectionEnabled(true);

        // The quote and the line break must be escaped in the JSON. A raw line break would split
        // one event in two and spoil the count of 3 + 1 lines.
        string[] names = ["Track 31 Won", "a \"quoted\"\nname", "Menu Reward"];
        foreach (var n in names) service.LogEvent(n);
        // A second run of the game appends to the same log under a session of its own.
        var next = new LocalAnalyticsService(log, time: new FixedTime(at));
        next.SetCollectionEnabled(true);
        next.LogEvent("Format_1");

        string[] lines = File.ReadAllText(log).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(names.Length + 1, lines.Length);
        for (int i = 0; i < lines.Length; i++)
        {
            using var doc = JsonDocument.Parse(lines[i]);
            var e = doc.RootElement;
            // Compares the property names as a sequence, so their order in the line is part of the
            // format.
            Assert.Equal(new[] { "time", "session", "name" }, e.EnumerateObject().Select(p => p.Name));
            Assert.Equal("2026-12-23T18:15:30.250Z", e.GetProperty("time").GetString());
            Assert.Equal(i < names.Length ? service.Session : next.Session, e.GetProperty("session").GetString());
            Assert.Equal(i < names.Length ? names[i] : "Format_1", e.GetProperty("name").GetString());
        }
        // Both services share one fixed clock, so the session cannot be derived from the time
        // alone.
        Assert.NotEqual(service.Session, next.Session);
    }

    [Theory]
    [InlineData(true, false)]  // allowed, but collection never enabled
    [InlineData(false, true)]  // collection enabled, but the player said no
    public async Task Nothing_is_written_unless_collection_is_on_and_the_player_allows_it(bool playerAllows, bool enable)
    {
        using var folder = new TempFolder();
        var settings = new GameSettings { Analytics = playerAllows };
        var service = GameServices.CreateAnalytics(settings, folder.Path, TextWriter.Null);
        using var game = new TestGame(analytics: service).Open(SceneIndex.Loader);
        await game.World.FindObjectOfType<AnalyticsStartup>()!.Startup!.WaitAsync(Patience);
        // Set after startup has finished, because startup turns collection on itself and would
        // undo a false set earlier.
        service.SetCollectionEnabled(enable);
        game.World.FindObjectOfType<AnalyticsEvent>()!.Format_2();
        service.LogEvent(AnalyticsNames.StageReward);
        // The file must not exist at all, so neither the check nor a refused event may leave an
        // empty log behind.
        Assert.False(File.Exists(Path.Combine(folder.Path, "events.jsonl")));
    }

    [Fact]
    public void The_three_fixed_events_are_logged_by_name()
    {
        var recorder = new RecordingAnalytics();
        using var game = new TestGame(analytics: recorder).Open(SceneIndex.Loader);
        var events = game.World.FindObjectOfType<AnalyticsEvent>()!;
        events.Format_3();
        events.Format_1();
        // Called in the middle to show that it logs nothing: four calls, three events.
        events.RemoteConfigCode();
        events.Format_2();
        Assert.Equal(new[] { "Format_3", "Format_1", "Format_2" }, recorder.Events);
    }

    /// <summary>
    /// The number in a name is the zero-based index followed by the digit 1: index 0 gives "01", 8
    /// gives "81" and 39 gives "391". The texts are compared letter by letter, "Baught" included,
    /// so a tidier spelling would break the match.
    /// </summary>
    public static TheoryData<string, string> Names => new()
    {
        { AnalyticsNames.Format1, "Format_1" },
        { AnalyticsNames.Format2, "Format_2" },
        { AnalyticsNames.Format3, "Format_3" },
        { AnalyticsNames.MenuReward, "Menu Reward" },
        { AnalyticsNames.StageReward, "Stage Reward" },
        { AnalyticsNames.NormalReward, "Normal Reward" },
        { AnalyticsNames.CarBought(0), "Car 01 Baught" },
        { AnalyticsNames.CarBought(8), "Car 81 Baught" },
        { AnalyticsNames.TrackWon(3), "Track 31 Won" },
        { AnalyticsNames.TrackWon(39), "Track 391 Won" },
        { StageTimer.WonEventName(0), "Track 01 Won" },
        { StageTimer.WonEventName(27), "Track 271 Won" },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void Event_names_are_exactly_as_the_reports_expect(string logged, string expected) => Assert.Equal(expected, logged);
}
