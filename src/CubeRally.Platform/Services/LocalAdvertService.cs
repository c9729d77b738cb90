using CubeRally.Platform.Scene;

namespace CubeRally.Platform.Services;

/// <summary>
/// The game's own rewarded-video service. It behaves as a networked one would: a load answers after
/// a while and sometimes finds nothing to show, a shown advert covers the screen for a few seconds
/// and reports impression, click, validation, close and screen teardown. Everything runs on the
/// game thread; callbacks are queued and handed out from <see cref="Pump"/>.
/// </summary>
public sealed class LocalAdvertService : IAdvertService
{
    public const string NoFillError = "No fill";
    public const string NotStartedError = "Advertising service not started";
    public const string NotRegisteredError = "Advert not registered with a scene object";
    public const string NoPlacementError = "No placement identifier given";
    public const string AlreadyUsedError = "Advert already shown; create a new one";

    private readonly List<LocalRewardedAdvert> _adverts = new();
    private readonly Random _random;

    public LocalAdvertService(LocalAdvertOptions? options = null)
    {
        Options = options ?? new LocalAdvertOptions();
        _random = Options.Seed is { } seed ? new Random(seed) : new Random();
    }

    public LocalAdvertOptions Options { get; }
    public bool IsStarted { get; private set; }

    /// <summary>Adverts created and not yet released.</summary>
    public int LiveAdvertCount => _adverts.Count;

    public void Start() => IsStarted = true;

    public IRewardedAdvert CreateRewardedAdvert(string placementId)
    {
        var advert = new LocalRewardedAdvert(this, placementId ?? "");
        _adverts.Add(advert);
        return advert;
    }

    public void Pump(float deltaTime)
    {
        // Callbacks may create adverts (appended, pumped from the next frame) or dispose them.
        int count = _adverts.Count;
        for (int i = 0; i < count && i < _adverts.Count; i++) _adverts[i].Pump(deltaTime);
        _adverts.RemoveAll(static a => a.Released);
    }

    internal bool DrawFill()
    {
        float rate = Math.Clamp(Options.FillRate, 0f, 1f);
        return rate >= 1f || (rate > 0f && _random.NextDouble() < rate);
    }
}
