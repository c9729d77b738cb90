/*
 * Plays the hub's garage row frame by frame: driving onto a pad, buying a car, stepping through
 * colour pairs and paying for paint. All tests but the last, which only compares colour tables,
 * start from the nested Garage, which fills a store, opens the hub and moves the car with Enter
 * and Leave. They work a GarageUI by key or direct call, then compare its panels, the balance, the
 * saved strings and the paints in CarTemplates. Saved flags and colours are dash lists with one
 * element per car, in car order.
 */
using System.Numerics;
using CubeRally.Car;
using CubeRally.Content.Cars;
using CubeRally.Hub;
using CubeRally.Hub.Garage;
using CubeRally.Platform.Input;
using CubeRally.Platform.Rendering;
using CubeRally.Platform.Storage;
using CubeRally.Shell;
using Xunit;
using static CubeRally.Tests.Car.CarTestKit;

namespace CubeRally.Tests.Hub;

/// <summary>The garage row in the real hub: the panels a car finds on each pad, buying, and painting.</summary>
public class GarageTests
{
    /// <summary>A hub started at the garage with the given balance, its booths' display models made.</summary>
    private sealed class Garage : IDisposable
    {
        /// <summary>
        /// The save is complete before TestGame is made, so the hub's opening state comes from
        /// these values; a null list leaves its key unwritten. The last 1.3 seconds let the display
        /// models appear, which the colour tests need.
        /// </summary>
        public Garage(int coins = 0, string? bought = null, int car = 0, string? colors = null, RecordingAnalytics? analytics = null)
        {
            Store = new MemoryKeyValueStore();
            Store.SetInt(KeysManager.CoinsKey, coins);
            Store.SetInt(KeysManager.SpawnLocationKey, HubLayout.GarageSpawn);
            Store.SetInt(KeysManager.TutorialKey, 1);
            Store.SetInt(KeysManager.CarIndexKey, car);
            if (bought is not null) Store.SetString(KeysManager.CarBoughtKey, bought);
            if (colors is not null) Store.SetString(KeysManager.CarColorKey, colors);
            Analytics = analytics ?? new RecordingAnalytics();
            Game = new TestGame(Store, analytics: Analytics);
            Game.Open(1);
            Game.Frames(2);
            Game.Input.Press(Key.Space);
            Game.Seconds(1.3);
        }

        public MemoryKeyValueStore Store { get; }
        public RecordingAnalytics Analytics { get; }
        public TestGame Game { get; }

        /// <summary>
        /// Single throws when no booth found has the index, or when two share it, so a test cannot
        /// go on with the wrong booth.
        /// </summary>
        public GarageUI Booth(int index)
        {
            var booths = new List<GarageUI>();
            Game.World.FindObjectsOfType(booths);
            return booths.Single(b => b.GarageIndex == index);
        }

        /// <summary>The car onto booth <paramref name="index"/>'s pad, long enough for its volume to see it.</summary>
        public GarageUI Enter(int index)
        {
            var pad = HubLayout.GarageBooths[index].Pad;
            // The pad is a point on the ground plane: its Y is the world's Z, and 0.5 is the
            // height the car is set at.
            PassThrough(Game, new Vector3(pad.X, 0.5f, pad.Y));
            return Booth(index);
        }

        /// <summary>Back onto the road in front of the row.</summary>
        public void Leave() => PassThrough(Game, new Vector3(28f, 0.5f, -0.5f));

        public int Clicks => Game.Audio.Played.Count(p => p.Clip == CubeRally.Content.GameSounds.Click.Name);

        public void Dispose() => Game.Dispose();
    }

    private static Color First(int car, int colorNumber)
    {
        Assert.True(CarColors.TryParse(CarColors.Pair(car, colorNumber), out var first, out _));
        return first;
    }

    private static Color Second(int car, int colorNumber)
    {
        Assert.True(CarColors.TryParse(CarColors.Pair(car, colorNumber), out _, out var second));
        return second;
    }

