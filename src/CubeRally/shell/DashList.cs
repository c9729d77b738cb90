namespace CubeRally.Shell;

/// <summary>
/// Saved lists are fields joined by "-". Writers split, replace one element and join again;
/// these helpers do that without throwing on a list that is shorter than the index asks for.
/// </summary>
public static class DashList
{
    public const char Separator = '-';

    /// <summary>Element <paramref name="index"/>, or null when the list has no such element.</summary>
    public static string? ElementAt(string? list, int index)
    {
        if (list is null || index < 0) return null;
        int start = 0;
        for (int i = 0; i < index; i++)
        {
            int dash = list.IndexOf(Separator, start);
            if (dash < 0) return null;
            start = dash + 1;
        }
        int end = list.IndexOf(Separator, start);
        return end < 0 ? list[start..] : list[start..end];
    }

    /// <summary>
    /// The list with element <paramref name="index"/> replaced. A list too short for the index is
    /// first padded with <paramref name="filler"/>, so a damaged save heals instead of failing.
    /// </summary>
    public static string WithElement(string? list, int index, string value, string filler)
    {
        if (index < 0) return list ?? "";
        var parts = new List<string>((list ?? "").Split(Separator));
        while (parts.Count <= index) parts.Add(filler);
        parts[index] = value;
        return string.Join(Separator, parts);
    }
}
