/*
 * Times a synthetic scene in a host given no renderer and reports microseconds and allocated bytes
 * per frame. Run registers Build as scene 0, warms the host up, measures a fixed number of frames
 * and then checks that the tween load survived. Spinner gives each object per-frame work, while
 * Waiter keeps a routine suspended most of the time.
 */
using System.Diagnostics;
using CubeRally.Platform.Host;
using CubeRally.Platform.Scene;
using CubeRally.Platform.Time;

namespace CubeRally.Bench;

/// <summary>
/// The engine's own cost: one headless frame with 1,000 behaviours, 200 running tweens and
/// 100 waiting routines, and the managed bytes a frame allocates once everything is warm.
/// </summary>
public static class FrameBench
{
    private const int Behaviours = 1000;
    private const int TweenCount = 200;
    private const int RoutineCount = 100;

    public static int Run(TextWriter output)
    {
        var scenes = new SceneRegistry().Add(0, Build);
        using var host = new GameHost(new HostBackends { RandomSeed = 1 }, scenes);
        host.LoadScene(0);
        host.RunFrames(600); // warm up: JIT, pools, first-frame hooks

        const int frames = 6000;
        // This counter only grows, so a collection during the run does not disturb the difference;
        // it covers this thread's allocations alone.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        host.RunFrames(frames);
        watch.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        // For example, 300 ms over 6,000 frames is 50 us per frame.
        double usPerFrame = watch.Elapsed.TotalMilliseconds * 1000.0 / frames;
        output.WriteLine($"{Behaviours} behaviours, {host.World.Tweens.RunningCount} running tweens, {RoutineCount} waiting routines");
        output.WriteLine($"frame: {usPerFrame:F1} us   allocated: {(double)bytes / frames:F2} bytes/frame over {frames} frames");
        if (host.World.Tweens.RunningCount != TweenCount)
        {
            output.WriteLine("tweens ended during the run: the figure does not measure what it says");
            return 1;
        }
        return 0;
    }

    /// <summary>
    /// The loads overlap on the same objects: the first 100 spin, tween and wait, the next 100 spin
    /// and tween, and the rest only spin.
    /// </summary>
    private static void Build(World world)
    {
        for (int i = 0; i < Behaviours; i++)
        {
            var go = world.Create("Spinner " + i);
            var spinner = go.AddComponent<Spinner>();
            spinner.Phase = i * 0.01f;
            if (i < TweenCount)
            {
                // Long enough never to finish while measured.
                world.Tweens.MoveLocal(go, new System.Numerics.Vector3(i, 1f, 0f), 1_000_000f);
            }
            if (i < RoutineCount) go.AddComponent<Waiter>();
        }
    }

    private sealed class Spinner : Behaviour
    {
        public float Phase;

        protected override void Update()
        {
            Phase += World.Time.DeltaTime;
            Transform.Rotate(new System.Numerics.Vector3(0f, Phase * 0.001f, 0f));
        }
    }

    private sealed class Waiter : Behaviour
    {
        public int Wakes;

        protected override void Start() => StartRoutine(WaitLoop());

        private IEnumerator<Wait> WaitLoop()
        {
            // Never finishes, so the number of waiting routines stays constant during the
            // measurement.
            while (true)
            {
                yield return Wait.ForSeconds(0.25f);
                Wakes++;
            }
        }
    }
}
