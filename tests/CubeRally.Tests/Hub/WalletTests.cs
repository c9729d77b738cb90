/*
 * Follows the cube balance through CoinsManager: paid-out cubes fly to the car and credit one
 * each, while charges take effect at once and drop cubes that are only for show. The Wallet helper
 * opens a scene on a store that logs every balance written, so tests can check how often and in
 * what order it was saved, not just the final number. KeysManager.Coins, the label and the store
 * must agree after each change. Cubes can also pay without reaching the car, either after resting
 * long enough or when the scene or the game ends, and several tests make sure that none pays
 * twice.
 */
using System.Numerics;
using CubeRally.Hub;
using CubeRally.Platform.Physics;
using CubeRally.Platform.Scene;
using CubeRally.Platform.Storage;
using CubeRally.Scenes;
using CubeRally.Shell;
using Xunit;

namespace CubeRally.Tests.Hub;

public class WalletTests
{
    /// <summary>A store that notes every balance written, in order.</summary>
    private sealed class CoinWrites : IKeyValueStore
    {
        private readonly MemoryKeyValueStore _inner = new();
        public List<int> Coins { get; } = new();

        public bool HasKey(string key) => _inner.HasKey(key);
        public int GetInt(string key, int fallback = 0) => _inner.GetInt(key, fallback);
        public string GetString(string key, string fallback = "") => _inner.GetString(key, fallback);
        public void SetString(string key, string value) => _inner.SetString(key, value);

        /// <summary>
        /// Logs only the coin key but passes every write on, so the game reads back exactly what it
        /// saved.
        /// </summary>
        public void SetInt(string key, int value)
        {
            if (key == KeysManager.CoinsKey) Coins.Add(value);
            _inner.SetInt(key, value);
        }
    }

    private sealed class Wallet : IDisposable
    {
        public Wallet(int balance = 0, int scene = SceneIndex.Hub, bool dev = false, int seed = 1)
        {
            Store = new CoinWrites();
            // The opening balance has to be in the store before the scene starts, since the label
            // is filled from it. Clearing the log afterwards leaves only the game's own writes.
            Store.SetInt(KeysManager.CoinsKey, balance);
            Store.Coins.Clear();
            Game = new TestGame(Store, dev: dev, seed: seed).Open(scene);
            // Found once, in the scene opened here. Tests that later open another scene read the
            // balance from KeysManager or the store.
            Manager = Game.World.FindObjectOfType<CoinsManager>()!;
        }

        public CoinWrites Store { get; }
        public TestGame Game { get; }
        public CoinsManager Manager { get; }
        public World World => Game.World;
        public GameObject? Car => World.FindWithTag("Player");
        public string Label => Manager.CoinText.Text;
        public Vector3 PanelScale => Manager.CoinPanel.Transform.LocalScale;

        public int Sounds(string clip) => Game.Audio.Played.Count(p => p.Clip == clip);

        public List<GameObject> Live(string name) =>
            World.Objects.Where(o => o.Name == name + "(Clone)" && !o.IsRemoved).ToList();

        /// <summary>
        /// Makes a single coin cube at a chosen place without a payout, so its flight or rest can
        /// be watched alone.
        /// </summary>
        public GameObject Drop(Vector3 at, bool gravity = true)
        {
            var cube = World.Instantiate(Manager.AddCoinCube, at, Quaternion.Identity);
            cube.GetComponent<Rigidbody>()!.UseGravity = gravity;
            return cube;
        }

