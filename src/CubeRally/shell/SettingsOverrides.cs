/*
 * Pairs the option names of the command line with the values given for one run. The properties can
 * be set only while the record is created, and they hold what they are given without checking
 * range or spelling. Record equality compares Bindings by reference, so two records with equal
 * entries in separate lists are not equal.
 */
namespace CubeRally.Shell;

/// <summary>Settings given on the command line for one run; a null value leaves the file's value.</summary>
public sealed record SettingsOverrides
{
    public const string AdvertLoadSecondsOption = "--advert-load-seconds";
    public const string AdvertFillRateOption = "--advert-fill-rate";
    public const string AdvertPlacementOption = "--advert-placement";
    public const string AdvertSecondsOption = "--advert-seconds";
    public const string AdvertClosableSecondsOption = "--advert-closable-seconds";
    public const string AnalyticsOption = "--analytics";
    public const string VolumeOption = "--volume";
    public const string FullscreenOption = "--fullscreen";
    public const string VSyncOption = "--vsync";
    public const string RaceClockOption = "--race-clock";
    public const string WindowSizeOption = "--window-size";
    public const string WindowPositionOption = "--window-position";
    public const string BindOption = "--bind";
    public const string ClockOption = "--clock";

    public float? AdvertLoadSeconds { get; init; }
    public float? AdvertFillRate { get; init; }
    public string? AdvertPlacement { get; init; }
    public float? AdvertSeconds { get; init; }
    public float? AdvertClosableSeconds { get; init; }
    /// <summary>
    /// Null and 0 differ: 0 is a given value that silences the run, null means the option was
    /// absent.
    /// </summary>
    public float? Volume { get; init; }

    /// <summary>"HH:MM".</summary>
    public string? Clock { get; init; }

    /// <summary>"on" or "off".</summary>
    public string? Analytics { get; init; }

    /// <summary>"on" or "off" each.</summary>
    public string? Fullscreen { get; init; }
    /// <summary>
    /// Kept as text, so a word other than "on" or "off" also fits here and has to be handled by
    /// whoever reads it.
    /// </summary>
    public string? VSync { get; init; }
    public string? RaceClock { get; init; }

    /// <summary>"WIDTHxHEIGHT" and "X,Y".</summary>
    public string? WindowSize { get; init; }
    public string? WindowPosition { get; init; }

    /// <summary>Each "action=key[,key]".</summary>
    public IReadOnlyList<string>? Bindings { get; init; }
}
