/*
 * Plays the store booth in a hub opened with an empty wallet and a local advert service whose
 * times are set in seconds. Each game test builds its own Store, brings the car onto the pad with
 * the shared booth helpers, then presses keys or clicks and reads the one label that StoreUI and
 * RewardedVideoAdScene both write to. A watched advert pays in cubes that take time to reach
 * KeysManager.Coins and the saved balance, so the tests run frames until a state appears. The last
 * test needs no game and checks only how a scroll value becomes an item.
 */
using System.Numerics;
using CubeRally.Hub;
using CubeRally.Hub.Booths;
using CubeRally.Platform.Input;
using CubeRally.Platform.Services;
using CubeRally.Platform.UI;
using CubeRally.Services;
using CubeRally.Shell;
using Xunit;
using static CubeRally.Tests.Hub.BoothKit;

namespace CubeRally.Tests.Hub;

/// <summary>The store booth worked as a player works it: on the pad, by the keys and by the pointer.</summary>
public class StoreBoothTests
{
    /// <summary>
    /// Property initialisers run before the constructor body, so Events already exists when it is
    /// handed to OpenHub. The service has to be built first for the same reason: the hub takes it
    /// as an argument.
    /// </summary>
    private sealed class Store : IDisposable
    {
        public Store(float load = 0.5f)
        {
            // Load time is the only setting a test varies. The default half second leaves room to
            // see the wait label before the advert arrives.
            Service = new LocalAdvertService(new LocalAdvertOptions { LoadSeconds = load, FillRate = 1f, AdvertSeconds = 1f, ClosableAfterSeconds = 1f, Seed = 3 });
            Game = OpenHub(Save(coins: 0), adverts: Service, analytics: Events);
            Booth = Game.World.FindObjectOfType<StoreUI>(includeInactive: true)!;
            Adverts = Game.World.FindObjectOfType<RewardedVideoAdScene>()!;
        }

        public TestGame Game { get; }
        public LocalAdvertService Service { get; }
        public RecordingAnalytics Events { get; } = new();
        public StoreUI Booth { get; }
        public RewardedVideoAdScene Adverts { get; }
        public string Label => Booth.SelectText.Text;
        public UIScrollList List => Booth.CanvasButton.GetComponentInChildren<UIScrollList>()!;
        /// <summary>
        /// A running total for sounds played from the booth's own object, so tests compare it
        /// before and after a press.
        /// </summary>
        public int Tings => Game.Audio.Played.Count(p => p.Object == Booth.GameObject.Name);

        /// <summary>
        /// Twenty frames let the list come to rest on a row; a test that only presses the button
        /// passes 2.
        /// </summary>
        public void Tap(Key key, int frames = 20)
        {
            Game.Input.Press(key);
            Game.Frames(frames);
        }

        public void Dispose() => Game.Dispose();
    }

    [Fact]
    public void The_store_is_the_hubs_one_offer_and_its_label_is_the_advert_components()
    {
        using var store = new Store();
        Assert.Null(store.Game.World.Find("Advert Offer"));
        Assert.Same(store.Booth.SelectText, store.Adverts.statusLabel);
        Assert.False(store.Booth.CanvasButton.ActiveSelf);
    }

