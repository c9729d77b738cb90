using CubeRally.Shell;
using CubeRally.Tracks;

namespace CubeRally.Hub.Booths;

/// <summary>
/// The rows of the player's own tracks (slots 30 to 39): a saved track shows its best time and may be raced; an
/// empty slot says where a track comes from and cannot be chosen.
/// </summary>
public sealed class CustomTrackRows : ITrackRows
{
    public const string EmptyText = "Empty: build it in the editor";

    public static readonly CustomTrackRows Instance = new();

    public string BestTimeText(int trackIndex, string? savedBestTime) =>
        CanSelect(trackIndex) ? BuiltInTrackRows.Instance.BestTimeText(trackIndex, savedBestTime) : EmptyText;

    public bool CanSelect(int trackIndex) => TrackSlots.HasTrack(trackIndex, KeysManager.CustomTracks);

    public string RowName(int trackIndex) => CustomTrackSlots.Name(trackIndex);
}
