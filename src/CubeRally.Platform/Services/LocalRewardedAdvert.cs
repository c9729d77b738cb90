using CubeRally.Platform.Input;
using CubeRally.Platform.Scene;

namespace CubeRally.Platform.Services;

/// <summary>One advert of the local service, from its load to its screen going away.</summary>
internal sealed class LocalRewardedAdvert : IRewardedAdvert
{
    private enum Event : byte
    {
        Loaded,
        FailedToLoad,
        Impression,
        Clicked,
        Validated,
        NotValidated,
        Closed,
        ScreenDestroyed,
    }

    private readonly LocalAdvertService _service;
    private readonly Event[] _queue = new Event[16];
    private int _queued;
    private int _next;
    private string _failure = "";
    private GameObject? _owner;
    private AdvertOverlay? _overlay;
    private float _loadLeft;
    private bool _validated;
    private bool _clicked;
    private bool _closeAsked;

    public LocalRewardedAdvert(LocalAdvertService service, string placementId)
    {
        _service = service;
        PlacementId = placementId;
    }

    public string PlacementId { get; }
    public AdvertState State { get; private set; } = AdvertState.Created;

    /// <summary>Nothing more will happen to it; the service forgets it.</summary>
    internal bool Released { get; private set; }

    public Action? Loaded { get; set; }
    public Action<string>? FailedToLoad { get; set; }
    public Action? ImpressionLogged { get; set; }
    public Action? Clicked { get; set; }
    public Action? RewardValidated { get; set; }
    public Action? RewardNotValidated { get; set; }
    public Action? Closed { get; set; }
    public Action? ScreenDestroyed { get; set; }

    /// <summary>Seconds the shown advert has played.</summary>
    internal float Watched { get; private set; }

    internal float ClosableAfterSeconds => Math.Max(0f, _service.Options.ClosableAfterSeconds);
    internal bool MayClose => Watched >= ClosableAfterSeconds;
    internal bool WasClicked => _clicked;
    internal float AdvertSeconds => Math.Max(0.1f, _service.Options.AdvertSeconds);

    public void Register(GameObject owner)
    {
        if (State == AdvertState.Disposed) return;
        _owner = owner;
    }

    public void Load()
    {
        switch (State)
        {
            case AdvertState.Created:
            case AdvertState.FailedToLoad:
                break;
            case AdvertState.Closed:
                Fail(LocalAdvertService.AlreadyUsedError);
                return;
            default:
                // Already loading, loaded, showing or released: a second load changes nothing.
                return;
        }
        if (!_service.IsStarted) { Fail(LocalAdvertService.NotStartedError); return; }
        if (string.IsNullOrWhiteSpace(PlacementId)) { Fail(LocalAdvertService.NoPlacementError); return; }
        if (_owner is null) { Fail(LocalAdvertService.NotRegisteredError); return; }
        State = AdvertState.Loading;
        _loadLeft = Math.Max(0f, _service.Options.LoadSeconds);
    }

    public void Show()
    {
        if (State != AdvertState.Loaded || _owner is null || _owner.IsRemoved) return;
        State = AdvertState.Showing;
        Watched = 0f;
        _overlay = new AdvertOverlay(this);
        _owner.World.AddOverlay(_overlay);
        Enqueue(Event.Impression);
    }

    public void Dispose()
    {
        if (State == AdvertState.Disposed) return;
        bool screenUp = _overlay is not null;
        TakeDownScreen();
        State = AdvertState.Disposed;
        // A screen torn down by the dispose still reports going away; nothing else follows a dispose
        // (queued callbacks other than that one are skipped when they come up).
        if (screenUp) Enqueue(Event.ScreenDestroyed);
        if (_queued == 0) Released = true;
    }

    /// <summary>A press on the shown advert: the close button once it may close, else a click on the advert.</summary>
    internal void Press(float x, float y)
    {
        if (State != AdvertState.Showing || _owner is null) return;
        var input = _owner.World.Input;
        if (MayClose && AdvertOverlay.CloseButton(input.ScreenWidth, input.ScreenHeight).Contains(new System.Numerics.Vector2(x, y)))
        {
            _closeAsked = true;
            return;
        }
        if (_clicked) return;
        _clicked = true;
        Enqueue(Event.Clicked);
    }

    internal void Pump(float dt)
    {
        if (_owner is not null && _owner.IsRemoved)
        {
            // Its scene is gone: nobody is left to call back.
            Dispose();
            _queued = 0;
            _next = 0;
            Released = true;
            return;
        }
        if (State == AdvertState.Loading)
        {
            _loadLeft -= dt;
            if (_loadLeft <= 0f)
            {
                if (_service.DrawFill()) { State = AdvertState.Loaded; Enqueue(Event.Loaded); }
                else Fail(LocalAdvertService.NoFillError);
            }
        }
        else if (State == AdvertState.Showing)
        {
            PlayShown(dt);
        }
        Deliver();
        if (State == AdvertState.Disposed && _queued == 0) Released = true;
    }

    private void PlayShown(float dt)
    {
        Watched += dt;
        if (!_validated && Watched >= AdvertSeconds)
        {
            _validated = true;
            Enqueue(Event.Validated);
        }
        if (MayClose && _owner is not null)
        {
            var input = _owner.World.Input;
            if (input.RawKeyDown(Key.Enter) || input.RawKeyDown(Key.KeypadEnter) || input.RawKeyDown(Key.Escape)
                || input.RawPadDown(PadButton.A) || input.RawPadDown(PadButton.Start)) _closeAsked = true;
        }
        if (!_closeAsked) return;
        // Left before the end: the server has nothing to confirm.
        if (!_validated) Enqueue(Event.NotValidated);
        State = AdvertState.Closed;
        TakeDownScreen();
        Enqueue(Event.Closed);
        Enqueue(Event.ScreenDestroyed);
    }

    private void Deliver()
    {
        // Handlers may dispose the advert or queue more; walk by index until the queue is drained.
        // The cursor moves before each call, so a handler that throws is never called twice for one event.
        while (_next < _queued) Raise(_queue[_next++]);
        _next = 0;
        _queued = 0;
    }

    private void Raise(Event e)
    {
        if (State == AdvertState.Disposed && e != Event.ScreenDestroyed) return;
        switch (e)
        {
            case Event.Loaded: Loaded?.Invoke(); break;
            case Event.FailedToLoad: FailedToLoad?.Invoke(_failure); break;
            case Event.Impression: ImpressionLogged?.Invoke(); break;
            case Event.Clicked: Clicked?.Invoke(); break;
            case Event.Validated: RewardValidated?.Invoke(); break;
            case Event.NotValidated: RewardNotValidated?.Invoke(); break;
            case Event.Closed: Closed?.Invoke(); break;
            case Event.ScreenDestroyed: ScreenDestroyed?.Invoke(); break;
        }
    }

    private void Fail(string error)
    {
        State = AdvertState.FailedToLoad;
        _failure = error;
        Enqueue(Event.FailedToLoad);
    }

    private void Enqueue(Event e)
    {
        if (_queued < _queue.Length) _queue[_queued++] = e;
    }

    private void TakeDownScreen()
    {
        if (_overlay is null) return;
        _owner?.World.RemoveOverlay(_overlay);
        _overlay = null;
    }
}
