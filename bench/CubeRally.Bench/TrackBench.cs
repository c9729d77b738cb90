using System.Diagnostics;
using CubeRally.Platform.Host;
using CubeRally.Platform.Storage;
using CubeRally.Scenes;
using CubeRally.Shell;
using CubeRally.Tracks;

/// <summary>
/// Laying the longest built-in track: the cost of copying one piece, of the whole build in the stage (one piece a
/// frame), and the steady frame cost of a stage holding the finished track, headless on the simulated clock.
/// </summary>
public static class TrackBench
{
    public static void Run(TextWriter output)
    {
        int longest = 0;
        for (int t = 1; t < BuiltInTrackCodes.Count; t++)
            if (TrackLayout.ForTrack(t).Pieces.Count > TrackLayout.ForTrack(longest).Pieces.Count) longest = t;
        var layout = TrackLayout.ForTrack(longest);
        output.WriteLine($"track {longest}: {layout.Pieces.Count} pieces, {layout.Length:0} units");

        PieceCopies(output, layout);
        // A stage with no track first: the same frames without pieces, to tell the build's own cost apart.
        StageBuild(output, BuiltInTrackCodes.Count, layout.Pieces.Count);
        StageBuild(output, longest, layout.Pieces.Count);
        // Again, with everything loaded and compiled once: what every later stage of a session (or a headless run) pays.
        StageBuild(output, longest, layout.Pieces.Count);
    }

    private static void PieceCopies(TextWriter output, TrackLayout layout)
    {
        using var host = NewHost(new SceneRegistry().Add(0, _ => { }));
        host.LoadScene(0);
        host.RunFrame();
        var templates = PieceTemplates.CreateList();
        // The first copy of each piece builds and caches its meshes; time the copies after that.
        foreach (var piece in layout.Pieces) host.World.Instantiate(templates[piece.Number]);
        host.RunFrame();
        const int rounds = 20;
        var clock = Stopwatch.StartNew();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int r = 0; r < rounds; r++)
            foreach (var piece in layout.Pieces) host.World.Instantiate(templates[piece.Number]);
        clock.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        int copies = rounds * layout.Pieces.Count;
        output.WriteLine($"one piece copy: {clock.Elapsed.TotalMilliseconds * 1000 / copies:0.0} us, {bytes / copies} bytes");
    }

    private static void StageBuild(TextWriter output, int track, int pieces)
    {
        using var host = NewHost(GameScenes.Create());
        GameStatics.ResetAll();
        KeysManager.TrackIndex = track;
        host.LoadScene(SceneIndex.Stage);
        var clock = Stopwatch.StartNew();
        host.RunFrame();
        var manager = host.World.FindObjectOfType<TrackManager>()!;
        int frames = 1;
        double first = clock.Elapsed.TotalMilliseconds;
        double worst = first, worstLaying = 0;
        while ((manager.State == TrackBuildState.Building || frames <= pieces) && frames < 10 * pieces)
        {
            double start = clock.Elapsed.TotalMilliseconds;
            host.RunFrame();
            worstLaying = Math.Max(worstLaying, clock.Elapsed.TotalMilliseconds - start);
            frames++;
        }
        worst = Math.Max(worst, worstLaying);
        double build = clock.Elapsed.TotalMilliseconds;
        output.WriteLine($"stage on track {track}, first {frames} frames: {build:0.0} ms over {frames} frames ({manager.State}), worst frame {worst:0.00} ms " +
            $"(scene's first frame {first:0.00} ms, worst after it {worstLaying:0.00} ms), " +
            $"{host.World.Physics.GroundTriangleCount} ground triangles welded in {host.World.Physics.GroundBuilds} updates, {host.World.Physics.GroundBodiesBuilt} piece bodies built");

        host.RunFrames(120);
        const int steady = 600;
        long before = GC.GetAllocatedBytesForCurrentThread();
        clock.Restart();
        host.RunFrames(steady);
        clock.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        output.WriteLine($"stage frame with the track: {clock.Elapsed.TotalMilliseconds / steady:0.000} ms, {bytes / steady} bytes a frame");
    }

    private static GameHost NewHost(SceneRegistry scenes) => new(new HostBackends
    {
        Store = new MemoryKeyValueStore(),
        CatchBehaviourExceptions = false,
    }, scenes);
}
