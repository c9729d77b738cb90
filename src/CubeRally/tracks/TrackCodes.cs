using CubeRally.Platform.Scene;

namespace CubeRally.Tracks;

/// <summary>The catalogue of track codes, one per track index, looked up as the scene's one object of this type.</summary>
public sealed class TrackCodes : Behaviour
{
    /// <summary>The built-in codes, a fresh list for every catalogue object; read-only in play.</summary>
    public List<string> TrackCodeString = BuiltInTrackCodes.CreateList();

    /// <summary>The code for <paramref name="index"/>, or null when the catalogue has none.</summary>
    public string? CodeAt(int index) =>
        TrackCodeString is { } list && index >= 0 && index < list.Count ? list[index] : null;
}
