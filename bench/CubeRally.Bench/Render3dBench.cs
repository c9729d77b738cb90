using System.Diagnostics;
using CubeRally.Platform.Window;

namespace CubeRally.Bench;

/// <summary>
/// The narrow half of render-floor: the game's 3D pass alone (no frame of the game run, no canvases)
/// against bare raylib drawing the same triangles, in one window, alternated in short runs over
/// more rounds, so a change to the 3D pass shows in a minute rather than several; also the floor drawn
/// with the game's own shader (the shader's share) and the game with its backdrop drawn in place (what
/// the draw order saves). CPU time counts the rasteriser's threads, so it is steadier than the clock
/// under load. Needs a display.
/// </summary>
public static class Render3dBench
{
    private const int Rounds = 24;
    // Game frames run between rounds, as many as render-floor runs in one of its rounds, so the view
    // moves on (the race goes on, the hub's camera drifts) the same way and the figures compare.
    private const int AdvanceFrames = 84;
    private const int FramesPerRun = 12;

    /// <summary>Every view, or only the one named (hub, start, racing, night).</summary>
    public static int Run(TextWriter output, string? only = null)
    {
        output.WriteLine("render-3d: median ms a frame, 1280x720, uncapped; the game's 3D pass against bare raylib drawing the same triangles");
        // The floor is baked again each round, so its car and tyre marks are where the game's are; the one
        // baked once (as render-floor did before) keeps them where they were when the count began.
        output.WriteLine("(floor: bare raylib baked each round; cpu: the whole process, rasteriser threads too, a frame)");
        bool any = false;
        foreach (var v in FloorView.All)
        {
            if (only is not null && only != v.Key) continue;
            any = true;
            using var view = FloorView.Open(v.Scene, v.Track, v.RaceSeconds, v.Hour, out string? error);
            if (view is null)
            {
                output.WriteLine($"{v.Name,-22} skipped: {error}");
                continue;
            }
            Measure(output, v.Name, view);
        }
        if (!any)
        {
            Console.Error.WriteLine($"render-3d: unknown view '{only}'; known: hub, start, racing, night");
            return 1;
        }
        return 0;
    }

    /// <summary>One side of the comparison: how it draws a frame, and what it took.</summary>
    private sealed class Side(string name, Action draw)
    {
        public string Name { get; } = name;
        public Action Draw { get; } = draw;
        public List<double> Wall { get; } = new(Rounds * FramesPerRun);
        public List<double> Cpu { get; } = new(Rounds);
        public List<double> RoundMedians { get; } = new(Rounds);

        public void Run(bool counted)
        {
            var watch = new Stopwatch();
            int first = Wall.Count;
            double cpu = CpuClock.ProcessMs();
            for (int i = 0; i < FramesPerRun; i++)
            {
                watch.Restart();
                Draw();
                if (counted) Wall.Add(watch.Elapsed.TotalMilliseconds);
            }
            if (!counted) return;
            Cpu.Add((CpuClock.ProcessMs() - cpu) / FramesPerRun);
            RoundMedians.Add(Median(Wall.GetRange(first, FramesPerRun)));
        }
    }

    private static void Measure(TextWriter output, string name, FloorView view)
    {
        var world = view.Host.World;
        var renderer = view.Renderer;
        var cam = world.MainCamera!;
        using var bare = new BareScene(world);
        var fresh = new BareScene(world);
        var local = new LocalLights();
        local.Gather(world, LocalLights.Focus(cam.Transform.Position, cam.Transform.Forward));
        var key = new LitKey(world.RenderSettings.Fog ? LitFeatures.Fog : 0, local.LightCount, local.BlobCount);
        // The floor's triangles drawn with the game's own shader build: what the shader costs, apart from the engine.
        using var ownShader = new BareScene(world, LitShader.VertexSourceText, _ => LitShader.FragmentSource(key));
        var sides = new List<Side>
        {
            new("floor", () => fresh.DrawFrame(cam)),
            new("floor, baked once", () => bare.DrawFrame(cam)),
            new("floor, the game's shader", () => ownShader.DrawFrame(cam)),
            new("game 3D pass", () => renderer.Render(world)),
            new("game, backdrop in place", () =>
            {
                renderer.DrawsBackdropLast = false;
                renderer.Render(world);
                renderer.DrawsBackdropLast = true;
            }),
        };
        for (int round = -2; round < Rounds; round++)
        {
            // The first two rounds warm every path up and are not counted.
            renderer.DrawsUserInterface = false;
            foreach (var side in sides) side.Run(round >= 0);
            renderer.DrawsUserInterface = true;
            for (int i = 0; i < AdvanceFrames; i++) view.Host.RunFrame();
            // The floor baked again where the game now is: the car and its tyre marks where the game draws them.
            fresh.Dispose();
            fresh = new BareScene(world);
            for (int i = 0; i < 3; i++) fresh.DrawFrame(cam);
        }
        fresh.Dispose();
        output.WriteLine($"{name}: {bare.Triangles} triangles, game draw calls {renderer.LastDrawCalls}, light: sun {bare.Features}");
        var floor = sides[0];
        double floorWall = Median(new List<double>(floor.Wall)), floorCpu = Median(new List<double>(floor.Cpu));
        foreach (var side in sides)
        {
            double wall = Median(new List<double>(side.Wall)), cpu = Median(new List<double>(side.Cpu));
            var perRound = new List<double>(Rounds);
            for (int r = 0; r < side.RoundMedians.Count; r++) perRound.Add(side.RoundMedians[r] / floor.RoundMedians[r]);
            output.WriteLine($"  {side.Name,-32} {wall,6:F2} ms {cpu,6:F2} cpu-ms   /floor: {wall / floorWall,6:F3} wall {Median(perRound),6:F3} per round {cpu / floorCpu,6:F3} cpu");
        }
    }

    private static double Median(List<double> values)
    {
        values.Sort();
        return values.Count == 0 ? 0 : values[values.Count / 2];
    }
}
