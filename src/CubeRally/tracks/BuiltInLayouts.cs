namespace CubeRally.Tracks;

/// <summary>
/// Layouts of the tracks, worked out once on first use: the built-in ones by index (they never change), the
/// player's own by code, since a slot's code changes when the player saves over it.
/// </summary>
internal static class BuiltInLayouts
{
    private static readonly TrackLayout?[] Cache = new TrackLayout?[BuiltInTrackCodes.Count];
    private static readonly Dictionary<string, TrackLayout> ByCode = new();
    private static readonly object Gate = new();

    /// <summary>A few slots' worth; a long editing session must not keep every code it ever drove.</summary>
    private const int MaxByCode = 24;

    /// <summary>The layout of track <paramref name="trackIndex"/>; an index without a code gives an empty layout.</summary>
    public static TrackLayout Get(int trackIndex)
    {
        if ((uint)trackIndex < (uint)BuiltInTrackCodes.Count)
        {
            lock (Gate)
            {
                return Cache[trackIndex] ??= TrackLayout.FromCode(BuiltInTrackCodes.All[trackIndex]);
            }
        }
        return TrackCodes.Resolve(trackIndex) is { } code ? ForCode(code) : TrackLayout.FromPieces(Array.Empty<int>(), PieceCatalogue.Kinds);
    }

    public static TrackLayout ForCode(string code)
    {
        lock (Gate)
        {
            if (ByCode.TryGetValue(code, out var known)) return known;
            if (ByCode.Count >= MaxByCode) ByCode.Clear();
            return ByCode[code] = TrackLayout.FromCode(code);
        }
    }
}
