using CubeRally.Stage;

namespace CubeRally.Hub.Booths;

/// <summary>
/// What a track booth's rows say and which may be chosen. The built-in tracks all can be; a booth of
/// tracks that may not exist yet (the player's own) says so on the row and refuses the choice.
/// </summary>
public interface ITrackRows
{
    /// <summary>The row's time label, from the saved best-time element of the track (null when the saved list has none).</summary>
    string BestTimeText(int trackIndex, string? savedBestTime);

    /// <summary>Whether the select button may start this track.</summary>
    bool CanSelect(int trackIndex);

    /// <summary>The row's name, as players count tracks.</summary>
    string RowName(int trackIndex);
}

/// <summary>The built-in tracks: every row can be chosen and shows its saved best time.</summary>
public sealed class BuiltInTrackRows : ITrackRows
{
    public const string NoTimeYet = "No time yet";

    public static readonly BuiltInTrackRows Instance = new();

    /// <summary>"Best Time " and the saved time; a missing or damaged element reads as no time yet.</summary>
    public string BestTimeText(int trackIndex, string? savedBestTime) =>
        StageTimer.ParseHundredths(savedBestTime) is null ? NoTimeYet : "Best Time " + savedBestTime;

    public bool CanSelect(int trackIndex) => true;

    public string RowName(int trackIndex) => "Track " + (trackIndex + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
}
