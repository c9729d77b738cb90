namespace CubeRally.Platform.Services;

/// <summary>How the local advert service behaves; the game fills it from its settings.</summary>
public sealed class LocalAdvertOptions
{
    /// <summary>Seconds a load takes before it answers.</summary>
    public float LoadSeconds { get; init; } = 1.5f;

    /// <summary>Share of loads that find an advert, 0 to 1; the rest fail with "No fill".</summary>
    public float FillRate { get; init; } = 0.9f;

    /// <summary>Length of the advert; watching to the end validates the reward.</summary>
    public float AdvertSeconds { get; init; } = 5f;

    /// <summary>Seconds into the advert after which the close button appears.</summary>
    public float ClosableAfterSeconds { get; init; } = 5f;

    /// <summary>Seed for the fill decisions; none gives a different run each time.</summary>
    public int? Seed { get; init; }
}
