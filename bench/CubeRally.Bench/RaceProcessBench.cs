using System.Diagnostics;
using System.Globalization;

namespace CubeRally.Bench;

/// <summary>
/// Headless races in fresh processes, as `startup` times them, but many of them: a single stage
/// (track 18) and every stage, each process timed whole, start to exit. One process is a noisy
/// figure on a busy machine, so this prints the spread: lowest, median, highest, and how many
/// runs reached the goals (300x real time for one stage, 400x for all of them). No display needed.
/// </summary>
public static class RaceProcessBench
{
    private const int SingleRuns = 15;
    private const int AllRuns = 3;

    public static int Run(TextWriter output, string? game)
    {
        game ??= Path.Combine(AppContext.BaseDirectory, "cuberally");
        if (!File.Exists(game))
        {
            output.WriteLine($"races: no game executable at {game}");
            return 1;
        }
        output.WriteLine($"races: {game}, whole fresh processes");
        int status = 0;
        status |= Spread(output, game, "race --track 18", new[] { "race", "--track", "18" }, SingleRuns, 300);
        status |= Spread(output, game, "race --all", new[] { "race", "--all" }, AllRuns, 400);
        return status;
    }

    private static int Spread(TextWriter output, string game, string name, string[] args, int runs, double goal)
    {
        var times = new List<double>();
        double gameSeconds = 0;
        for (int i = 0; i < runs; i++)
        {
            var watch = Stopwatch.StartNew();
            using var run = Process.Start(new ProcessStartInfo(game, args) { RedirectStandardOutput = true, RedirectStandardError = true })!;
            run.ErrorDataReceived += (_, _) => { };
            run.BeginErrorReadLine();
            string text = run.StandardOutput.ReadToEnd();
            run.WaitForExit();
            double wall = watch.Elapsed.TotalSeconds;
            if (run.ExitCode != 0)
            {
                output.WriteLine($"{name}: exit code {run.ExitCode}");
                return 1;
            }
            gameSeconds = StartupBench.GameSeconds(text);
            times.Add(wall);
        }
        times.Sort();
        int reached = times.Count(t => gameSeconds / t >= goal);
        output.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "{0,-16} {1,6:0.0} s game time; process {2:0.000} / {3:0.000} / {4:0.000} s (lowest / median / highest) = {5:0} / {6:0} / {7:0}x real time; {8} of {9} runs at {10:0}x or more",
            name, gameSeconds, times[0], times[times.Count / 2], times[^1],
            gameSeconds / times[0], gameSeconds / times[times.Count / 2], gameSeconds / times[^1], reached, times.Count, goal));
        return 0;
    }
}
