using CubeRally.Platform.Scene;
using CubeRally.Platform.Services;

namespace CubeRally.Services;

/// <summary>Switches analytics collection on once the service has checked what it needs.</summary>
public sealed class AnalyticsStartup : Behaviour
{
    /// <summary>The check and the switch that follows it, for whoever wants to wait (tests, shutdown).</summary>
    public Task? Startup { get; private set; }

    protected override void Start()
    {
        var service = World.Analytics;
        if (service is null) return;
        Task<AnalyticsDependencyStatus> check;
        try
        {
            check = service.CheckAndFixDependenciesAsync();
        }
        catch (Exception e)
        {
            // A check that cannot even start is one more failed outcome.
            check = Task.FromException<AnalyticsDependencyStatus>(e);
        }
        // Collection goes on however the check ends: a failed check only means events may be lost.
        // The continuation may run on a worker thread; enabling collection is all it does.
        Startup = check.ContinueWith(static (_, s) => ((IAnalyticsService)s!).SetCollectionEnabled(true), service,
            CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }
}
