/*
 * Plays the rewarded advert from the request to the payment and checks the label, the callbacks,
 * the coins and the release of the advert. A nested Hub opens the scene with a LocalAdvertService,
 * puts the car in the store booth and records the label's texts. The usual path is PressOffer to
 * request, RunUntil the advert is loaded, PressOffer again to show it, then a key or touch to
 * close it, which spawns the coin cubes. Tap listens in on the callbacks and has to be called
 * after the request and before the showing.
 */
using CubeRally.Car;
using CubeRally.Platform.Input;
using CubeRally.Platform.Services;
using CubeRally.Platform.UI;
using CubeRally.Scenes;
using CubeRally.Services;
using CubeRally.Shell;
using Xunit;

namespace CubeRally.Tests.Services;

/// <summary>The hub's advert offer at the store booth, driven through the real component, the game's own service and the frame loop.</summary>
public class RewardedAdvertTests
{
    /// <summary>
    /// Name of the coin cubes spawned as payment, by which CoinCubes finds them.
    /// </summary>
    private const string CoinCubeCopy = "AddCoinCube(Clone)";

    private sealed class Hub : IDisposable
    {
        /// <summary>
        /// By default an advert is found each time, loads in half a second and can be closed no
        /// sooner than its end at 1 second. With throwOnError off, an exception from game code is
        /// kept in Host.Errors for the test to inspect. The seed is constant so that runs repeat.
        /// </summary>
        public Hub(bool dev = false, float load = 0.5f, float fill = 1f, float length = 1f, float closable = 1f, bool throwOnError = true)
        {
            Service = new LocalAdvertService(new LocalAdvertOptions
            {
                LoadSeconds = load, FillRate = fill, AdvertSeconds = length, ClosableAfterSeconds = closable, Seed = 7,
            });
            // Events can be passed here because property initialisers run before the constructor's
            // body.
            Game = new TestGame(dev: dev, adverts: Service, throwOnError: throwOnError, analytics: Events);
            Game.Open(SceneIndex.Hub);
            // Past the opening, so Escape would open the pause menu if it reached the game.
            Game.Input.Press(Key.Space);
            Game.Frames(2);
            Assert.Equal(CameraController.Following.Car, CameraController.CamState);
            // The offer is the store booth's: the car stands in it.
            CubeRally.Tests.Hub.BoothKit.Enter(Game, CubeRally.Hub.HubLayout.StoreBooth);
            Adverts = Game.World.FindObjectOfType<RewardedVideoAdScene>()!;
            Label = Adverts.statusLabel;
            // The first text goes in at once, since Note compares with the last entry and needs
            // one to be there.
            Seen.Add(Label.Text);
        }

        public TestGame Game { get; }
        public RecordingAnalytics Events { get; } = new();
        public LocalAdvertService Service { get; }
        public RewardedVideoAdScene Adverts { get; }
        public UIText Label { get; }

        /// <summary>Every text the label has shown, each change once.</summary>
        public List<string> Seen { get; } = new();

        public void Note()
        {
            // Compares with the last entry alone, so a text that changes and changes back between
            // two calls leaves no trace. Call it after each action that may alter the label.
            if (Seen[^1] != Label.Text) Seen.Add(Label.Text);
        }

        /// <summary>Runs frames, noting the label after each, until the condition holds; fails after the limit.</summary>
        public void RunUntil(Func<bool> condition, double seconds = 10)
        {
            // Notes before it tests the condition, so the text that ends the wait is already in
            // Seen.
            Assert.True(Game.Host.RunUntil(() => { Note(); return condition(); }, seconds), "the advert never got there");
        }

        public void Frames(int n)
        {
            // Advances one frame at a time, as a single call for n frames would miss the texts in
            // between.
            for (int i = 0; i < n; i++) { Game.Frames(1); Note(); }
        }

        /// <summary>
        /// Counts cubes still flying. One that has landed is removed and shows up in
        /// KeysManager.Coins instead.
        /// </summary>
        public int CoinCubes() => Game.World.Objects.Count(o => o.Name == CoinCubeCopy && !o.IsRemoved);

        /// <summary>The store's action button, pressed as the player presses it.</summary>
        public void PressOffer()
        {
            Game.World.Find("Store Booth Action")!.GetComponent<UIButton>()!.Click();
            Note();
        }

        public void Dispose() => Game.Dispose();
    }

