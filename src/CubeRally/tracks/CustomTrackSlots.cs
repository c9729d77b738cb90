namespace CubeRally.Tracks;

/// <summary>
/// The player's own tracks: ten slots, track indexes 30 to 39, saved as one list of ten codes. Codes are
/// themselves dash lists, so the slots are joined by ";"; an empty field is an empty slot.
/// </summary>
public static class CustomTrackSlots
{
    public const int FirstIndex = 30;
    public const int Count = 10;
    public const char Separator = ';';

    /// <summary>Ten empty slots.</summary>
    public static readonly string EmptyList = new(Separator, Count - 1);

    public static bool IsSlot(int trackIndex) => trackIndex >= FirstIndex && trackIndex < FirstIndex + Count;

    /// <summary>"My track 1" for slot 30: what the player sees the slot called, in the editor and in the booth.</summary>
    public static string Name(int trackIndex) =>
        "My track " + (trackIndex - FirstIndex + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The code saved in slot <paramref name="trackIndex"/>, or null when the slot is empty or not a slot.</summary>
    public static string? CodeAt(string? list, int trackIndex)
    {
        if (!IsSlot(trackIndex) || string.IsNullOrEmpty(list)) return null;
        string[] fields = list.Split(Separator);
        int k = trackIndex - FirstIndex;
        return k < fields.Length && fields[k].Length > 0 ? fields[k] : null;
    }

    /// <summary>The list with slot <paramref name="trackIndex"/> holding <paramref name="code"/> ("" empties it); the rest kept.</summary>
    public static string WithCode(string? list, int trackIndex, string code)
    {
        var fields = Fields(Repair(list));
        if (IsSlot(trackIndex)) fields[trackIndex - FirstIndex] = code;
        return string.Join(Separator, fields);
    }

    /// <summary>
    /// A saved list as the game can use it: exactly ten fields, each empty or a code that reads in full. A field
    /// that cannot be read (hand edits, an older build) becomes an empty slot; the readable ones stay where they are.
    /// </summary>
    public static string Repair(string? stored) => string.Join(Separator, Fields(stored));

    /// <summary>Whether <paramref name="stored"/> is already in the form <see cref="Repair"/> gives.</summary>
    public static bool IsSound(string? stored) => stored is not null && Repair(stored) == stored;

    private static string[] Fields(string? stored)
    {
        var fields = new string[Count];
        string[] read = string.IsNullOrEmpty(stored) ? Array.Empty<string>() : stored.Split(Separator);
        for (int k = 0; k < Count; k++)
        {
            string field = k < read.Length ? read[k].Trim() : "";
            fields[k] = field.Length > 0 && TrackCodeParser.Parse(field, PieceCatalogue.Count).Ok ? field : "";
        }
        return fields;
    }
}
