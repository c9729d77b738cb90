using System.Globalization;
using CubeRally.Content.Cars;
using CubeRally.Shell;

namespace CubeRally.Car;

/// <summary>
/// The paint a player bought, kept in the saved colour list (one colour number per car model) and
/// put back on the model's two shared materials whenever a car is made, so the car driven after a
/// restart, or on a stage, wears the colours paid for.
/// </summary>
public static class CarPaint
{
    /// <summary>
    /// The saved colour number of car <paramref name="car"/>; 0 (the authored pair) when the list is
    /// short or the element is not a colour number, as an edited or older save may hold.
    /// </summary>
    public static int SavedNumber(int car)
    {
        var element = DashList.ElementAt(KeysManager.CarColor, car);
        if (!int.TryParse(element, NumberStyles.None, CultureInfo.InvariantCulture, out int number)) return 0;
        return number < CarColors.PerCar ? number : 0;
    }

    /// <summary>
    /// The colour list with car <paramref name="car"/> set to <paramref name="colorNumber"/>; a short
    /// list is padded with "0" and damaged elements before it are mended to "0" on the way.
    /// </summary>
    public static string WithNumber(string? list, int car, int colorNumber)
    {
        // Never shorter than one entry per car; a longer list keeps its length, as list writers do.
        int count = Math.Max(Math.Max(CarTemplates.Count, car + 1), Count(list));
        var parts = new string[count];
        for (int i = 0; i < count; i++)
        {
            var element = DashList.ElementAt(list, i);
            bool valid = int.TryParse(element, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n < CarColors.PerCar;
            parts[i] = valid ? element! : "0";
        }
        parts[car] = colorNumber.ToString(CultureInfo.InvariantCulture);
        return string.Join(DashList.Separator, parts);
    }

    private static int Count(string? list)
    {
        if (string.IsNullOrEmpty(list)) return 0;
        int n = 1;
        for (int i = 0; i < list.Length; i++) if (list[i] == DashList.Separator) n++;
        return n;
    }

    /// <summary>Paints car <paramref name="car"/>'s shared materials with its saved pair.</summary>
    public static void ApplySaved(int car)
    {
        if (car < 0 || car >= CarTemplates.Count) return;
        if (!CarColors.TryParse(CarColors.Pair(car, SavedNumber(car)), out var first, out var second)) return;
        CarTemplates.FirstPaint(car).Color = first;
        CarTemplates.SecondPaint(car).Color = second;
    }
}
