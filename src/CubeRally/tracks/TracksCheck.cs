using System.Globalization;

namespace CubeRally.Tracks;

/// <summary>
/// The tracks check: lays codes without a scene and reports, for each, its pieces, length, whether it closes into
/// a circuit and where pieces overlap. With no code it checks the whole catalogue.
/// </summary>
public static class TracksCheck
{
    /// <summary>Exit code 0 when every code checked builds without overlap, 1 otherwise.</summary>
    public static int Run(string? code, TextWriter output)
    {
        if (code is not null)
        {
            var layout = TrackLayout.FromCode(code);
            output.WriteLine(Describe("code", layout));
            if (layout.Error is { } error)
            {
                output.WriteLine($"bad code: {error.Message}; building stops there with {layout.Pieces.Count} pieces laid");
                return 1;
            }
            return layout.Overlaps.Count == 0 ? 0 : 1;
        }

        int failed = 0, closed = 0;
        for (int i = 0; i < BuiltInTrackCodes.Count; i++)
        {
            var layout = TrackLayout.ForTrack(i);
            output.WriteLine(Describe($"track {i,2}", layout));
            if (layout.Error is { } error) output.WriteLine($"  bad code: {error.Message}");
            if (!layout.Ok) failed++;
            if (layout.Closed) closed++;
        }
        output.WriteLine($"{BuiltInTrackCodes.Count} tracks: {closed} circuits, {BuiltInTrackCodes.Count - closed} point to point, " +
            (failed == 0 ? "no overlaps" : $"{failed} with problems"));
        return failed == 0 ? 0 : 1;
    }

    /// <summary>One line: pieces, length, closed yes/no, overlaps (pairs of piece positions, counted from 1).</summary>
    public static string Describe(string label, TrackLayout layout)
    {
        string overlaps = layout.Overlaps.Count == 0
            ? "none"
            : string.Join(", ", layout.Overlaps.Select(o => $"{o.First + 1}/{o.Second + 1}"));
        return string.Create(CultureInfo.InvariantCulture,
            $"{label}: pieces {layout.Pieces.Count,2}, length {layout.Length,6:F1}, closed {(layout.Closed ? "yes" : "no ")}, overlaps {overlaps}");
    }
}