    [Theory]
    [InlineData(0, 1, GarageUI.NotEnoughText)]
    [InlineData(49, 1, GarageUI.NotEnoughText)]
    [InlineData(50, 1, GarageUI.BuyText)]
    [InlineData(199, 8, GarageUI.NotEnoughText)]
    [InlineData(400, 8, GarageUI.BuyText)]
    public void A_car_not_owned_offers_the_buy_panel_with_its_saved_price(int coins, int booth, string label)
    {
        // Booth 1 costs 50, so 49 falls short and 50 is just enough; booth 8 costs more than 199
        // and at most 400.
        using var garage = new Garage(coins);
        var ui = garage.Enter(booth);
        Assert.True(ui.GarageFirstBuyButton.ActiveSelf);
        Assert.False(ui.GarageChangeColor.ActiveSelf);
        Assert.True(ui.CarPrice.Enabled);
        Assert.Equal(DashList.ElementAt(KeysManager.DefaultCarPrice, booth), ui.CarPrice.Text);
        Assert.Equal(label, ui.GarageButtonText.Text);
        Assert.False(ui.TitleText!.ActiveSelf);
        garage.Leave();
        Assert.False(ui.GarageFirstBuyButton.ActiveSelf);
        Assert.True(ui.TitleText.ActiveSelf);
    }

    [Theory]
    [InlineData(0, GarageUI.NotEnoughText)]
    [InlineData(5, GarageUI.SelectText)]
    public void The_car_owned_from_the_start_offers_the_colour_panel(int coins, string label)
    {
        // Car 0 needs no purchase, so even an empty balance gets the colour panel, and only the
        // label tells that cubes are missing.
        using var garage = new Garage(coins);
        var ui = garage.Enter(0);
        Assert.False(ui.GarageFirstBuyButton.ActiveSelf);
        Assert.True(ui.GarageChangeColor.ActiveSelf);
        Assert.Equal(label, ui.ColorSelect.Text);
    }

    [Theory]
    [InlineData("1-2-0-0-0-0-0-0-0")]
    [InlineData("1-x-0-0-0-0-0-0-0")]
    [InlineData("1")]
    public void A_bought_flag_other_than_0_or_1_shows_no_panel(string bought)
    {
        // With 500 cubes the missing panel cannot be put down to a short balance. Element 1 is 2,
        // then x, then absent from a list of one.
        using var garage = new Garage(500, bought);
        var ui = garage.Enter(1);
        Assert.False(ui.GarageFirstBuyButton.ActiveSelf);
        Assert.False(ui.GarageChangeColor.ActiveSelf);
    }

    [Fact]
    public void Buying_car_1_with_60_cubes_charges_the_price_saves_the_flag_and_drives_it_away()
    {
        using var garage = new Garage(60);
        var ui = garage.Enter(1);
        // Pressed as a player does: Enter works the highlighted button.
        garage.Game.Input.Press(Key.Enter);
        garage.Game.Frames(3);

        Assert.Equal(10, KeysManager.Coins);
        Assert.Equal(10, garage.Store.GetInt(KeysManager.CoinsKey));
        Assert.Equal("1-1-0-0-0-0-0-0-0", garage.Store.GetString(KeysManager.CarBoughtKey));
        Assert.Equal(1, garage.Store.GetInt(KeysManager.CarIndexKey));
        Assert.Equal(CarTemplates.Look(1).Name + "(Clone)", TheCar(garage.Game).Name);
        Assert.Single(garage.Game.World.FindAllWithTag(PlayerBody.Tag));
        // The event text is compared letter for letter, so it must change here and in the game
        // together.
        Assert.Equal(new[] { "Car 11 Baught" }, garage.Analytics.Events);
        // The new car stands where the old one did, on the pad: the colour panel is up, the buy panel gone.
        Assert.False(ui.GarageFirstBuyButton.ActiveSelf);
        Assert.True(ui.GarageChangeColor.ActiveSelf);
        Assert.False(ui.CarPrice.Enabled);
    }