    [Fact]
    public void Load_then_wait_then_watch_shows_the_advert_logs_once_and_the_cubes_reach_the_wallet()
    {
        using var store = new Store();
        Enter(store.Game, HubLayout.StoreBooth);
        Assert.True(store.Booth.CanvasButton.ActiveSelf);
        Assert.Equal(new Vector3(0f, 1.01f, 0f), store.Booth.Scroll.Transform.LocalPosition);
        Assert.Equal(RewardedVideoAdScene.LoadLabel, store.Label);

        // Enter on the list presses the action button, as the hint says.
        store.Tap(Key.Enter, 2);
        Assert.Equal(RewardedVideoAdScene.WaitLabel, store.Label);
        // A second press while the advert loads must do nothing: the sound count stays the same
        // and the service still holds one advert, not two.
        int tings = store.Tings;
        store.Tap(Key.Enter, 2);
        Assert.Equal(tings, store.Tings);
        Assert.Equal(1, store.Service.LiveAdvertCount);

        Assert.True(store.Game.Host.RunUntil(() => store.Label == RewardedVideoAdScene.WatchLabel, 5));
        store.Tap(Key.Enter, 2);
        Assert.True(store.Game.World.HasVisibleOverlay);
        Assert.Equal(RewardedVideoAdScene.LoadLabel, store.Label);
        Assert.Equal(new[] { AnalyticsNames.MenuReward }, store.Events.Events);

        // The advert may be closed only after its one second, so time has to pass before Enter can
        // close it.
        store.Game.Frames(75);
        store.Game.Input.Press(Platform.Input.Key.Enter);
        Assert.True(store.Game.Host.RunUntil(() => store.Adverts.didClose, 2));
        // The balance starts at 0, so it equals VideoCubes only once the last cube of the reward
        // has arrived.
        Assert.True(store.Game.Host.RunUntil(() => KeysManager.Coins == StoreBooth.VideoCubes, 15), $"{KeysManager.Coins} cubes arrived");
        Assert.Equal(StoreBooth.VideoCubes, store.Game.Store.GetInt(KeysManager.CoinsKey));
        Assert.Equal(new[] { AnalyticsNames.MenuReward }, store.Events.Events);
    }

    [Fact]
    public void The_second_item_is_not_available_and_going_back_shows_the_advert_state_again()
    {
        using var store = new Store(load: 0.2f);
        Enter(store.Game, HubLayout.StoreBooth);
        store.Tap(Key.Down);
        Assert.Equal(1, store.List.CurrentRow);
        Assert.Equal(StoreUI.NotAvailableLabel, store.Label);
        int tings = store.Tings;
        Click(store.Game, store.Game.World.Find("Store Booth Action")!.GetComponent<UIButton>()!);
        Assert.Equal(StoreUI.NotAvailableLabel, store.Label);
        Assert.Equal(tings, store.Tings);
        Assert.Equal(0, store.Service.LiveAdvertCount);

        // Back on the video the label reads "Load"; with an advert loaded meanwhile, "Watch".
        store.Tap(Key.Up);
        Assert.Equal(RewardedVideoAdScene.LoadLabel, store.Label);
        // Starts a load directly, as the action button would, so that the label can be seen to
        // change from "Load" to "Watch" across a trip to the second row.
        store.Booth.UiSelectButton();
        Assert.True(store.Game.Host.RunUntil(() => store.Adverts.isLoaded, 3));
        store.Tap(Key.Down);
        Assert.Equal(StoreUI.NotAvailableLabel, store.Label);
        store.Tap(Key.Up);
        Assert.Equal(RewardedVideoAdScene.WatchLabel, store.Label);
    }

    [Fact]
    public void Leaving_closes_the_panel_and_lowers_the_display_and_a_loaded_advert_waits()
    {
        using var store = new Store(load: 0.1f);
        Enter(store.Game, HubLayout.StoreBooth);
        store.Booth.UiSelectButton();
        Assert.True(store.Game.Host.RunUntil(() => store.Adverts.isLoaded, 3));
        // The loaded advert is held by the advert component, not by the open panel, so closing the
        // panel must not lose it.
        Leave(store.Game);
        Assert.False(store.Booth.CanvasButton.ActiveSelf);
        Assert.True(store.Booth.TitleText.ActiveSelf);
        Assert.Equal(Vector3.Zero, store.Booth.Scroll.Transform.LocalPosition);
        Assert.True(store.Adverts.isLoaded);
        Enter(store.Game, HubLayout.StoreBooth);
        Assert.Equal(RewardedVideoAdScene.WatchLabel, store.Label);
    }

    [Theory]
    [InlineData(1f, 0f, 0)]
    [InlineData(1f, 0.5f, 0)]
    [InlineData(1f, 0.51f, 1)]
    [InlineData(1f, 1f, 1)]
    [InlineData(0.5f, 0.25f, 0)]
    [InlineData(0.5f, 0.75f, 2)]
    public void The_scroll_value_over_the_divident_picks_the_item(float divident, float value, int item)
    {
        // The expected items fit value / Divident rounded to the nearest whole, with halves going
        // to the even number: 0.25 / 0.5 = 0.5 gives 0, while 0.75 / 0.5 = 1.5 gives 2.
        var booth = new StoreUI { Divident = divident };
        Assert.Equal(item, booth.ItemOf(value));
    }
}
