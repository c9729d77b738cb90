using System.Diagnostics;
using System.Numerics;
using CubeRally.Platform.Audio;
using CubeRally.Platform.Host;
using CubeRally.Platform.Input;
using CubeRally.Platform.Rendering;
using CubeRally.Platform.Scene;
using CubeRally.Platform.Storage;
using CubeRally.Platform.Time;
using CubeRally.Platform.Window;
using CubeRally.Scenes;
using CubeRally.Shell;

namespace CubeRally.Bench;

/// <summary>
/// The cost of one rendered frame in the real window (uncapped, 1280x720): the hub, a stage with
/// its track laid, and a fixed heavy scene (a 30,000-triangle ground and 200 cubes), drawn part
/// by part and as merged static parts. Run it under
/// a display, e.g. xvfb-run -a -s "-screen 0 1280x720x24".
/// </summary>
public static class RenderBench
{
    private const int WarmFrames = 120;
    private const int MeasuredFrames = 300;

    public static int Run(TextWriter output)
    {
        output.WriteLine("render: whole frames in the window (update + draw + buffer swap), 1280x720, frame rate uncapped");
        output.WriteLine($"{"scene",-24} {"frame ms",9} {"p95 ms",8} {"draw ms",8} {"calls",6} {"triangles",10} {"bytes/frame",12}");
        Measure(output, "hub", SceneIndex.Hub, GameScenes.Create(), settleSeconds: 3);
        Measure(output, "hub, booth panel open", SceneIndex.Hub, GameScenes.Create(), settleSeconds: 3, setup: OnFirstBooth);
        KeysManager.TrackIndex = 0;
        Measure(output, "stage, track 0", SceneIndex.Stage, GameScenes.Create(), settleSeconds: 6);
        // Day and night with every effect on and the ring of tyre marks full; then the same ring sent up whole each frame.
        Measure(output, "stage day, marks full", SceneIndex.Stage, GameScenes.Create(), settleSeconds: 6, setup: FullRing, hour: 12);
        Measure(output, "stage night, marks full", SceneIndex.Stage, GameScenes.Create(), settleSeconds: 6, setup: FullRing, hour: 21);

        Measure(output, "30k tris + 200 cubes", 0, new SceneRegistry().Add(0, w => HeavyScene(w, false)), settleSeconds: 0.5);
        Measure(output, "the same, static parts", 0, new SceneRegistry().Add(0, w => HeavyScene(w, true)), settleSeconds: 0.5);
        return 0;
    }

    /// <summary>The car held on the first track booth's pad, so its panel (a list of pictures and times) is drawn.</summary>
    private static void OnFirstBooth(GameHost host)
    {
        var car = host.World.FindWithTag("Player");
        if (car is null) return;
        var body = car.GetComponent<CubeRally.Platform.Physics.Rigidbody>()!;
        body.UseGravity = false;
        body.Velocity = Vector3.Zero;
        car.Transform.Position = CubeRally.Hub.HubLayout.TrackBooths[0].PadCenter + new Vector3(0f, 0.5f, 0f);
        host.RunSeconds(1);
    }

    /// <summary>
    /// The car's effects and the time of day, each taken away in turn from a night stage with a full ring
    /// of tyre marks. The machine is shared, so every case runs <paramref name="rounds"/> times in turn and
    /// the quickest round of each is kept.
    /// </summary>
    public static int RunEffects(TextWriter output, int rounds = 3, string? only = null)
    {
        output.WriteLine($"render-effects: track 0, best of {rounds} rounds of {MeasuredFrames} frames");
        output.WriteLine($"{"scene",-24} {"frame ms",9} {"p95 ms",8} {"draw ms",8} {"calls",6} {"triangles",10} {"bytes/frame",12}");
        var cases = new (string Name, Action<GameHost> Setup, int Hour)[]
        {
            ("day, no marks", _ => { }, 12),
            ("day, marks full", FullRing, 12),
            ("night, no marks", _ => { }, 21),
            ("night, marks full", FullRing, 21),
            ("night, marks re-sent", ResentRing, 21),
            ("night, no blob shadows", h => { FullRing(h); Remove<BlobShadow>(h.World); }, 21),
            ("night, no local lights", h => { FullRing(h); Remove<PointLight>(h.World); }, 21),
        };
        var best = new string?[cases.Length];
        var bestMean = new double[cases.Length];
        Array.Fill(bestMean, double.MaxValue);
        KeysManager.TrackIndex = 0;
        for (int r = 0; r < rounds; r++)
            for (int i = 0; i < cases.Length; i++)
            {
                if (only is not null && !cases[i].Name.Contains(only, StringComparison.Ordinal)) continue;
                var line = new StringWriter();
                double mean = Measure(line, cases[i].Name, SceneIndex.Stage, GameScenes.Create(), settleSeconds: 6, setup: cases[i].Setup, hour: cases[i].Hour);
                if (mean < bestMean[i]) { bestMean[i] = mean; best[i] = line.ToString().TrimEnd(); }
            }
        foreach (var line in best) if (line is not null) output.WriteLine(line);
        return 0;
    }