    [Fact]
    public void A_development_build_pays_at_once_without_the_service_and_keeps_the_label()
    {
        using var hub = new Hub(dev: true);
        // Counted before and after the press with no frame in between, so the payment has to
        // happen within the click.
        int before = hub.CoinCubes();
        hub.PressOffer();
        Assert.Equal(hub.Adverts.AddCoins, hub.CoinCubes() - before);
        hub.Frames(60);
        Assert.Equal(new[] { "Load" }, hub.Seen);
        Assert.False(hub.Service.IsStarted);
        Assert.Equal(0, hub.Service.LiveAdvertCount);
        Assert.Null(hub.Adverts.rewardedVideoAd);
        Assert.Empty(hub.Game.World.Log.Lines);

        // Leaving the hub destroys the component, and its parting message is the first line this
        // run logs.
        hub.Game.World.LoadScene(SceneIndex.Loader);
        hub.Game.Frames(1);
        Assert.Equal(new[] { "RewardedVideoAdTest was destroyed!" }, hub.Game.World.Log.Lines);
    }

    [Theory]
    [InlineData(0f, "hub-video")] // the service had no advert to give
    [InlineData(1f, "")]          // the service was not told which placement
    public void A_failed_load_goes_back_to_load_and_nothing_is_loaded(float fill, string placement)
    {
        using var hub = new Hub(fill: fill);
        // Set after the scene has opened, so it replaces the placement the component already had.
        hub.Adverts.PlacementId = placement;
        Assert.True(hub.Service.IsStarted);
        hub.PressOffer();
        // The press has already turned the label to "Wait", so "Load" can only mean that the
        // request has failed.
        hub.RunUntil(() => hub.Label.Text == "Load");
        Assert.Equal(new[] { "Load", "Wait", "Load" }, hub.Seen);
        Assert.False(hub.Adverts.isLoaded);
        Assert.Equal(0, hub.CoinCubes());
        // Outside a development build a failure is not logged.
        Assert.Empty(hub.Game.World.Log.Lines);
    }

    [Fact]
    public void Load_show_and_close_pays_once_and_releases_the_advert()
    {
        using var hub = new Hub();
        var events = new List<string>();
        hub.PressOffer();
        // The advert exists as soon as the press returns, while it is still loading.
        var advert = hub.Adverts.rewardedVideoAd!;
        Assert.Equal(AdvertState.Loading, advert.State);
        hub.RunUntil(() => hub.Adverts.isLoaded);
        Assert.Equal(new[] { "Load", "Wait", "Watch" }, hub.Seen);
        Assert.Equal(new[] { "RewardedVideo ad loaded." }, hub.Game.World.Log.Lines);

        // The reward event belongs to the showing: none is logged for the request, one after the
        // second press.
        Assert.Empty(hub.Events.Events);
        Tap(advert, events);
        hub.PressOffer();
        Assert.Equal(new[] { "Menu Reward" }, hub.Events.Events);
        Assert.Equal(AdvertState.Showing, advert.State);
        // The loaded flag drops as soon as the advert is shown, so the same advert is not offered
        // twice.
        Assert.False(hub.Adverts.isLoaded);
        Assert.True(hub.Game.World.HasVisibleOverlay);

        hub.Frames(75); // past the end of the 1 s advert: watched in full, may close
        // Watching to the end pays nothing yet. The cubes appear when the advert is closed.
        Assert.Equal(0, hub.CoinCubes());
        hub.Game.Input.Press(Key.Enter);
        hub.RunUntil(() => hub.Adverts.didClose, 1);

        Assert.Equal(new[] { "Load", "Wait", "Watch", "Load" }, hub.Seen);
        // The order matters: validation is reported before the closing, and the screen goes last.
        Assert.Equal(new[] { "impression", "validated", "closed", "screen destroyed" }, events);
        Assert.Equal(hub.Adverts.AddCoins, hub.CoinCubes());
        Assert.Null(hub.Adverts.rewardedVideoAd);
        Assert.Equal(AdvertState.Disposed, advert.State);
        Assert.False(hub.Game.World.HasVisibleOverlay);

        hub.Frames(120);
        Assert.Equal(0, hub.Service.LiveAdvertCount);
        // Cubes credit as they land; credited and still flying together make one payment.
        Assert.Equal(hub.Adverts.AddCoins, KeysManager.Coins + hub.CoinCubes());
        Assert.Equal(new[] { "RewardedVideo ad loaded." }, hub.Game.World.Log.Lines);
    }

    /// <summary>How the player leaves the advert decides what the service reports before it closes.</summary>
    public static TheoryData<string, float, float, string[]> Leaving => new()
    {
        // name, seconds watched before Escape, closable after, callbacks seen
        { "closed early once allowed", 0.6f, 0.5f, new[] { "impression", "not validated", "closed", "screen destroyed" } },
        { "clicked, then watched to the end", 1.2f, 1f, new[] { "impression", "clicked", "validated", "closed", "screen destroyed" } },
    };

