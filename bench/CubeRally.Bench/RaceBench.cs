using CubeRally.Autopilot;
using CubeRally.Tracks;

namespace CubeRally.Bench;

/// <summary>
/// One whole headless stage driven by the autopilot (intro, countdown, nine passages, result), on
/// track 0 and on the longest built-in track: wall time against the game time it covers. The goal
/// is a stage at least 50 times faster than real time.
/// </summary>
public static class RaceBench
{
    public const double Goal = 50;

    public static int Run(TextWriter output)
    {
        int longest = 0;
        for (int t = 1; t < BuiltInTrackCodes.Count; t++)
            if (TrackLayout.ForTrack(t).Length > TrackLayout.ForTrack(longest).Length) longest = t;

        // Warm up: JIT, mesh building and the built-in layouts, so the figures are of steady play.
        RaceSession.RunOne(0);

        int status = 0;
        foreach (int track in new[] { 0, longest })
        {
            var r = RaceSession.RunOne(track);
            double times = r.WallSeconds > 0 ? r.GameSeconds / r.WallSeconds : double.PositiveInfinity;
            output.WriteLine($"track {track,2} ({r.Length:0} units): {r.Outcome} {r.Time}, {r.GameSeconds:0.0} s game time in {r.WallSeconds:0.000} s wall = {times:0}x real time (goal {Goal:0}x)");
            if (!r.Finished)
            {
                output.WriteLine($"track {track} did not finish: the figure does not cover a whole stage");
                status = 1;
            }
            else if (times < Goal)
            {
                status = 1;
            }
        }
        return status;
    }
}
