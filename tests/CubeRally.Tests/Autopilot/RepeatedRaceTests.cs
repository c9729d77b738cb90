using CubeRally.Shell;
using CubeRally.Tests.Storage;
using Xunit;

namespace CubeRally.Tests.Autopilot;

/// <summary>
/// The same stage, seed and save give the same race, to the last bit: replays and ghosts stand on
/// it. Each run is a process of its own, since what differed between runs was seeded afresh by
/// every process (the physics engine's pair table hashing), never within one.
/// </summary>
public sealed class RepeatedRaceTests : IDisposable
{
    private const int Runs = 10;
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    public static TheoryData<int, int> Tracks => new()
    {
        { 3, 25 }, // track, game seconds: the race, the result panels and the save a second later
        { 9, 52 },
    };

    [Theory]
    [MemberData(nameof(Tracks))]
    public void Ten_runs_with_the_same_seed_give_the_same_time_and_the_same_car_position(int track, int seconds)
    {
        var runs = new (string Time, string Scene)[Runs];
        Parallel.For(0, Runs, new ParallelOptions { MaxDegreeOfParallelism = 4 }, i => runs[i] = Run(track, seconds, i));

        Assert.Matches(@"^\d\d:\d\d:\d\d$", runs[0].Time);
        Assert.NotEqual(KeysManager.NoTime, runs[0].Time);
        Assert.Contains("\"Player\"", runs[0].Scene);
        for (int i = 1; i < Runs; i++)
        {
            Assert.Equal(runs[0].Time, runs[i].Time);
            Assert.True(runs[0].Scene == runs[i].Scene, $"run {i + 1} ended with another scene than run 1");
        }
    }

    private (string Time, string Scene) Run(int track, int seconds, int n)
    {
        string home = Path.Combine(folder.Path, $"{track}-{n}");
        string scene = Path.Combine(home, "scene.json");
        var run = GameProcess.Run(home, "--headless", "--autopilot", "--seed", "7", "--track", track.ToString(),
            "--seconds", seconds.ToString(), "--data-dir", Path.Combine(home, "data"), "--dump-scene", scene, "--dump-state");
        Assert.True(run.ExitCode == 0, run.Error);
        string times = run.Output.Split('\n').Single(l => l.StartsWith("BestTime = ", StringComparison.Ordinal))["BestTime = ".Length..].Trim();
        return (DashList.ElementAt(times, track) ?? "", File.ReadAllText(scene));
    }
}
