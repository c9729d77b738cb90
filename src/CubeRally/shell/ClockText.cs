using System.Globalization;
using CubeRally.Platform.Time;

namespace CubeRally.Shell;

/// <summary>A time of day written as HH:MM (the clock setting), and the wall clock it stands for.</summary>
public static class ClockText
{
    public static bool TryParse(string? text, out int hour, out int minute)
    {
        hour = minute = 0;
        if (text is null) return false;
        var parts = text.Trim().Split(':');
        return parts.Length == 2 && parts[0].Length is 1 or 2 && parts[1].Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out hour)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out minute)
            && hour is >= 0 and <= 23 && minute is >= 0 and <= 59;
    }

    /// <summary>A fixed clock at the given time, or the computer's own for an empty text.</summary>
    public static IWorldClock WorldClock(string text) =>
        TryParse(text, out int hour, out _) ? new FixedWorldClock(hour) : new SystemWorldClock();
}
