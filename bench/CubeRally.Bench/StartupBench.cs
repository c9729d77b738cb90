using System.Diagnostics;
using System.Globalization;
using CubeRally.Platform.Host;
using CubeRally.Platform.Input;
using CubeRally.Platform.Storage;
using CubeRally.Platform.Time;
using CubeRally.Scenes;
using CubeRally.Shell;
using Raylib = Raylib_cs.Raylib;

namespace CubeRally.Bench;

/// <summary>
/// Fresh processes, each against its floor: launch to the hub's first frame against a bare window's
/// first frame; resident memory in the hub against a bare program drawing the hub's triangles; and
/// headless races (a single stage, every stage) as game time over the whole process's wall time.
/// The game is the `cuberally` built beside this benchmark, or the executable named after the
/// benchmark's name (a published build). The window parts need a display (xvfb-run).
/// </summary>
public static class StartupBench
{
    private const int Launches = 7;
    private const string ChildFlag = "--startup-child";

    public static int Run(TextWriter output, string? game)
    {
        game = FindGame(output, "startup", game);
        if (game is null) return 1;
        string self = Path.Combine(AppContext.BaseDirectory, "CubeRally.Bench");
        string data = Directory.CreateTempSubdirectory("cuberally-startup-").FullName;
        try
        {
            output.WriteLine($"startup: {game}, medians of {Launches} fresh processes");
            // Long enough to read the memory a second time, once the scene has settled.
            var gameArgs = GameArgs(data, seconds: SettledAt + 2);
            // Game and bare window taken in turns, so both see the same load.
            var gameShown = new List<double>();
            var gameRss = new List<double>();
            var gameSettled = new List<double>();
            var bareShown = new List<double>();
            for (int i = 0; i < Launches; i++)
            {
                var (seconds, mib, settled) = Launch(game, gameArgs, "scene 1");
                gameShown.Add(seconds);
                gameRss.Add(mib);
                gameSettled.Add(settled);
                bareShown.Add(TimeToLine(self, new[] { ChildFlag, "window" }, "shown"));
            }
            var bareRss = new List<double>();
            var bareSettled = new List<double>();
            for (int i = 0; i < Launches; i++)
            {
                var (_, mib, settled) = Launch(self, new[] { ChildFlag, "hub" }, "shown");
                bareRss.Add(mib);
                bareSettled.Add(settled);
            }
            Row(output, "launch to the hub's first frame", Median(gameShown), Median(bareShown), "s");
            Row(output, "resident memory in the hub", Median(gameRss), Median(bareRss), "MiB");
            Row(output, $"  the same, {SettledAt} s in", Median(gameSettled), Median(bareSettled), "MiB");
            TenTracks(output, self);

            foreach (var (name, args) in new[] { ("race --track 18", new[] { "race", "--track", "18" }), ("race --all", new[] { "race", "--all" }) })
            {
                var watch = Stopwatch.StartNew();
                var run = Process.Start(new ProcessStartInfo(game, args) { RedirectStandardOutput = true, RedirectStandardError = true })!;
                string text = run.StandardOutput.ReadToEnd();
                run.WaitForExit();
                double wall = watch.Elapsed.TotalSeconds;
                double gameSeconds = GameSeconds(text);
                output.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0,-34} {1,8:0.0} s game time in {2:0.00} s of process = {3:0}x real time",
                    name, gameSeconds, wall, gameSeconds / wall));
            }
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
        return 0;
    }

    /// <summary>
    /// Only the launch, game and bare window taken in turns (so both see the same load), after one
    /// unmeasured launch that leaves the game its start-up profile: a quicker loop than <see cref="Run"/>.
    /// </summary>
    public static int RunLaunches(TextWriter output, string? game)
    {
        game = FindGame(output, "startup-launch", game);
        if (game is null) return 1;
        string self = Path.Combine(AppContext.BaseDirectory, "CubeRally.Bench");
        string data = Directory.CreateTempSubdirectory("cuberally-launch-").FullName;
        try
        {
            const int turns = 9;
            output.WriteLine($"startup-launch: {game}, {turns} launches each, taken in turns with the bare window");
            var gameArgs = GameArgs(data);
            var bareArgs = new[] { ChildFlag, "window" };
            TimeToLine(game, gameArgs, "scene 1");
            var games = new List<double>();
            var bares = new List<double>();
            for (int i = 0; i < turns; i++)
            {
                games.Add(TimeToLine(game, gameArgs, "scene 1"));
                bares.Add(TimeToLine(self, bareArgs, "shown"));
            }
            games.Sort();
            bares.Sort();
            output.WriteLine(string.Format(CultureInfo.InvariantCulture, "launch to the hub's first frame    game {0:0.000} s ({1:0.000}-{2:0.000}), floor {3:0.000} s ({4:0.000}-{5:0.000}), ratio {6:0.00}",
                games[turns / 2], games[0], games[^1], bares[turns / 2], bares[0], bares[^1], games[turns / 2] / bares[turns / 2]));
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
        return 0;
    }

    /// <summary>The game to launch: the one given, or the one built beside this bench; null, said on the output, when missing.</summary>
    private static string? FindGame(TextWriter output, string bench, string? game)
    {
        game ??= Path.Combine(AppContext.BaseDirectory, "cuberally");
        if (File.Exists(game)) return game;
        output.WriteLine($"{bench}: no game executable at {game}");
        return null;
    }

    /// <summary>A launch as a player makes it, into the bench's own folders, printing "scene N" as scenes open.</summary>
    private static string[] GameArgs(string data, int seconds = 3) => new[] { "--log-scenes", "--seconds", seconds.ToString(CultureInfo.InvariantCulture), "--data-dir", data, "--config-dir", data };

    /// <summary>Seconds after the first frame at which memory is read again, the scene settled (its code compiled, the compiler's leftovers given back).</summary>
    private const int SettledAt = 6;

    /// <summary>Seconds from start to the line <paramref name="marker"/>; the process is then left to end by itself.</summary>
    private static double TimeToLine(string exe, string[] args, string marker) => Launch(exe, args, marker, measureMemory: false).Seconds;

    /// <summary>Resident memory of one windowed game over the first ten tracks, each followed by the hub.</summary>
    private static void TenTracks(TextWriter output, string self)
    {
        var run = Process.Start(new ProcessStartInfo(self, new[] { ChildFlag, "tracks" }) { RedirectStandardOutput = true, RedirectStandardError = true })!;
        run.ErrorDataReceived += (_, _) => { };
        run.BeginErrorReadLine();
        var lines = new List<string>();
        string? line;
        while ((line = run.StandardOutput.ReadLine()) is not null) lines.Add(line);
        run.WaitForExit();
        var rss = new List<double>();
        foreach (var l in lines)
        {
            int at = l.IndexOf(": rss ", StringComparison.Ordinal);
            if (at > 0) rss.Add(double.Parse(l[(at + 6)..].Split(' ')[0], CultureInfo.InvariantCulture));
        }
        if (rss.Count < 2)
        {
            output.WriteLine("ten tracks in one window: the run did not report");
            return;
        }
        output.WriteLine("ten tracks in one window, resident MiB after the hub and after each track (back in the hub):");
        output.WriteLine("  " + string.Join(" ", rss.ConvertAll(r => r.ToString("0", CultureInfo.InvariantCulture))));
        int half = rss.Count / 2;
        output.WriteLine(string.Format(CultureInfo.InvariantCulture, "  growth {0:0.0} MiB over all, {1:0.0} MiB over the last {2} tracks",
            rss[^1] - rss[0], rss[^1] - rss[half], rss.Count - 1 - half));
    }

    private static void Row(TextWriter output, string what, double game, double bare, string unit) =>
        output.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0,-34} game {1,7:0.000} {3}, floor {2,7:0.000} {3}, ratio {4:0.00}", what, game, bare, unit, game / bare));

    /// <summary>Game seconds from a race report: the single run's line, or the sum of the table's column.</summary>
    internal static double GameSeconds(string report)
    {
        double total = 0;
        foreach (var line in report.Split('\n'))
        {
            int at = line.IndexOf(" s of game time", StringComparison.Ordinal);
            if (at > 0)
            {
                int open = line.LastIndexOf('(', at);
                return double.Parse(line[(open + 1)..at], CultureInfo.InvariantCulture);
            }
            var cells = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (cells.Length >= 10 && int.TryParse(cells[0], out _) && double.TryParse(cells[^3], CultureInfo.InvariantCulture, out double s)) total += s;
        }
        return total;
    }

    private const int Attempts = 3;

    /// <summary>
    /// Seconds from start to the line <paramref name="marker"/>, and, when asked, the resident memory
    /// 2 s later and <see cref="SettledAt"/> s later (NaN if the process ended before); the process
    /// is then left to end by itself. A launch that never shows the marker (a
    /// display that went away) is tried again, a few times, and then reported.
    /// </summary>
    private static (double Seconds, double MiB, double SettledMiB) Launch(string exe, string[] args, string marker, bool measureMemory = true)
    {
        for (int attempt = 1; ; attempt++)
        {
            var info = new ProcessStartInfo(exe, args) { RedirectStandardOutput = true, RedirectStandardError = true };
            var watch = Stopwatch.StartNew();
            using var p = Process.Start(info)!;
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            string? line;
            while ((line = p.StandardOutput.ReadLine()) is not null && line != marker) { }
            double seconds = watch.Elapsed.TotalSeconds;
            if (line is null)
            {
                p.WaitForExit();
                if (attempt == Attempts)
                    throw new InvalidOperationException($"{exe} {string.Join(' ', args)}: ended {Attempts} times without printing \"{marker}\" (exit code {p.ExitCode})");
                continue;
            }
            double mib = 0, settled = 0;
            if (measureMemory)
            {
                Thread.Sleep(2000);
                mib = ResidentMiB(p.Id);
                Thread.Sleep((SettledAt - 2) * 1000);
                settled = p.HasExited ? double.NaN : ResidentMiB(p.Id);
            }
            p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            return (seconds, mib, settled);
        }
    }

    private static double Median(List<double> values)
    {
        var sorted = new List<double>(values);
        sorted.Sort();
        return sorted[sorted.Count / 2];
    }

    private static double ResidentMiB(int pid)
    {
        try
        {
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
            {
                if (!line.StartsWith("VmRSS:", StringComparison.Ordinal)) continue;
                var kb = line[6..].Trim().Split(' ')[0];
                return double.Parse(kb, CultureInfo.InvariantCulture) / 1024.0;
            }
        }
        catch (IOException)
        {
        }
        return double.NaN;
    }

    /// <summary>True when <paramref name="args"/> ask for one of the floor programs; it has then run.</summary>
    public static bool TryRunChild(string[] args)
    {
        if (args.Length < 2 || args[0] != ChildFlag) return false;
        Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Error);
        if (args[1] == "tracks")
        {
            TrackRssChild.Run();
            return true;
        }
        if (args[1] == "window")
        {
            // The least a window can do: open, draw one cleared frame, show it.
            Raylib.InitWindow(1280, 720, "floor");
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            Raylib.EndDrawing();
            Console.WriteLine("shown");
            Raylib.CloseWindow();
            return true;
        }
        // The hub's triangles drawn bare for as long as the game is measured; the game's world is gone before the count.
        Raylib.InitWindow(1280, 720, "floor");
        BareScene bare;
        BareScene.View view;
        GameStatics.ResetAll();
        using (var host = new GameHost(new HostBackends { Input = new ScriptedInput(), Clock = new FixedClock(), Store = new MemoryKeyValueStore() }, GameScenes.Create()))
        {
            host.LoadScene(SceneIndex.Hub);
            host.RunFrames(2);
            bare = new BareScene(host.World);
            view = BareScene.View.Of(host.World.MainCamera!);
        }
        GameStatics.ResetAll();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        bare.DrawFrame(view);
        Console.WriteLine("shown");
        var watch = Stopwatch.StartNew();
        // As long as the game's memory launches run, so both are read at the same moments.
        while (watch.Elapsed.TotalSeconds < SettledAt + 1) bare.DrawFrame(view);
        bare.Dispose();
        Raylib.CloseWindow();
        return true;
    }
}