    [Fact]
    public void A_buy_press_without_enough_cubes_does_nothing()
    {
        using var garage = new Garage(49);
        var ui = garage.Enter(1);
        // Called past the button, so the method itself has to refuse; 49 is one cube short of the
        // price.
        ui.MakePurchase();
        garage.Game.Frames(2);
        Assert.Equal(49, KeysManager.Coins);
        Assert.Equal(KeysManager.DefaultCarBought, garage.Store.GetString(KeysManager.CarBoughtKey));
        Assert.Equal(0, KeysManager.CarIndex);
        Assert.Empty(garage.Analytics.Events);
        Assert.Equal(0, garage.Clicks);
    }

    [Fact]
    public void Colour_stepping_wraps_both_ways_and_paints_only_the_display_model()
    {
        using var garage = new Garage(0);
        var ui = garage.Enter(0);
        // Four steps go 1, 2, 3 and back to 0; one step back from 0 then gives 3.
        for (int i = 0; i < 4; i++) ui.NextColor();
        Assert.Equal(0, ui.ColorNumber);
        ui.PreviousColor();
        Assert.Equal(3, ui.ColorNumber);
        Assert.Equal(First(0, 3), ui.ModelMats[0].Color);
        Assert.Equal(Second(0, 3), ui.ModelMats[1].Color);
        // The driven car keeps its paint, the balance is untouched (and may be short).
        Assert.Equal(First(0, 0), CarTemplates.FirstPaint(0).Color);
        Assert.Equal(0, KeysManager.Coins);
        // Four steps on and one back make five clicks; browsing is heard but not charged.
        Assert.Equal(5, garage.Clicks);
        // The arrow keys step too.
        garage.Game.Input.Press(Key.Right);
        garage.Game.Frames(2);
        Assert.Equal(0, ui.ColorNumber);
    }

    [Fact]
    public void Select_in_the_driven_car_charges_only_when_the_shown_pair_differs()
    {
        using var garage = new Garage(20);
        var ui = garage.Enter(0);
        // Pair 0 is what the car already wears, so this select takes no cubes and plays no click.
        ui.SelectColor();
        garage.Game.Frames(2);
        Assert.Equal(20, KeysManager.Coins);
        Assert.Equal(0, garage.Clicks);

        ui.NextColor();
        ui.SelectColor();
        garage.Game.Frames(2);
        Assert.Equal(15, KeysManager.Coins);
        Assert.Equal(First(0, 1), CarTemplates.FirstPaint(0).Color);
        Assert.Equal(Second(0, 1), CarTemplates.SecondPaint(0).Color);
        Assert.Equal("1-0-0-0-0-0-0-0-0", garage.Store.GetString(KeysManager.CarColorKey));

        // The same pair again costs nothing.
        ui.SelectColor();
        Assert.Equal(15, KeysManager.Coins);
    }

    [Fact]
    public void Select_with_fewer_than_five_cubes_does_nothing()
    {
        // 4 is one below the price of a paint, so neither the balance nor the driven car's paint
        // may change.
        using var garage = new Garage(4);
        var ui = garage.Enter(0);
        ui.NextColor();
        ui.SelectColor();
        Assert.Equal(4, KeysManager.Coins);
        Assert.Equal(First(0, 0), CarTemplates.FirstPaint(0).Color);
        Assert.Equal(GarageUI.NotEnoughText, ui.ColorSelect.Text);
    }

    [Fact]
    public void Select_from_another_car_switches_to_this_car_in_the_shown_pair_for_five_cubes()
    {
        // Both cars are owned and car 0 is driven, so the choice must change car and paint
        // together; 5 cubes pay for exactly one.
        using var garage = new Garage(5, bought: "1-1-0-0-0-0-0-0-0", car: 0);
        var ui = garage.Enter(1);
        ui.NextColor();
        ui.NextColor();
        ui.SelectColor();
        garage.Game.Frames(3);
        Assert.Equal(0, KeysManager.Coins);
        Assert.Equal(1, garage.Store.GetInt(KeysManager.CarIndexKey));
        Assert.Equal(CarTemplates.Look(1).Name + "(Clone)", TheCar(garage.Game).Name);
        Assert.Equal(First(1, 2), CarTemplates.FirstPaint(1).Color);
        Assert.Equal(Second(1, 2), CarTemplates.SecondPaint(1).Color);
        Assert.Equal("0-2-0-0-0-0-0-0-0", garage.Store.GetString(KeysManager.CarColorKey));
        Assert.Equal(GarageUI.NotEnoughText, ui.ColorSelect.Text);
        // Swapped in place, the car never left: the panel and the chosen pair stay on show.
        Assert.True(ui.GarageChangeColor.ActiveSelf);
        // Car 1's first paint sits at index 2 of ModelMats, where car 0's two paints are at 0 and
        // 1.
        Assert.Equal(First(1, 2), ui.ModelMats[2].Color);
    }

