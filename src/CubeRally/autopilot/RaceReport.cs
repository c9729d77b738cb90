using System.Globalization;
using CubeRally.Tracks;

namespace CubeRally.Autopilot;

/// <summary>
/// Runs whole stages headless with the autopilot at the wheel (intro, countdown, nine passages,
/// result), each from a fresh save, and prints how they went.
/// </summary>
public static class RaceReport
{
    /// <summary>Game seconds a stage may take before the run counts as not finished.</summary>
    public const double TimeLimit = 400;

    /// <summary>0 when every run asked for finished; 1 when one did not, or for a track without a code (said on <paramref name="error"/>).</summary>
    public static int Run(int? track, bool all, TextWriter output, TextWriter error)
    {
        if (!all)
        {
            int t = track ?? 0;
            if (t < 0 || t >= BuiltInTrackCodes.Count)
            {
                error.WriteLine($"track {t} has no built-in code: tracks with codes run from 0 to {BuiltInTrackCodes.Count - 1}.");
                return 1;
            }
            var r = RunWithoutCollections(t);
            output.WriteLine(r.Finished
                ? $"track {t}: {r.Outcome} in {r.Time} ({Seconds(r.GameSeconds)} s of game time, {r.Passages} passages, {r.Falls} falls, {Speedup(r)}x real time)"
                : $"track {t}: {r.Outcome}: {r.Passages} of 9 passages in {Seconds(r.GameSeconds)} s of game time, {r.Falls} falls");
            if (r.Errors > 0) error.WriteLine($"track {t}: the game reported {r.Errors} errors during the run");
            return r.Finished ? 0 : 1;
        }

        output.WriteLine("track  pieces  shape           length  time      result          falls  game s  wall s  errors");
        int unfinished = 0;
        for (int t = 0; t < BuiltInTrackCodes.Count; t++)
        {
            var r = RunWithoutCollections(t);
            if (!r.Finished) unfinished++;
            output.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0,5}  {1,6}  {2,-14}  {3,6:0}  {4,-8}  {5,-14}  {6,5}  {7,6:0.0}  {8,6:0.00}  {9,6}",
                t, r.Pieces, r.Circuit ? "circuit" : "point to point", r.Length, r.Finished ? r.Time : "-", r.Outcome, r.Falls, r.GameSeconds, r.WallSeconds, r.Errors));
        }
        output.WriteLine(unfinished == 0 ? "every track finished" : $"{unfinished} tracks not finished");
        return unfinished == 0 ? 0 : 1;
    }

    /// <summary>Heap a stage is given before the collector may run: more than a whole stage makes, laying the track included.</summary>
    private const long StageHeap = 32L << 20;

    /// <summary>
    /// One stage with the collector held off: a process that lives for a race would only pause to
    /// collect garbage it is about to leave behind anyway. If the stage makes more than its heap the
    /// collector runs as usual.
    /// </summary>
    private static RaceResult RunWithoutCollections(int track)
    {
        bool held = false;
        try
        {
            held = GC.TryStartNoGCRegion(StageHeap);
        }
        catch (InvalidOperationException)
        {
            // Already held (a caller's own region): run as it is.
        }
        try
        {
            return RaceSession.RunOne(track);
        }
        finally
        {
            if (held && System.Runtime.GCSettings.LatencyMode == System.Runtime.GCLatencyMode.NoGCRegion) LetCollectorGo();
        }
    }

    private static void LetCollectorGo()
    {
        try
        {
            GC.EndNoGCRegion();
        }
        catch (InvalidOperationException)
        {
            // The stage made more than its heap and the collector already ran: nothing is held.
        }
    }

    private static string Seconds(double s) => s.ToString("0.0", CultureInfo.InvariantCulture);

    private static string Speedup(RaceResult r) =>
        (r.WallSeconds > 0 ? r.GameSeconds / r.WallSeconds : 0).ToString("0", CultureInfo.InvariantCulture);
}