    [Theory]
    [MemberData(nameof(Leaving))]
    public void The_service_reports_what_happened_on_the_advert_screen(string name, float watch, float closable, string[] expected)
    {
        // In the first row Escape comes after 0.6 of 1 second with closing allowed from 0.5, so
        // the advert is left unfinished. In the second it comes after 1.2 seconds, past the end.
        using var hub = new Hub(load: 0.1f, length: 1f, closable: closable);
        hub.PressOffer();
        hub.RunUntil(() => hub.Adverts.isLoaded);
        var advert = hub.Adverts.rewardedVideoAd!;
        var events = new List<string>();
        Tap(advert, events);
        hub.PressOffer();
        hub.Frames(1);
        // The expected callbacks also steer the run: the row that lists "clicked" gets the touch
        // and the early Escape.
        if (expected.Contains("clicked"))
        {
            // A press in the middle of the screen is a click on the advert, not on the game behind it.
            hub.Game.Input.Touch(640, 360);
            hub.Frames(1);
            hub.Game.Input.EndTouch();
            // Escape before the advert may close neither closes it nor reaches the pause menu.
            hub.Game.Input.Press(Key.Escape);
            hub.Frames(1);
            Assert.Equal(AdvertState.Showing, advert.State);
        }
        hub.Game.Seconds(watch);
        hub.Game.Input.Press(Key.Escape);
        hub.RunUntil(() => hub.Adverts.didClose, 1);
        Assert.Equal(expected, events);
        // Both rows expect the same coins, so the payment hangs on the closing and not on the
        // validation.
        Assert.Equal(hub.Adverts.AddCoins, hub.CoinCubes());
        // The keys that worked the advert never reached the game behind it.
        Assert.False(hub.Game.World.FindObjectOfType<GamePause>()!.Pause, name);
    }

    [Fact]
    public void Closing_with_the_close_button_needs_the_button_to_be_there()
    {
        using var hub = new Hub(load: 0.1f, length: 2f, closable: 1f);
        hub.PressOffer();
        hub.RunUntil(() => hub.Adverts.isLoaded);
        hub.PressOffer();
        // The button's place depends on the screen size, here 1280 by 720, as for the touch at
        // 640, 360 in the test above.
        var close = AdvertOverlay.CloseButton(1280, 720).Center;
        var input = hub.Game.Input;
        // This touch comes a few frames into the advert, long before the button appears at 1
        // second, and must do nothing even after a further 0.3 seconds.
        input.Touch(close.X, close.Y);
        hub.Frames(2);
        input.EndTouch();
        hub.Game.Seconds(0.3);
        Assert.False(hub.Adverts.didClose);
        // Now about 1.3 seconds in: past the 1 second at which closing is allowed, but short of
        // the advert's full 2.
        hub.Game.Seconds(1.0);
        input.Touch(close.X, close.Y);
        hub.RunUntil(() => hub.Adverts.didClose, 1);
        input.EndTouch();
        Assert.Equal(hub.Adverts.AddCoins, hub.CoinCubes());
    }

    [Fact]
    public void A_callback_that_throws_is_reported_once_and_the_advert_still_goes()
    {
        using var hub = new Hub(load: 0.1f, length: 0.5f, closable: 0.5f, throwOnError: false);
        hub.PressOffer();
        hub.RunUntil(() => hub.Adverts.isLoaded);
        var advert = hub.Adverts.rewardedVideoAd!;
        // The component's own handler is kept and run before the throw, so the payment has been
        // made by the time the error occurs.
        var closed = advert.Closed!;
        advert.Closed = () => { closed(); throw new InvalidOperationException("broken handler"); };
        hub.PressOffer();
        hub.Game.Seconds(0.6);
        hub.Game.Input.Press(Key.Enter);
        hub.Frames(30);
        // One error shows that the failed callback is not called again on later frames.
        Assert.Single(hub.Game.Host.Errors);
        Assert.Equal(AdvertState.Disposed, advert.State);
        Assert.Equal(0, hub.Service.LiveAdvertCount);
        Assert.Equal(hub.Adverts.AddCoins, KeysManager.Coins + hub.CoinCubes());
    }

    [Fact]
    public void Show_with_nothing_loaded_only_sets_the_label()
    {
        // Loading takes 5 seconds, so the advert cannot become ready within the 10 frames below.
        using var hub = new Hub(load: 5f);
        hub.PressOffer();
        // Called directly, because a press of the button while the label says "Wait" does not lead
        // here. Note has to follow by hand, as PressOffer is not involved.
        hub.Adverts.ShowRewardedVideo();
        hub.Note();
        hub.Frames(10);
        Assert.Equal(new[] { "Load", "Wait", "Load" }, hub.Seen);
        Assert.False(hub.Game.World.HasVisibleOverlay);
        // The request itself goes on undisturbed.
        Assert.Equal(AdvertState.Loading, hub.Adverts.rewardedVideoAd!.State);
    }

