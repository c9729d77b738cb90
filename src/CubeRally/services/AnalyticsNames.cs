using System.Globalization;

namespace CubeRally.Services;

/// <summary>
/// Every event name the game logs, in one place. Reports match these names exactly, so they stay as
/// written, the spelling of "Baught" and the digit "1" after the index included.
/// </summary>
public static class AnalyticsNames
{
    public const string Format1 = "Format_1";
    public const string Format2 = "Format_2";
    public const string Format3 = "Format_3";

    /// <summary>The player starts watching an advert in the hub's store booth.</summary>
    public const string MenuReward = "Menu Reward";

    /// <summary>The player takes the advert reward on the stage's result panel.</summary>
    public const string StageReward = "Stage Reward";

    /// <summary>The player takes the fixed reward on the stage's result panel.</summary>
    public const string NormalReward = "Normal Reward";

    /// <summary>A car bought in the garage.</summary>
    public static string CarBought(int carIndex) => "Car " + carIndex.ToString(CultureInfo.InvariantCulture) + "1" + " Baught";

    /// <summary>A run won on a track.</summary>
    public static string TrackWon(int trackIndex) => "Track " + trackIndex.ToString(CultureInfo.InvariantCulture) + "1" + " Won";
}
