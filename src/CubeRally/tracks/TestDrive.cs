namespace CubeRally.Tracks;

/// <summary>
/// A drive of the editor's working track: the stage lays <see cref="Code"/> in place of the slot's own code,
/// saves no time, pays no reward, and its ways out lead back to the editor. Set by the editor, cleared when
/// the editor or the hub opens again.
/// </summary>
public static class TestDrive
{
    /// <summary>The working code being driven; null when no test drive is under way.</summary>
    public static string? Code;

    /// <summary>The track index the stage runs under (a custom slot, for its scenery and picture).</summary>
    public static int TrackIndex = CustomTrackSlots.FirstIndex;

    public static bool Active => Code is not null;

    /// <summary>Whether the stage now open for <paramref name="trackIndex"/> is the test drive.</summary>
    public static bool Drives(int trackIndex) => Code is not null && trackIndex == TrackIndex;

    public static void End() => Code = null;

    internal static void ResetStatics()
    {
        Code = null;
        TrackIndex = CustomTrackSlots.FirstIndex;
    }
}
