/*
 * Runs LocalAnalyticsService against real files in a temporary folder, which xUnit's new instance
 * per test creates and Dispose removes. One test fills the log almost to RotateBytes and follows
 * what the next events do to the files; the other counts the complaints about an unusable path.
 */
using CubeRally.Platform.Services;
using CubeRally.Tests.Storage;
using Xunit;

namespace CubeRally.Tests.Services;

/// <summary>The event log on the disk: bounded in size, and quiet about a folder it cannot use.</summary>
public sealed class EventLogTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void A_log_that_would_pass_five_megabytes_is_set_aside_as_the_one_previous_log()
    {
        string log = folder.File("events.jsonl");
        string previous = folder.File("events.1.jsonl");
        File.WriteAllText(previous, "the oldest log, replaced\n");
        // With its line break this is 39 bytes short of the limit, as each character takes one
        // byte. An event line is longer than that, with a timestamp of 24 characters alone.
        var almost = new string('x', (int)LocalAnalyticsService.RotateBytes - 40) + "\n";
        File.WriteAllText(log, almost);
        var service = new LocalAnalyticsService(log);
        service.SetCollectionEnabled(true);

        service.LogEvent("Menu Reward"); // its line does not fit under the limit any more

        Assert.Equal(previous, service.PreviousLogPath);
        // The filled log has replaced the older one whole, so no more than two files ever build up
        // here.
        Assert.Equal(almost, File.ReadAllText(previous));
        string[] lines = File.ReadAllLines(log);
        Assert.Single(lines);
        Assert.Contains("\"Menu Reward\"", lines[0]);

        service.LogEvent("Format_1"); // well under the limit: appended, nothing rotated
        Assert.Equal(2, File.ReadAllLines(log).Length);
        Assert.Equal(almost, File.ReadAllText(previous));
        Assert.Equal(2, Directory.GetFiles(folder.Path).Length);
    }

    [Fact]
    public async Task A_folder_that_cannot_be_written_is_reported_once_however_often_it_is_checked()
    {
        string blocker = folder.File("blocker");
        File.WriteAllText(blocker, "a file where the folder should be");
        var problems = new StringWriter();
        var service = new LocalAnalyticsService(Path.Combine(blocker, "events.jsonl"), problems: problems);

        for (int i = 0; i < 10; i++)
            Assert.Equal(AnalyticsDependencyStatus.Unavailable, await service.CheckAndFixDependenciesAsync().WaitAsync(Patience));

        // All ten checks answer Unavailable, yet the writer holds a single line.
        Assert.Single(problems.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.NotNull(service.LastCheckProblem);
    }
}
