namespace CubeRally.Tracks;

/// <summary>Layouts of the built-in tracks, worked out once on first use (they never change).</summary>
internal static class BuiltInLayouts
{
    private static readonly TrackLayout?[] Cache = new TrackLayout?[BuiltInTrackCodes.Count];
    private static readonly object Gate = new();

    /// <summary>The layout of built-in track <paramref name="trackIndex"/>; an index without a code gives an empty layout.</summary>
    public static TrackLayout Get(int trackIndex)
    {
        if ((uint)trackIndex >= (uint)BuiltInTrackCodes.Count) return TrackLayout.FromPieces(Array.Empty<int>(), PieceCatalogue.Kinds);
        lock (Gate)
        {
            return Cache[trackIndex] ??= TrackLayout.FromCode(BuiltInTrackCodes.All[trackIndex]);
        }
    }
}