    [Fact]
    public void Leaving_shows_the_first_pair_again_but_keeps_the_colour_number()
    {
        using var garage = new Garage(0);
        var ui = garage.Enter(0);
        ui.NextColor();
        ui.NextColor();
        garage.Leave();
        Assert.Equal(First(0, 0), ui.ModelMats[0].Color);
        // The model shows pair 0 while the number stays 2, so the next step after returning lands
        // on 3 and not on 1.
        Assert.Equal(2, ui.ColorNumber);
        garage.Enter(0);
        ui.NextColor();
        Assert.Equal(3, ui.ColorNumber);
        Assert.Equal(First(0, 3), ui.ModelMats[0].Color);
    }

    /// <summary>
    /// One case per index below CarTemplates.Count, so a car added there is tested without a change
    /// here.
    /// </summary>
    public static TheoryData<int> Cars()
    {
        var data = new TheoryData<int>();
        for (int i = 0; i < CarTemplates.Count; i++) data.Add(i);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cars))]
    public void Every_car_is_sold_shown_turning_and_painted_in_each_of_its_pairs(int car)
    {
        // 1000 cubes must cover the dearest car and four paints of 5 each.
        using var garage = new Garage(1000);
        var ui = garage.Enter(car);
        Assert.NotNull(ui.DisplayModel);
        var before = ui.Turntable.Rotation;
        garage.Game.Seconds(1);
        // One second turns the table by about 10, with 1 either way allowed.
        Assert.InRange(CubeRally.Platform.Scene.Mathx.Angle(before, ui.Turntable.Rotation), 9f, 11f);
        if (car != 0)
        {
            ui.MakePurchase();
            garage.Game.Frames(3);
        }
        Assert.Equal(car, KeysManager.CarIndex);
        // The price is measured, not looked up: for car 1 it is 50, for car 0 nothing.
        int spent = 1000 - KeysManager.Coins;
        for (int n = 1; n <= 4; n++)
        {
            ui.NextColor();
            ui.SelectColor();
            // n % 4 runs 1, 2, 3, 0, so each choice differs from the paint worn and is charged,
            // and the last one brings the first pair back.
            int number = n % 4;
            Assert.Equal(First(car, number), CarTemplates.FirstPaint(car).Color);
            Assert.Equal(Second(car, number), CarTemplates.SecondPaint(car).Color);
            Assert.Equal(number.ToString(), DashList.ElementAt(garage.Store.GetString(KeysManager.CarColorKey), car));
        }
        // For car 1 that is 1000 - 50 - 4 * 5 = 930; a skipped or doubled charge would miss it.
        Assert.Equal(1000 - spent - 4 * GarageUI.PaintPrice, KeysManager.Coins);
    }

    [Fact]
    public void Each_cars_first_colours_differ_so_a_changed_pair_is_always_told_apart()
    {
        Assert.Equal(CarTemplates.Count * CarColors.PerCar, CarColors.Count);
        for (int car = 0; car < CarTemplates.Count; car++)
        {
            var firsts = Enumerable.Range(0, CarColors.PerCar).Select(n => First(car, n)).ToList();
            // A car's first colour alone must tell its pair, so no two of its pairs may share one,
            // whatever their second colours.
            Assert.Equal(CarColors.PerCar, firsts.Distinct().Count());
            // Pair 0 is the paint the car is authored in.
            Assert.Equal(CarTemplates.Look(car).FirstColor.ToHex(), First(car, 0).ToHex());
            Assert.Equal(CarTemplates.Look(car).SecondColor.ToHex(), Second(car, 0).ToHex());
        }
    }
}
