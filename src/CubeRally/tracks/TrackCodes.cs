using CubeRally.Platform.Scene;
using CubeRally.Shell;

namespace CubeRally.Tracks;

/// <summary>
/// The catalogue of track codes, one per track index, looked up as the scene's one object of this type. The
/// built-in codes fill indexes 0 to 29; indexes 30 to 39 are the player's saved tracks, read when asked for.
/// </summary>
public sealed class TrackCodes : Behaviour
{
    /// <summary>The built-in codes, a fresh list for every catalogue object; read-only in play.</summary>
    public List<string> TrackCodeString = BuiltInTrackCodes.CreateList();

    /// <summary>The code for <paramref name="index"/>, or null when the catalogue has none.</summary>
    public string? CodeAt(int index)
    {
        if (TestDrive.Drives(index)) return TestDrive.Code;
        if (TrackCodeString is { } list && index >= 0 && index < list.Count) return list[index];
        return CustomTrackSlots.CodeAt(KeysManager.CustomTracks, index);
    }

    /// <summary>The code for <paramref name="index"/> without a scene: built-in, test drive or saved slot.</summary>
    public static string? Resolve(int index)
    {
        if (TestDrive.Drives(index)) return TestDrive.Code;
        if ((uint)index < (uint)BuiltInTrackCodes.Count) return BuiltInTrackCodes.All[index];
        return CustomTrackSlots.CodeAt(KeysManager.CustomTracks, index);
    }
}