    [Fact]
    public void A_press_while_waiting_requests_nothing_more()
    {
        using var hub = new Hub(load: 1f);
        hub.PressOffer();
        var first = hub.Adverts.rewardedVideoAd;
        hub.PressOffer();
        // No frame runs between the presses, so the second one meets a request that is still open.
        // The same object and a count of one show that it was ignored.
        Assert.Same(first, hub.Adverts.rewardedVideoAd);
        Assert.Equal(1, hub.Service.LiveAdvertCount);
    }

    [Fact]
    public void A_new_request_releases_an_advert_that_was_never_shown()
    {
        using var hub = new Hub(load: 0.1f);
        hub.PressOffer();
        hub.RunUntil(() => hub.Adverts.isLoaded);
        var stale = hub.Adverts.rewardedVideoAd!;
        // Whoever reads the label next may ask for a new advert before showing this one.
        hub.Adverts.statusLabel.Text = "Load";
        // The button acts on the label's text: with "Load" it requests, where "Watch" would have
        // shown the loaded advert.
        hub.PressOffer();
        // The old advert is released within the press, before its successor has loaded.
        Assert.Equal(AdvertState.Disposed, stale.State);
        Assert.False(hub.Adverts.isLoaded);
        Assert.NotSame(stale, hub.Adverts.rewardedVideoAd);
        hub.RunUntil(() => hub.Adverts.isLoaded);
        hub.Frames(1);
        Assert.Equal(1, hub.Service.LiveAdvertCount);
    }

    public static TheoryData<string, bool> SceneEnds => new()
    {
        { "loaded, not shown", false },
        { "on screen", true },
    };

    [Theory]
    [MemberData(nameof(SceneEnds))]
    public void The_end_of_the_scene_disposes_the_advert(string name, bool onScreen)
    {
        // At 3 seconds for both length and closing, the advert cannot end by itself in the few
        // frames this test runs.
        using var hub = new Hub(dev: false, load: 0.1f, length: 3f, closable: 3f);
        hub.PressOffer();
        hub.RunUntil(() => hub.Adverts.isLoaded);
        var advert = hub.Adverts.rewardedVideoAd!;
        var events = new List<string>();
        Tap(advert, events);
        if (onScreen) hub.PressOffer();
        hub.Game.World.LoadScene(SceneIndex.Loader);
        hub.Game.Frames(3);
        Assert.Equal(AdvertState.Disposed, advert.State);
        Assert.Equal(0, hub.Service.LiveAdvertCount);
        Assert.False(hub.Game.World.HasVisibleOverlay, name);
        // A scene change is not a closing by the player, so there is neither a "closed" callback
        // nor a payment.
        Assert.DoesNotContain("closed", events);
        Assert.Equal(0, KeysManager.Coins);
    }

    [Fact]
    public void A_request_uses_the_placement_from_the_settings()
    {
        // Built without Hub, whose constructor opens the scene before a test could change the
        // settings.
        var service = new LocalAdvertService(new LocalAdvertOptions { FillRate = 1f, LoadSeconds = 0.1f });
        using var game = new TestGame(adverts: service);
        // Replaced before Open, so the component finds the new placement when the scene starts.
        // The copy leaves the other settings as they were.
        GameSettings.Current = GameSettings.Current with { AdvertPlacement = "from-settings" };
        game.Open(SceneIndex.Hub);
        var adverts = game.World.FindObjectOfType<RewardedVideoAdScene>()!;
        adverts.LoadRewardedVideo();
        Assert.Equal("from-settings", adverts.rewardedVideoAd!.PlacementId);
    }

    /// <summary>
    /// Wraps the advert's six callbacks so that each adds its name to the list and then calls the
    /// handler it replaced, if there was one. The old handlers are read into locals first: a
    /// wrapper that looked up advert.Closed when called would find itself and recurse without end.
    /// Names are added before the handler runs, so the list keeps the order of arrival even if a
    /// handler sets off another callback.
    /// </summary>
    private static void Tap(IRewardedAdvert advert, List<string> events)
    {
        // Keep the component's handlers and note each callback as it arrives.
        var impression = advert.ImpressionLogged;
        var clicked = advert.Clicked;
        var validated = advert.RewardValidated;
        var notValidated = advert.RewardNotValidated;
        var closed = advert.Closed;
        var destroyed = advert.ScreenDestroyed;
        advert.ImpressionLogged = () => { events.Add("impression"); impression?.Invoke(); };
        advert.Clicked = () => { events.Add("clicked"); clicked?.Invoke(); };
        advert.RewardValidated = () => { events.Add("validated"); validated?.Invoke(); };
        advert.RewardNotValidated = () => { events.Add("not validated"); notValidated?.Invoke(); };
        advert.Closed = () => { events.Add("closed"); closed?.Invoke(); };
        advert.ScreenDestroyed = () => { events.Add("screen destroyed"); destroyed?.Invoke(); };
    }
}