        /// <summary>A closed box of static walls around <paramref name="center"/>: a cube inside can never reach the car.</summary>
        public void Pen(Vector3 center, float inside = 1.5f)
        {
            // Each wall's centre is h + t / 2 from the middle, which puts its inner face exactly
            // at h. With the default 1.5 that is 0.75 + 0.25 = 1. Floor and lid are 1.5 + 2 * 0.5
            // = 2.5 wide, so they cover the tops and bottoms of the four sides.
            float h = inside / 2f, t = 0.5f;
            void Wall(Vector3 offset, Vector3 size) =>
                World.Create("Pen Wall", center + offset).AddComponent(new BoxCollider { Size = size });
            Wall(new Vector3(0, -h - t / 2, 0), new Vector3(inside + 2 * t, t, inside + 2 * t));
            Wall(new Vector3(0, h + t / 2, 0), new Vector3(inside + 2 * t, t, inside + 2 * t));
            Wall(new Vector3(-h - t / 2, 0, 0), new Vector3(t, inside, inside));
            Wall(new Vector3(h + t / 2, 0, 0), new Vector3(t, inside, inside));
            Wall(new Vector3(0, 0, -h - t / 2), new Vector3(inside, inside, t));
            Wall(new Vector3(0, 0, h + t / 2), new Vector3(inside, inside, t));
        }

        public void Dispose() => Game.Dispose();
    }

