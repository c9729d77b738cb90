using CubeRally.Shell;
using CubeRally.Stage;

namespace CubeRally.Tracks;

/// <summary>What is in a slot of the player's tracks, as the editor's save shows it.</summary>
/// <param name="Code">The saved code, or null for an empty slot.</param>
/// <param name="BestTime">The slot's best time, or null when it has none yet.</param>
public readonly record struct SlotState(int TrackIndex, string? Code, string? BestTime, bool Completed)
{
    public bool Empty => Code is null;

    /// <summary>The player would lose something by saving a different track here.</summary>
    public bool NeedsConfirmation(string code) => Code is not null && Code != code;

    public string Label
    {
        get
        {
            string name = CustomTrackSlots.Name(TrackIndex);
            if (Code is null) return $"{name}: empty";
            int pieces = Code.Split('-').Length;
            return $"{name}: {pieces} {(pieces == 1 ? "piece" : "pieces")}, " + (BestTime is null ? "no time yet" : "best " + BestTime);
        }
    }
}

/// <summary>
/// Saving the editor's track into a slot: the code goes into the custom tracks list, and when the slot held a
/// different track its best time and completion are cleared (the old time was set on another road).
/// </summary>
public static class CustomTrackSave
{
    public static SlotState Slot(int trackIndex) => new(
        trackIndex,
        CustomTrackSlots.CodeAt(KeysManager.CustomTracks, trackIndex),
        StageTimer.ParseHundredths(DashList.ElementAt(KeysManager.BestTime, trackIndex)) is { } t && t < NoTime
            ? DashList.ElementAt(KeysManager.BestTime, trackIndex)
            : null,
        DashList.ElementAt(KeysManager.CompletedTracks, trackIndex) == "1");

    private static readonly long NoTime = StageTimer.ParseHundredths(KeysManager.NoTime)!.Value;

    /// <summary>
    /// Checks <paramref name="code"/> and saves it in slot <paramref name="trackIndex"/>; returns why it was refused,
    /// or null once saved. Nothing is written when the code fails the check.
    /// </summary>
    public static string? Save(KeysManager keys, int trackIndex, string? code)
    {
        if (!CustomTrackSlots.IsSlot(trackIndex)) return $"slot {trackIndex} is not one of the slots 30 to 39";
        if (TracksCheck.Refusal(code) is { } why) return why;
        string? before = CustomTrackSlots.CodeAt(KeysManager.CustomTracks, trackIndex);
        keys.SetCustomTracks(CustomTrackSlots.WithCode(KeysManager.CustomTracks, trackIndex, code!));
        if (before != code)
        {
            if (DashList.ElementAt(KeysManager.BestTime, trackIndex) is not (null or KeysManager.NoTime))
                keys.SetBestTime(DashList.WithElement(KeysManager.BestTime, trackIndex, KeysManager.NoTime, KeysManager.NoTime));
            if (DashList.ElementAt(KeysManager.CompletedTracks, trackIndex) is not (null or "0"))
                keys.SetStageComplete(DashList.WithElement(KeysManager.CompletedTracks, trackIndex, "0", "0"));
        }
        return null;
    }
}
