using System.Diagnostics;
using CubeRally.Car;
using CubeRally.Platform.Host;
using CubeRally.Platform.Input;
using CubeRally.Platform.Storage;
using CubeRally.Platform.Time;
using CubeRally.Platform.Window;
using CubeRally.Scenes;
using CubeRally.Shell;

namespace CubeRally.Bench;

/// <summary>
/// The game's frame against the floor, in one window and one run: the same triangles drawn through
/// bare raylib calls with the same lighting (sun, hemisphere ambient, fog, local lights and blob
/// shadows where the scene has them, the sky), the game's whole frame, the game's frame with the
/// canvases left out, and the game's 3D pass alone (no frame of the game run, no canvases). They
/// alternate in short runs so load on the machine hits them alike; the figures are medians. Needs a
/// display (xvfb-run).
/// </summary>
public static class RenderFloorBench
{
    private const int Rounds = 24;
    private const int FramesPerRun = 12;

    /// <summary>Every view, or only the one named (hub, start, racing, night).</summary>
    public static int Run(TextWriter output, string? only = null)
    {
        output.WriteLine("render-floor: median ms a frame, 1280x720, uncapped; ratios against bare raylib drawing the same triangles");
        // "3D only" draws the world again without running a frame of the game and without the canvases:
        // the game's 3D pass against the bare one, the simulation left out. "UI ms" is the game's frame
        // less the frame without canvases (medians of each round's difference); "UI direct" the same with the canvases drawn directly each
        // frame instead of from their cached layer.
        output.WriteLine($"{"view",-22} {"tris",7} {"bare",7} {"game",7} {"no UI",7} {"3D only",7} {"UI ms",6} {"UI direct",9} {"game/bare",9} {"noUI/bare",9} {"3D/bare",8}");
        bool any = false;
        foreach (var v in Views)
        {
            if (only is not null && only != v.Key) continue;
            any = true;
            Measure(output, v.Name, v.Scene, v.Track, v.RaceSeconds, v.Hour);
        }
        if (!any)
        {
            Console.Error.WriteLine($"render-floor: unknown view '{only}'; known: hub, start, racing, night");
            return 1;
        }
        return 0;
    }

    private static readonly (string Key, string Name, int Scene, int? Track, double RaceSeconds, int Hour)[] Views = FloorView.All;

    /// <summary>A view of the game open in its own window, its clock stopped at the moment measured.</summary>
    internal sealed class View : IDisposable
    {
        public required string Name;
        public required GameHost Host;
        public required RaylibRenderer Renderer;

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// The view named (hub, start, racing, night) opened in a window and played up to its moment;
    /// false for an unknown name, a null view when no window could be made.
    /// </summary>
    internal static bool TryOpenView(string key, out View? view)
    {
        view = null;
        foreach (var v in Views)
        {
            if (v.Key != key) continue;
            view = Open(Console.Out, v.Name, v.Scene, v.Track, v.RaceSeconds, v.Hour);
            return true;
        }
        return false;
    }

    private static View? Open(TextWriter output, string name, int scene, int? track, double raceSeconds, int hour)
    {
        var opened = FloorView.Open(scene, track, raceSeconds, hour, out string? error);
        if (opened is null)
        {
            output.WriteLine($"{name,-22} skipped: {error}");
            return null;
        }
        var host = opened.Host;
        var raylib = opened.Renderer;
        return new View { Name = name, Host = host, Renderer = raylib };
    }