    [Theory]
    [InlineData(SceneIndex.Hub, 12, "Cubes 12")]
    [InlineData(SceneIndex.Stage, 12, "Cubes 12")]
    [InlineData(SceneIndex.Hub, -3, "Cubes -3")]
    [InlineData(SceneIndex.Stage, 0, "Cubes 0")]
    public void The_label_shows_the_saved_balance_when_the_scene_starts(int scene, int balance, string label)
    {
        using var wallet = new Wallet(balance, scene);
        Assert.Equal(label, wallet.Label);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-2)]
    public void Paying_out_nothing_drops_no_cube_and_changes_nothing(int num)
    {
        using var wallet = new Wallet(7);
        wallet.Manager.AddCoins(num);
        // Three seconds give a cube that was wrongly dropped time to show up in the balance, the
        // log or the sounds.
        wallet.Game.Seconds(3.0);
        Assert.Empty(wallet.Live("AddCoinCube"));
        Assert.Equal(7, KeysManager.Coins);
        Assert.Empty(wallet.Store.Coins);
        Assert.Equal(0, wallet.Sounds("AddCoin"));
    }

    [Theory]
    // Seeds that scatter the cubes so that one comes to sit on the car's roof.
    [InlineData(1)]
    [InlineData(8)]
    [InlineData(13)]
    [InlineData(14)]
    [InlineData(16)]
    [InlineData(49)]
    public void Paid_out_cubes_fly_to_the_car_and_credit_one_coin_each(int seed)
    {
        using var wallet = new Wallet(5, seed: seed);
        var store = wallet.Manager.StoreLocation.Position;
        wallet.Manager.AddCoins(3);

        // The cubes are there as soon as the call returns, before any frame has run, so their
        // starting places can be read exactly.
        var cubes = wallet.Live("AddCoinCube");
        Assert.Equal(3, cubes.Count);
        foreach (var cube in cubes)
        {
            var offset = cube.Transform.Position - store;
            Assert.Equal(1.25f, offset.Y, 3);
            Assert.Equal(offset.X, offset.Z, 4); // one draw serves both axes
            Assert.InRange(offset.X, -0.2001f, 0.1801f); // world positions round off in the last place
        }
        // Not a coin richer until the cubes arrive.
        Assert.Equal(5, KeysManager.Coins);
        Assert.Equal("Cubes 5", wallet.Label);

        // The pulse is short, so the largest height is sampled inside the condition as the game
        // runs; looking only at the end would miss it.
        float peak = 1f;
        bool arrived = wallet.Game.Host.RunUntil(() =>
        {
            peak = MathF.Max(peak, wallet.PanelScale.Y);
            return wallet.Live("AddCoinCube").Count == 0;
        }, 15.0);
        Assert.True(arrived, string.Join("; ", wallet.Live("AddCoinCube").Select(c =>
            $"{c.Transform.Position} v {c.GetComponent<Rigidbody>()!.Velocity} t {c.GetComponent<AddCoinCube>()!.timer}")) + $" car {wallet.Car?.Transform.Position}");
        Assert.Equal(8, KeysManager.Coins);
        Assert.Equal("Cubes 8", wallet.Label);
        // Every cube credits and saves for itself, so the store sees 6, 7 and 8 and not one jump
        // to 8.
        Assert.Equal(new[] { 6, 7, 8 }, wallet.Store.Coins);
        Assert.Equal(3, wallet.Sounds("AddCoin"));
        // The last cube's pulse may still be growing when the cube is gone, so a few more frames
        // are sampled before the peak is judged.
        for (int i = 0; i < 9; i++)
        {
            wallet.Game.Frames(1);
            peak = MathF.Max(peak, wallet.PanelScale.Y);
        }
        Assert.Equal(1.4f, peak, 2);
        wallet.Game.Seconds(0.5);
        Assert.Equal(Vector3.One, wallet.PanelScale);
    }

    [Theory]
    [InlineData(true, 1.2f, 1.4f)]
    [InlineData(false, 0.8f, 0.6f)]
    public void A_credit_pulses_the_panel_up_and_a_debit_pulses_it_down_then_it_settles(bool credit, float x, float y)
    {
        using var wallet = new Wallet(3);
        var panel = wallet.Manager.CoinPanel.Transform;
        // A z other than 1 would show up if the pulse or the return to rest set the whole scale.
        panel.LocalScale = new Vector3(1f, 1f, 2f); // z is never touched
        if (credit) wallet.Manager.CoinUpdate();
        else wallet.Manager.SubCoins(1);
        // The far point of the pulse, then back to rest within half a second.
        var extreme = panel.LocalScale;
        // Keeps the scale farthest from rest: the highest y for a credit, the lowest for a debit.
        // In both cases x moves half as far as y, 0.2 against 0.4.
        for (int i = 0; i < 12; i++)
        {
            wallet.Game.Frames(1);
            var s = panel.LocalScale;
            if (credit ? s.Y > extreme.Y : s.Y < extreme.Y) extreme = s;
        }
        Assert.Equal(x, extreme.X, 2);
        Assert.Equal(y, extreme.Y, 2);
        wallet.Game.Seconds(0.4);
        Assert.Equal(new Vector3(1f, 1f, 2f), panel.LocalScale);
        Assert.Equal(credit ? 4 : 2, KeysManager.Coins);
    }

    [Fact]
    public void Charging_never_refuses_a_balance_below_zero_is_saved_and_shown_and_the_next_credit_counts_up_from_it()
    {
        using var wallet = new Wallet(0);
        wallet.Manager.SubCoins(1);
        Assert.Equal(-1, KeysManager.Coins);
        Assert.Equal("Cubes -1", wallet.Label);
        Assert.Equal(new[] { -1 }, wallet.Store.Coins);
        Assert.Equal(1, wallet.Sounds("SubCoin"));

        // Charges are taken in full however low the balance is: -1 - 20 = -21, and the next credit
        // makes it -20.
        wallet.Manager.SubCoins(20);
        Assert.Equal("Cubes -21", wallet.Label);
        wallet.Manager.CoinUpdate();
        Assert.Equal("Cubes -20", wallet.Label);
        Assert.Equal(new[] { -1, -21, -20 }, wallet.Store.Coins);
        Assert.Equal(-20, wallet.Store.GetInt(KeysManager.CoinsKey));
    }

    [Theory]
    [InlineData(int.MaxValue - 3, 10, 0, int.MaxValue)]   // a ten-coin reward at the top stops there
    [InlineData(int.MaxValue, 1, 0, int.MaxValue)]
    [InlineData(int.MinValue + 2, 0, 5, int.MinValue)]    // a debt cannot wrap round into riches
    [InlineData(int.MinValue, 0, 1, int.MinValue)]
    [InlineData(int.MaxValue, 0, -1, int.MaxValue)]       // a negative charge at the top
    [InlineData(int.MaxValue, 0, int.MinValue, int.MaxValue)]
    [InlineData(int.MaxValue, 3, 2, int.MaxValue - 2)]    // from the limit, a charge counts down as usual
    public void The_balance_stops_at_the_limits_and_never_wraps(int balance, int credits, int charge, int expected)
    {
        using var wallet = new Wallet(balance);
        // Each call adds one. From int.MaxValue - 3 the first three credits reach the limit and
        // the other seven must leave it there.
        for (int i = 0; i < credits; i++) wallet.Manager.CoinUpdate();
        // A charge of 0 here means that no call is made. A negative charge adds to the balance;
        // int.MinValue is the hardest case, because its negation does not fit in an int.
        if (charge != 0) wallet.Manager.SubCoins(charge);
        Assert.Equal(expected, KeysManager.Coins);
        Assert.Equal(expected, wallet.Store.GetInt(KeysManager.CoinsKey));
        Assert.Equal("Cubes " + expected.ToString(System.Globalization.CultureInfo.InvariantCulture), wallet.Label);
    }

    [Fact]
    public void Spent_cubes_drop_above_the_car_carry_no_value_and_vanish_after_ten_seconds()
    {
        using var wallet = new Wallet(10);
        // Read before the charge, since the spent cubes are placed relative to where the car
        // stands at that moment.
        var car = wallet.Car!.Transform.Position;
        wallet.Manager.SubCoins(5);
        Assert.Equal(5, KeysManager.Coins);
        var spent = wallet.Live("SubCoinCube");
        Assert.Equal(5, spent.Count);
        foreach (var cube in spent)
        {
            var offset = cube.Transform.Position - car;
            Assert.Equal(1.25f, offset.Y, 3);
            Assert.Equal(offset.X, offset.Z, 4);
            Assert.InRange(offset.X, -0.2001f, 0.1801f); // world positions round off in the last place
            Assert.Equal(Quaternion.Identity, cube.Transform.Rotation);
        }
        // The two waits close in on the limit: at 9.8 seconds all five cubes are there, and at
        // 10.2 none is.
        wallet.Game.Seconds(9.8);
        Assert.Equal(5, wallet.Live("SubCoinCube").Count);
        wallet.Game.Seconds(0.4);
        Assert.Empty(wallet.Live("SubCoinCube"));
        Assert.Equal(5, KeysManager.Coins);
        // A charge is saved once as a whole, unlike credits, and the cubes write nothing when they
        // vanish.
        Assert.Equal(new[] { 5 }, wallet.Store.Coins);
    }

    [Fact]
    public void A_cube_that_cannot_reach_the_car_credits_itself_once_it_has_rested_half_a_second_in_total()
    {
        using var wallet = new Wallet(0);
        // Far from the car and closed in, so neither flight nor contact can explain the credit.
        var pen = wallet.Car!.Transform.Position + new Vector3(40f, 20f, 0f);
        wallet.Pen(pen);
        var cube = wallet.Drop(pen);
        var coin = cube.GetComponent<AddCoinCube>()!;

        // Falls to the pen's floor and presses into the wall towards the car.
        Assert.True(wallet.Game.Host.RunUntil(() => coin.timer < 0.3f, 5.0));
        // The timer runs down from half a second while the cube rests, so under 0.3 it is part
        // spent but nothing may have been paid yet.
        Assert.Equal(0, KeysManager.Coins);

        // Knocked about: time spent moving does not count, rest already spent is kept.
        var body = cube.GetComponent<Rigidbody>()!;
        body.Velocity = new Vector3(0f, 4f, 0f);
        wallet.Game.Frames(2);
        float kept = coin.timer;
        // The upper bound shows that the knock did not set the timer back to its full half second.
        Assert.InRange(kept, 0.05f, 0.3f);

        Vector3 last = cube.Transform.Position;
        Assert.True(wallet.Game.Host.RunUntil(() =>
        {
            // The place is noted only while the cube still exists, because paying removes it. The
            // last one noted must be inside the pen, which proves that it never reached the car.
            if (!cube.IsRemoved) last = cube.Transform.Position;
            return KeysManager.Coins == 1;
        }, 5.0));
        Assert.InRange(Vector3.Distance(last, pen), 0f, 1f);
        Assert.Equal(new[] { 1 }, wallet.Store.Coins);
        wallet.Game.Seconds(1.0);
        Assert.Equal(1, KeysManager.Coins);
    }

    [Fact]
    public void A_cube_at_ten_or_faster_is_not_pulled_and_is_pulled_again_once_slower()
    {
        using var wallet = new Wallet(0);
        var car = wallet.Car!.Transform.Position;
        // Gravity is off, so only the pull towards the car can give the cube any speed along y or
        // z.
        var cube = wallet.Drop(car + new Vector3(0f, 30f, 60f), gravity: false);
        var body = cube.GetComponent<Rigidbody>()!;
        body.Velocity = new Vector3(14f, 0f, 0f);

        // The car lies below and behind (-y, -z); while fast the cube keeps its line exactly.
        Assert.True(wallet.Game.Host.RunUntil(() => body.Velocity.Length() < 10.5f, 3.0));
        // The wait ended just below 10.5, still above the limit of ten, so both values must be
        // exactly zero and not merely small.
        Assert.Equal(0f, body.Velocity.Y);
        Assert.Equal(0f, body.Velocity.Z);

        // The cube goes on slowing and drops below ten in this time; the pull then shows as speed
        // down and back towards the car.
        wallet.Game.Seconds(0.5);
        Assert.True(body.Velocity.Z < -0.1f && body.Velocity.Y < -0.05f, $"velocity {body.Velocity}");
    }

    [Theory]
    [InlineData(true, SceneIndex.Hub, 5)]
    [InlineData(true, SceneIndex.Stage, 5)]
    [InlineData(false, SceneIndex.Hub, 0)]
    public void The_debug_key_drops_coin_cubes_only_in_a_development_build(bool dev, int scene, int dropped)
    {
        using var wallet = new Wallet(0, scene, dev);
        // Cubes dropped by the key are ordinary coin cubes, so after one frame they are in the air
        // and the balance is still 0.
        wallet.Game.Input.Press(CoinsManager.DebugDropKey);
        wallet.Game.Frames(1);
        Assert.Equal(dropped, wallet.Live("AddCoinCube").Count);
        Assert.Equal(0, KeysManager.Coins);
    }

    [Theory]
    [InlineData(SceneIndex.Hub)]
    [InlineData(SceneIndex.Stage)]
    public void Cubes_still_on_their_way_when_the_scene_changes_are_credited_once(int scene)
    {
        using var wallet = new Wallet(2, scene);
        wallet.Manager.AddCoins(4);
        // Two frames are far too few for a cube to arrive, so all four are still unpaid when the
        // scene changes.
        wallet.Game.Frames(2);
        Assert.Equal(2, KeysManager.Coins);
        wallet.Game.Open(SceneIndex.Hub);
        // Ending the old scene pays the cubes at once, 2 + 4 = 6, before any frame of the new one
        // is waited for.
        Assert.Equal(6, KeysManager.Coins);
        Assert.Equal(6, wallet.Store.GetInt(KeysManager.CoinsKey));
        // Time enough for a cube that had been carried over to pay a second time.
        wallet.Game.Seconds(5.0);
        Assert.Equal(6, KeysManager.Coins);
        Assert.Equal(new[] { 3, 4, 5, 6 }, wallet.Store.Coins);
    }

    [Fact]
    public void Cubes_that_already_paid_are_not_paid_again_when_the_scene_ends()
    {
        using var wallet = new Wallet(0);
        wallet.Manager.AddCoins(3);
        // Three cubes are paid and gone before two more are dropped. Only those two may be
        // credited at the end: 3 + 2 = 5, where paying all again would give 8.
        Assert.True(wallet.Game.Host.RunUntil(() => KeysManager.Coins == 3, 10));
        wallet.Manager.AddCoins(2);
        wallet.Game.Frames(1);
        wallet.Game.Open(SceneIndex.Hub);
        Assert.Equal(5, KeysManager.Coins);
        Assert.Equal(5, wallet.Store.GetInt(KeysManager.CoinsKey));
    }

    [Fact]
    public void Cubes_in_flight_when_the_game_ends_are_saved()
    {
        // Held without a using, because disposing of the game is the step under test. The store
        // outlives it and can still be read: 1 + 2 = 3.
        var wallet = new Wallet(1);
        wallet.Manager.AddCoins(2);
        wallet.Game.Frames(1);
        wallet.Dispose();
        Assert.Equal(3, wallet.Store.GetInt(KeysManager.CoinsKey));
    }
}
