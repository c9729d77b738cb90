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
            if (Refusal(layout) is { } why)
            {
                error.WriteLine(why);
                return 1;
            }
            return 0;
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
    /// Why a track code may not be saved or driven, in words for the player ("piece 12 overlaps piece 3"); null
    /// when it passes. Every token must be a piece number and no two pieces may run through each other; open and
    /// closed tracks both pass. The editor's save and test drive ask this, as the command line's check does.
    /// </summary>
    public static string? Refusal(string? code)
    {
        if (string.IsNullOrEmpty(code)) return "the track has no pieces yet: lay at least one";
        return Refusal(TrackLayout.FromCode(code));
    }

    public static string? Refusal(TrackLayout layout)
    {
        if (layout.Error is { } bad) return $"bad track code: {bad.Message}";
        if (layout.Pieces.Count == 0) return "the track has no pieces yet: lay at least one";
        if (layout.Overlaps.Count > 0)
        {
            var o = layout.Overlaps[0];
            return $"piece {o.Second + 1} overlaps piece {o.First + 1}";
        }
        return null;
    }

    /// <summary>
    /// What stops track <paramref name="trackIndex"/> from building in full, said for a developer opening it
    /// straight from the command line; null when it builds. <paramref name="customTracks"/> is the saved list of
    /// the player's tracks, for indexes 30 to 39.
    /// </summary>
    public static string? ProblemWith(int trackIndex, string? customTracks = null)
    {
        if (CustomTrackSlots.IsSlot(trackIndex))
        {
            string? saved = CustomTrackSlots.CodeAt(customTracks, trackIndex);
            if (saved is null)
                return $"track {trackIndex} has no code: slot {trackIndex} holds no track yet (build one in the editor and save it there)";
            return Refusal(saved) is { } why ? $"track {trackIndex}: {why}" : null;
        }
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
