namespace CubeRally.Tracks;

/// <summary>
/// The forty track indexes the saved lists have slots for, and which of them hold a track to drive.
/// Today only the built-in catalogue fills slots; a slot without a code has no road at all.
/// </summary>
public static class TrackSlots
{
    public const int Count = 40;

    /// <summary>True when slot <paramref name="index"/> holds a track: the one question to ask before opening a stage on it.</summary>
    public static bool HasTrack(int index) =>
        index >= 0 && index < BuiltInTrackCodes.Count && !string.IsNullOrWhiteSpace(BuiltInTrackCodes.All[index]);
}
