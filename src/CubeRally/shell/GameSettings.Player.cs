/*
 * Puts the player's command-line options over settings that already hold a value for each. Texts
 * are parsed here, and the first one that cannot be read writes a line naming its option and ends
 * the step. Ranges are left to Problem, which ApplyOverrides runs on the combined result
 * afterwards.
 */
using System.Globalization;

namespace CubeRally.Shell;

/// <summary>The command-line options of the player's own settings: window, display, race clock, keys.</summary>
public sealed partial record GameSettings
{
    /// <summary>
    /// On false the error line is already written and s may be partly changed; ApplyOverrides then
    /// returns null and drops it.
    /// </summary>
    private static bool ApplyPlayerOverrides(ref GameSettings s, SettingsOverrides o, TextWriter error)
    {
        if (!OnOff(o.Fullscreen, SettingsOverrides.FullscreenOption, error, out bool? fullscreen)) return false;
        if (!OnOff(o.VSync, SettingsOverrides.VSyncOption, error, out bool? vsync)) return false;
        if (!OnOff(o.RaceClock, SettingsOverrides.RaceClockOption, error, out bool? clock)) return false;
        if (fullscreen is { } f) s = s with { Fullscreen = f };
        if (vsync is { } v) s = s with { VSync = v };
        if (clock is { } c) s = s with { RaceClock = c };
        if (o.WindowSize is { } size)
        {
            if (!TryPair(size, 'x', out int w, out int h))
            {
                error.WriteLine($"{SettingsOverrides.WindowSizeOption} {size}: give WIDTHxHEIGHT in pixels, e.g. 1280x720.");
                return false;
            }
            s = s with { WindowWidth = w, WindowHeight = h };
        }
        if (o.WindowPosition is { } at)
        {
            if (!TryPair(at, ',', out int x, out int y))
            {
                error.WriteLine($"{SettingsOverrides.WindowPositionOption} {at}: give X,Y in desktop pixels, e.g. 100,50.");
                return false;
            }
            s = s with { WindowX = x, WindowY = y };
        }
        if (o.Bindings is { Count: > 0 } bindings)
        {
            // A record's "with" copy shares the same Keys object, so binding in place would also
            // change the settings the overrides started from.
            var keys = s.Keys.Clone();
            if (KeyBindingsText.ApplyOptions(keys, bindings, SettingsOverrides.BindOption) is { } problem)
            {
                error.WriteLine(problem + ".");
                return false;
            }
            s = s with { Keys = keys };
        }
        return true;
    }

    /// <summary>
    /// True with a null result means the option was not given, which keeps the loaded value apart
    /// from an explicit "off".
    /// </summary>
    private static bool OnOff(string? value, string option, TextWriter error, out bool? result)
    {
        result = null;
        if (value is null) return true;
        switch (value.Trim().ToLowerInvariant())
        {
            case "on": result = true; return true;
            case "off": result = false; return true;
            default:
                error.WriteLine($"{option} {value}: give on or off.");
                return false;
        }
    }

    /// <summary>
    /// "1280x720" gives 1280 and 720; "1280", "1x2x3" and numbers too big for an int fail. The sign
    /// is allowed for positions such as "-100,50".
    /// </summary>
    private static bool TryPair(string text, char separator, out int a, out int b)
    {
        a = b = 0;
        var parts = text.Split(separator);
        return parts.Length == 2
            && int.TryParse(parts[0].Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out a)
            && int.TryParse(parts[1].Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out b);
    }
}