    private static void Measure(TextWriter output, string name, int scene, int? track, double raceSeconds, int hour)
    {
        using var view = Open(output, name, scene, track, raceSeconds, hour);
        if (view is null) return;
        var host = view.Host;
        var raylib = view.Renderer;
        IRenderer renderer = raylib;
        var bare = new BareScene(host.World);
        var cam = host.World.MainCamera!;
        var bareTimes = new List<double>();
        // Sized up front: a list growing during the count would show as the frame's allocation.
        var gameTimes = new List<double>(Rounds * FramesPerRun);
        var noUiTimes = new List<double>();
        var directTimes = new List<double>();
        var drawTimes = new List<double>();
        // The UI's cost is taken round by round, from runs next to each other in time, so a change
        // of load on the machine between rounds falls on both sides of the difference.
        long gameBytes = 0;
        var uiRounds = new List<double>();
        var directRounds = new List<double>();
        var uiThreadCpu = new List<double>();
        var uiOtherCpu = new List<double>();
        double[] gameThread = new double[FramesPerRun], gameOther = new double[FramesPerRun];
        double[] noUiThread = new double[FramesPerRun], noUiOther = new double[FramesPerRun];
        // The same on a bare screen (no sky, no 3D): a frame of about a millisecond, so the UI's share
        // stands far above the noise of the 3D pass.
        var aloneCached = new List<double>();
        var aloneNone = new List<double>();
        var aloneDirect = new List<double>();
        var aloneRounds = new List<double>();
        var aloneDirectRounds = new List<double>();
        var watch = new Stopwatch();
        for (int round = -2; round < Rounds; round++)
        {
            // The game plays on between rounds: the floor is baked again where the game now is, so its car
            // and tyre marks are the ones on the screen (a floor baked once would keep the marks of the
            // moment the count began, out of sight behind the car), and warmed a few frames.
            if (round > -2)
            {
                bare.Dispose();
                bare = new BareScene(host.World);
                for (int i = 0; i < 3; i++) bare.DrawFrame(cam);
            }
            // The first two rounds warm every path up and are not counted.
            for (int i = 0; i < FramesPerRun; i++)
            {
                watch.Restart();
                bare.DrawFrame(cam);
                if (round >= 0) bareTimes.Add(watch.Elapsed.TotalMilliseconds);
            }
            raylib.DrawsUserInterface = true;
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < FramesPerRun; i++)
            {
                double thread = CpuClock.ThreadMs(), process = CpuClock.ProcessMs();
                watch.Restart();
                host.RunFrame();
                if (round >= 0) gameTimes.Add(watch.Elapsed.TotalMilliseconds);
                gameThread[i] = CpuClock.ThreadMs() - thread;
                gameOther[i] = CpuClock.ProcessMs() - process - gameThread[i];
            }
            if (round >= 0) gameBytes += GC.GetAllocatedBytesForCurrentThread() - allocated;
            raylib.DrawsUserInterface = false;
            for (int i = 0; i < FramesPerRun; i++)
            {
                double thread = CpuClock.ThreadMs(), process = CpuClock.ProcessMs();
                watch.Restart();
                host.RunFrame();
                if (round >= 0) noUiTimes.Add(watch.Elapsed.TotalMilliseconds);
                noUiThread[i] = CpuClock.ThreadMs() - thread;
                noUiOther[i] = CpuClock.ProcessMs() - process - noUiThread[i];
            }
            if (round >= 0)
            {
                // The UI's CPU, frame medians like the wall times (a redraw's frame is left out): on the
                // game thread (its own work and the driver's, serial), and on the rasteriser's threads
                // (its pixels, spread over the cores); far steadier than wall time under load.
                uiThreadCpu.Add(MedianOf(gameThread) - MedianOf(noUiThread));
                uiOtherCpu.Add(MedianOf(gameOther) - MedianOf(noUiOther));
            }
            // The canvases drawn directly every frame, without the cached layer: what the cache saves.
            raylib.DrawsUserInterface = true;
            raylib.CachesUserInterface = false;
            for (int i = 0; i < FramesPerRun; i++)
            {
                watch.Restart();
                host.RunFrame();
                if (round >= 0) directTimes.Add(watch.Elapsed.TotalMilliseconds);
            }
            raylib.CachesUserInterface = true;
            raylib.DrawsUserInterface = false;
            for (int i = 0; i < FramesPerRun; i++)
            {
                watch.Restart();
                renderer.Render(host.World);
                if (round >= 0) drawTimes.Add(watch.Elapsed.TotalMilliseconds);
            }
            raylib.DrawsUserInterface = true;
            raylib.DrawsScene = false;
            RunFrames(host, aloneCached, round);
            raylib.DrawsUserInterface = false;
            RunFrames(host, aloneNone, round);
            raylib.DrawsUserInterface = true;
            raylib.CachesUserInterface = false;
            RunFrames(host, aloneDirect, round);
            raylib.CachesUserInterface = true;
            raylib.DrawsScene = true;
            if (round >= 0)
            {
                double none = MedianOfLast(aloneNone, FramesPerRun);
                aloneRounds.Add(MedianOfLast(aloneCached, FramesPerRun) - none);
                aloneDirectRounds.Add(MedianOfLast(aloneDirect, FramesPerRun) - none);
                double noUi = MedianOfLast(noUiTimes, FramesPerRun);
                uiRounds.Add(MedianOfLast(gameTimes, FramesPerRun) - noUi);
                directRounds.Add(MedianOfLast(directTimes, FramesPerRun) - noUi);
            }
        }
        bare.Dispose();
        double b = Median(bareTimes), g = Median(gameTimes), n = Median(noUiTimes), d = Median(drawTimes);
        output.WriteLine($"{name,-22} {bare.Triangles,7} {b,7:F2} {g,7:F2} {n,7:F2} {d,7:F2} {Median(uiRounds),6:F2} {Median(directRounds),9:F2} {g / b,9:F2} {n / b,9:F2} {d / b,8:F2}  light: sun {bare.Features}, game draw calls {raylib.LastDrawCalls}");
        output.WriteLine($"{"",-22} UI alone on a bare screen: {Median(aloneRounds):F3} ms cached, {Median(aloneDirectRounds):F3} ms drawn directly (frame without UI {Median(aloneNone):F2} ms); the game's frame allocates {gameBytes / (double)(Rounds * FramesPerRun):0} bytes");
        output.WriteLine($"{"",-22} UI layer: {raylib.DescribeUserInterfaceLayer()}");
        output.WriteLine($"{"",-22} UI CPU a frame (median frames, median of rounds): {Median(uiThreadCpu):F3} ms on the game thread, {Median(uiOtherCpu):F3} ms on the other threads (the rasteriser's)");
    }

    private static void RunFrames(GameHost host, List<double> times, int round)
    {
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < FramesPerRun; i++)
        {
            watch.Restart();
            host.RunFrame();
            if (round >= 0) times.Add(watch.Elapsed.TotalMilliseconds);
        }
    }

    /// <summary>The median of the values, which are sorted in place.</summary>
    private static double MedianOf(double[] values)
    {
        Array.Sort(values);
        return values[values.Length / 2];
    }

    private static double MedianOfLast(List<double> values, int count)
    {
        var last = values.GetRange(values.Count - count, count);
        return Median(last);
    }

    private static double Median(List<double> values)
    {
        values.Sort();
        return values.Count == 0 ? 0 : values[values.Count / 2];
    }
}
