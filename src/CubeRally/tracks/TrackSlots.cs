namespace CubeRally.Tracks;

/// <summary>
/// The forty track indexes the saved lists have slots for, and which of them hold a track to drive: the built-in
/// catalogue fills 0 to 29, the player's saved tracks fill what they can of 30 to 39. A slot without a code has no
/// road at all.
/// </summary>
public static class TrackSlots
{
    public const int Count = 40;

    /// <summary>
    /// True when slot <paramref name="index"/> holds a track: the one question to ask before opening a stage on it.
    /// <paramref name="customTracks"/> is the saved list of the player's tracks (see <see cref="CustomTrackSlots"/>).
    /// </summary>
    public static bool HasTrack(int index, string? customTracks)
    {
        if (index >= 0 && index < BuiltInTrackCodes.Count) return !string.IsNullOrWhiteSpace(BuiltInTrackCodes.All[index]);
        return CustomTrackSlots.CodeAt(customTracks, index) is not null;
    }
}