    private static void FullRing(GameHost host) => SkidRing.Fill(host.World);

    private static void Remove<T>(World world) where T : Component
    {
        var found = new List<T>();
        world.FindObjectsOfType(found, includeInactive: true);
        foreach (var c in found) c.GameObject.RemoveComponent(c);
    }

    /// <summary>The full ring, marked wholly changed every frame: what an upload of all 6400 vertices costs.</summary>
    private static void ResentRing(GameHost host)
    {
        SkidRing.Fill(host.World);
        var ring = host.World.FindObjectOfType<CubeRally.Car.Skidmarks>();
        if (ring is not null) host.FrameEnded += () => ring.marksMesh.MarkChanged();
    }

    /// <summary>Prints one line for the scene and returns its mean frame time (infinity when it could not run).</summary>
    private static double Measure(TextWriter output, string name, int scene, SceneRegistry scenes, double settleSeconds, Action<GameHost>? setup = null, int hour = 12)
    {
        if (!DesktopBackends.TryCreateWindow(out var renderer, out _, out var audio, out string? error, capFrameRate: false))
        {
            output.WriteLine($"{name,-24} skipped: {error}");
            return double.PositiveInfinity;
        }
        GameStatics.ResetAll();
        var raylib = (RaylibRenderer)renderer;
        using var host = new GameHost(new HostBackends
        {
            Renderer = renderer,
            Input = new ScriptedInput(),
            Audio = audio,
            Clock = new FixedClock(),
            Store = new MemoryKeyValueStore(),
            WallClock = new FixedWorldClock(hour),
            ErrorOutput = TextWriter.Null,
        }, scenes);
        host.LoadScene(scene);
        host.RunSeconds(settleSeconds);
        setup?.Invoke(host);
        host.RunFrames(WarmFrames);

        var times = new double[MeasuredFrames];
        double draw = 0;
        var watch = new Stopwatch();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < MeasuredFrames; i++)
        {
            watch.Restart();
            host.RunFrame();
            times[i] = watch.Elapsed.TotalMilliseconds;
            draw += raylib.LastDrawMilliseconds;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Array.Sort(times);
        double mean = 0;
        foreach (double t in times) mean += t;
        mean /= times.Length;
        output.WriteLine($"{name,-24} {mean,9:F2} {times[(int)(times.Length * 0.95)],8:F2} {draw / MeasuredFrames,8:F2} {raylib.LastDrawCalls,6} {raylib.LastTriangles,10} {allocated / (double)MeasuredFrames,12:F0}");
        return mean;
    }

    /// <summary>What the engine notes measured against: a big static ground and many small boxes.</summary>
    private static void HeavyScene(World w, bool isStatic)
    {
        var cam = w.Create("Main Camera", new Vector3(0f, 40f, -60f)).AddComponent(new Camera());
        cam.Transform.LookAt(Vector3.Zero);
        w.Create("Sun").AddComponent(new Light()).Transform.Rotation = Mathx.Euler(50f, 30f, 0f);

        var ground = new MeshBuilder();
        var rng = new Random(7);
        // 100 x 50 cells of two triangles each, rippled so no two faces share a normal.
        for (int z = 0; z < 150; z++)
            for (int x = 0; x < 100; x++)
            {
                float h(int i, int j) => MathF.Sin(i * 0.7f) * MathF.Cos(j * 0.5f) * 0.6f;
                var a = new Vector3(x - 50, h(x, z), z - 75);
                var b = new Vector3(x - 50, h(x, z + 1), z - 74);
                var c = new Vector3(x - 49, h(x + 1, z + 1), z - 74);
                var d = new Vector3(x - 49, h(x + 1, z), z - 75);
                var col = new Color(0.3f + (float)rng.NextDouble() * 0.1f, 0.6f, 0.3f);
                ground.Quad(a, b, c, d, col);
            }
        w.Create("Ground").AddComponent(new MeshRenderer { Mesh = ground.Build("ground"), Material = new Material("ground", Color.White), Static = isStatic });

        var cube = new MeshBuilder().Box(Vector3.Zero, Vector3.One, Color.White).Build("cube");
        var paint = new Material("cubes", new Color(0.9f, 0.7f, 0.1f));
        for (int i = 0; i < 200; i++)
        {
            var go = w.Create("cube", new Vector3(rng.Next(-40, 40), 1f, rng.Next(-40, 40)));
            go.AddComponent(new MeshRenderer { Mesh = cube, Material = paint, Static = isStatic });
        }
    }
}
