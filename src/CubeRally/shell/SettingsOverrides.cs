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

    public float? AdvertLoadSeconds { get; init; }
    public float? AdvertFillRate { get; init; }
    public string? AdvertPlacement { get; init; }
    public float? AdvertSeconds { get; init; }
    public float? AdvertClosableSeconds { get; init; }
    public float? Volume { get; init; }

    /// <summary>"on" or "off".</summary>
    public string? Analytics { get; init; }
}
