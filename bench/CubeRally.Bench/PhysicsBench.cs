using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using CubeRally.Car;
using CubeRally.Content.Cars;
using CubeRally.Platform.Host;
using CubeRally.Platform.Input;
using CubeRally.Platform.Physics;
using CubeRally.Platform.Rendering;
using CubeRally.Platform.Scene;
using CubeRally.Platform.Time;
using CubeRally.Shell;

namespace CubeRally.Bench;

/// <summary>
/// One physics step of a stage-sized scene: the car driving in circles (throttle and right lock held),
/// 60 static track-sized pieces welded into the ground, and 20 small loose cubes. Each headless frame
/// is exactly one step, so a frame's cost is the step plus every behaviour's hooks.
/// </summary>
public static class PhysicsBench
{
    private const float Step = GameTime.DefaultFixedStep;
    private const int WarmUp = 500;
    private const int Measured = 5000;
    private const float PieceLength = 8f;

    public static void Run(TextWriter output)
    {
        var c = CultureInfo.InvariantCulture;
        output.WriteLine("Physics step: 1 car, 60 static pieces, 20 cubes; 0.02 s step, one step per frame");
        foreach (var (cubesAwake, dropped) in new[] { (true, false), (false, false), (true, true) })
        {
            var (mean, p99, max, bytes) = Measure(cubesAwake, dropped);
            output.WriteLine(string.Format(c, "  cubes {0,-14}  {1:0.000} ms per step (99th percentile {2:0.000}, worst {3:0.000}), {4:0.0} bytes allocated per step",
                dropped ? "dropped anew" : cubesAwake ? "awake" : "asleep", mean, p99, max, bytes));
        }
    }

    /// <summary>Steps between two drops of every cube from above its start: each drop makes its contacts anew.</summary>
    private const int DropEvery = 60;

    private static readonly List<(Rigidbody Cube, Vector3 Start)> Cubes = new();

    private static (double Mean, double P99, double Max, double Bytes) Measure(bool cubesAwake, bool dropped)
    {
        Cubes.Clear();
        GameStatics.ResetAll();
        CarMove.MovePlayer = true;
        var input = new ScriptedInput();
        var scenes = new SceneRegistry().Add(0, world => Build(world, cubesAwake));
        using var host = new GameHost(new HostBackends { Input = input, Clock = new FixedClock(Step), CatchBehaviourExceptions = false }, scenes);
        host.LoadScene(0);
        host.RunFrame();
        input.Hold(Key.W).Hold(Key.D);
        for (int i = 0; i < WarmUp; i++)
        {
            if (dropped && i % DropEvery == 0) DropCubes();
            host.RunFrame();
        }

        var times = new double[Measured];
        long before = GC.GetAllocatedBytesForCurrentThread();
        var watch = new Stopwatch();
        for (int i = 0; i < Measured; i++)
        {
            if (dropped && i % DropEvery == 0) DropCubes();
            watch.Restart();
            host.RunFrame();
            times[i] = watch.Elapsed.TotalMilliseconds;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Array.Sort(times);
        double sum = 0;
        for (int i = 0; i < times.Length; i++) sum += times[i];
        GameStatics.ResetAll();
        return (sum / Measured, times[(int)(Measured * 0.99)], times[^1], allocated / (double)Measured);
    }

    private static void DropCubes()
    {
        for (int i = 0; i < Cubes.Count; i++)
        {
            var (cube, start) = Cubes[i];
            cube.Transform.Position = start + new Vector3(0f, 1.5f, 0f);
            cube.Velocity = Vector3.Zero;
        }
    }

    private static void Build(World world, bool cubesAwake)
    {
        // A road with low walls on both sides, the size of a track piece.
        var road = new MeshBuilder()
            .Box(new Vector3(0f, -0.15f, 0f), new Vector3(5f, 0.3f, PieceLength), Color.White)
            .Box(new Vector3(-2.7f, 0.3f, 0f), new Vector3(0.4f, 0.9f, PieceLength), Color.White)
            .Box(new Vector3(2.7f, 0.3f, 0f), new Vector3(0.4f, 0.9f, PieceLength), Color.White)
            .Build("Bench road");
        var ground = new PhysicsMaterial("Bench ground", 0.8f, 0.7f);
        // Six rows of ten pieces side by side: a field wide enough for the car to circle on.
        for (int i = 0; i < 60; i++)
        {
            var piece = world.Create("Piece " + i);
            piece.Transform.Position = new Vector3((i % 6) * 5.8f - 14.5f, 0f, (i / 6) * PieceLength - 36f);
            piece.AddComponent(new MeshCollider { Mesh = road, Material = ground });
            piece.AddComponent(new MeshRenderer { Mesh = road, Material = new Material("Road", Color.White) });
        }
        world.Instantiate(CarTemplates.Get(8), new Vector3(0f, 0.1f, 0f), Quaternion.Identity);
        var cubeMesh = new MeshBuilder().Box(Vector3.Zero, new Vector3(0.5f), Color.White).Build("Bench cube");
        for (int i = 0; i < 20; i++)
        {
            var cube = world.Create("Cube " + i);
            cube.Transform.Position = new Vector3((i % 5) * 2.9f - 5.8f, 0.5f + (i / 5) * 0.6f, (i / 5) * 3f + 4f);
            cube.AddComponent(new BoxCollider { Size = new Vector3(0.5f) });
            var body = cube.AddComponent(new Rigidbody { Mass = 0.2f, NeverSleep = cubesAwake });
            cube.AddComponent(new MeshRenderer { Mesh = cubeMesh });
            Cubes.Add((body, cube.Transform.Position));
        }
    }
}
