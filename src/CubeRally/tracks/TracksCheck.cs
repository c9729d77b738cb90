using System.Globalization;
using System.Text;

namespace CubeRally.Tracks;

/// <summary>
/// The tracks check: lays codes without a scene and reports, for each, its pieces, length, whether it closes into
/// a circuit and where pieces overlap. With no code it checks the whole catalogue.
/// </summary>
public static class TracksCheck
{
    /// <summary>
    /// Checks <paramref name="code"/>, or every built-in code when it is null. Exit code 0 when every code checked
    /// reads in full and lays without overlap, 1 otherwise; a bad token is named, with its position, on
    /// <paramref name="error"/>.
    /// </summary>
    public static int Run(string? code, TextWriter output, TextWriter error)
    {
        if (code is not null)
        {
            var layout = TrackLayout.FromCode(code);
            output.WriteLine(Describe("code", layout));
            if (layout.Error is { } bad)
            {
                error.WriteLine($"bad track code: {bad.Message}; building stops there with {Pieces(layout.Pieces.Count)} laid");
                return 1;
            }
            return layout.Overlaps.Count == 0 ? 0 : 1;
        }

        int failed = 0, closed = 0;
        var open = new List<int>();
        for (int i = 0; i < BuiltInTrackCodes.Count; i++)
        {
            var layout = TrackLayout.ForTrack(i);
            output.WriteLine(Describe(string.Create(CultureInfo.InvariantCulture, $"track {i,2}"), layout));
            if (layout.Error is { } bad) error.WriteLine($"track {i}: bad track code: {bad.Message}");
            if (!layout.Ok) failed++;
            if (layout.Closed) closed++;
            else open.Add(i);
        }
        output.WriteLine($"{BuiltInTrackCodes.Count} tracks: {closed} circuits, {BuiltInTrackCodes.Count - closed} point to point" +
            (open.Count > 0 ? $" ({string.Join(", ", open)})" : "") + ", " +
            (failed == 0 ? "no overlaps" : $"{failed} with problems"));
        return failed == 0 ? 0 : 1;
    }

    /// <summary>
    /// What stops built-in track <paramref name="trackIndex"/> from building in full, said for a developer opening
    /// it straight from the command line; null when it builds.
    /// </summary>
    public static string? ProblemWith(int trackIndex)
    {
        if ((uint)trackIndex >= (uint)BuiltInTrackCodes.Count)
            return $"track {trackIndex} has no code (the catalogue holds tracks 0 to {BuiltInTrackCodes.Count - 1}): the stage opens without a track";
        var layout = TrackLayout.ForTrack(trackIndex);
        return layout.Error is { } bad
            ? $"track {trackIndex}: bad track code: {bad.Message}; building stops there with {Pieces(layout.Pieces.Count)} laid"
            : null;
    }

    private static string Pieces(int count) => count == 1 ? "1 piece" : $"{count} pieces";

    /// <summary>One line: pieces, length, closed yes/no, overlaps (pairs of piece positions, counted from 1).</summary>
    public static string Describe(string label, TrackLayout layout)
    {
        var overlaps = new StringBuilder();
        foreach (var o in layout.Overlaps)
        {
            if (overlaps.Length > 0) overlaps.Append(", ");
            overlaps.Append(CultureInfo.InvariantCulture, $"{o.First + 1}/{o.Second + 1}");
        }
        return string.Create(CultureInfo.InvariantCulture,
            $"{label}: pieces {layout.Pieces.Count,2}, length {layout.Length,6:F1}, closed {(layout.Closed ? "yes" : "no ")}, overlaps {(overlaps.Length == 0 ? "none" : overlaps.ToString())}");
    }
}
