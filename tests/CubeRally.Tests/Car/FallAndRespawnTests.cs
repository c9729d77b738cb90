/*
 * Plays out falls in the running hub and checks where the car reappears, what it costs and what
 * the camera does. Most tests park the car without gravity below the fall height, run a frame and
 * read the result, so the fall itself takes no time. Passing the next-checkpoint volume sets a
 * flag on the car's CarDie, and that flag decides between the free return to the origin and the
 * paid return to the last checkpoint. The coin and the camera glide follow after the respawn, so
 * those tests measure from the time of the respawn frame. Camera state and the in-play switch are
 * static and are set before the fall.
 */
using System.Numerics;
using CubeRally.Car;
using CubeRally.Platform.Scene;
using CubeRally.Platform.Storage;
using CubeRally.Shell;
using Xunit;
using static CubeRally.Tests.Car.CarTestKit;

namespace CubeRally.Tests.Car;

/// <summary>A car that drops below the world comes back: free at the origin, or at the last checkpoint for a coin.</summary>
public class FallAndRespawnTests
{
    /// <summary>
    /// The three places lie far apart, so a car parked at one cannot touch the volume at another,
    /// and a respawn at the wrong place is unmistakable.
    /// </summary>
    private static readonly Vector3 NextAt = new(300, 2, 300);
    private static readonly Vector3 LastAt = new(-250, 3, 120);
    private const float LastYaw = 35f;
    private static readonly Vector3 Far = new(200, 5, -200);

    /// <summary>
    /// The balance goes into the store before the game is created with it, so the game starts with
    /// these coins.
    /// </summary>
    private static MemoryKeyValueStore WithCoins(int coins)
    {
        var store = new MemoryKeyValueStore();
        store.SetInt(KeysManager.CoinsKey, coins);
        return store;
    }

    /// <summary>The hub with a stage's two checkpoint objects, the car already through the first checkpoint.</summary>
    private static TestGame PastFirstCheckpoint(int coins = 0)
    {
        var game = PlayingHub(WithCoins(coins));
        AddCheckpoints(game, NextAt, LastAt, LastYaw);
        // The volume has to exist before the car is put there, or there is no overlap to set the
        // flag.
        PassThrough(game, NextAt);
        Assert.True(TheCar(game).GetComponent<CarDie>()!.Checkpoint);
        return game;
    }

    /// <summary>
    /// The limit is strict: a car at exactly -3 stays where it is, and one at -3.01 is returned.
    /// </summary>
    [Theory]
    [InlineData(-3f, false)]
    [InlineData(-3.01f, true)]
    [InlineData(-40f, true)]
    public void The_car_has_fallen_only_below_height_minus_three(float y, bool fallen)
    {
        using var game = PlayingHub();
        var at = new Vector3(Far.X, y, Far.Z);
        Park(game, at);
        game.Frames(2);
        // Parking turned gravity off, so a car that has not fallen must still be exactly where it
        // was put.
        var expected = fallen ? Vector3.Zero : at;
        AssertNear(expected, TheCar(game).Transform.Position, 1e-4f);
    }

    [Fact]
    public void Before_any_checkpoint_a_fall_returns_the_car_to_the_origin_facing_plus_x_free_and_untouched_by_the_camera()
    {
        using var game = PlayingHub(WithCoins(4));
        AddCheckpoints(game, NextAt, LastAt, LastYaw);
        game.World.FindObjectOfType<MenuManager>()!.Enabled = false;
        Park(game, new Vector3(Far.X, -3.5f, Far.Z));
        Body(game).Velocity = new Vector3(3, -8, 1);
        // With the follow camera idle and the menu disabled, any camera movement seen later could
        // only come from the respawn.
        CameraController.CamState = CameraController.Following.Idle;
        var cam = Camera(game).Position;

        game.Frames(1);
        AssertNear(Vector3.Zero, TheCar(game).Transform.Position, 1e-4f);
        AssertNear(new Vector3(1, 0, 0), TheCar(game).Transform.Forward);
        Assert.Equal(Vector3.Zero, Body(game).Velocity);
        // Waits well past the tenth of a second after which a paid respawn takes its coin, so an
        // unwanted charge would show up.
        game.Seconds(1);
        Assert.Equal(4, KeysManager.Coins);
        Assert.Equal(cam, Camera(game).Position);
    }

    [Fact]
    public void Off_the_edge_of_the_hub_island_the_car_drops_and_comes_back_to_the_plaza()
    {
        using var game = PlayingHub();
        // Let go just past the south shore, gravity on.
        TheCar(game).Transform.Position = new Vector3(20f, 0.5f, -31);
        Body(game).Velocity = Vector3.Zero;
        float lowest = float.MaxValue;
        // The condition doubles as a probe that records the lowest height each time it is checked.
        // The car starts at z = -31 and falls straight down, so passing z = -1 means it was
        // brought back.
        bool back = game.Host.RunUntil(() =>
        {
            lowest = MathF.Min(lowest, TheCar(game).Transform.Position.Y);
            return TheCar(game).Transform.Position.Z > -1f;
        }, 5);
        Assert.True(back, $"still at {TheCar(game).Transform.Position}");
        // Last seen a frame before it dropped past the fall height.
        Assert.True(lowest < -2.5f, $"lowest {lowest}");
        // It lands on the plaza and stays there.
        game.Seconds(2);
        var rest = TheCar(game).Transform.Position;
        Assert.InRange(rest.Y, -0.05f, 0.2f);
        // The measured height is used on both sides, so this compares only X and Z; the height has
        // its own range above.
        AssertNear(new Vector3(0, rest.Y, 0), rest, 0.05f);
    }

    /// <summary>
    /// The charge has no floor: with no coins the balance goes to -1, and a debt grows from -2 to
    /// -3.
    /// </summary>
    [Theory]
    [InlineData(0, -1)]
    [InlineData(5, 4)]
    [InlineData(-2, -3)]
    public void After_a_checkpoint_a_fall_costs_one_coin_a_tenth_of_a_second_later(int coins, int after)
    {
        using var game = PastFirstCheckpoint(coins);
        Park(game, new Vector3(Far.X, -5, Far.Z));
        game.Frames(1);
        // Taken after the frame that moved the car, because the coin delay counts from the
        // respawn.
        double respawned = game.World.Time.TimeAsDouble;
        AssertNear(LastAt, TheCar(game).Transform.Position, 1e-4f);

        // A frame lasts 1/60 s, so this stops by about 0.097 s, still before the charge at 0.1 s.
        // The second wait, to 0.12 s, lands just after it.
        game.Host.RunUntil(() => game.World.Time.TimeAsDouble >= respawned + 0.08, 1);
        Assert.Equal(coins, KeysManager.Coins);
        game.Host.RunUntil(() => game.World.Time.TimeAsDouble >= respawned + 0.12, 1);
        Assert.Equal(after, KeysManager.Coins);
        // The new balance must reach the saved store and the label on screen as well as the value
        // in memory.
        Assert.Equal(after, game.Store.GetInt(KeysManager.CoinsKey));
        Assert.Equal("Cubes " + after, game.World.Find("CoinText")!.GetComponent<Platform.UI.UIText>()!.Text);
    }

    [Fact]
    public void After_a_checkpoint_the_car_stands_at_rest_on_the_last_checkpoint_with_its_heading_and_keeps_its_spin()
    {
        using var game = PastFirstCheckpoint();
        Park(game, new Vector3(Far.X, -4, Far.Z));
        // Without drag the spin stays exactly what it was.
        Body(game).AngularDrag = 0f;
        // Both motions are non-zero on purpose: the respawn must clear the velocity but leave the
        // spin alone.
        Body(game).Velocity = new Vector3(6, -12, -2);
        Body(game).AngularVelocity = new Vector3(0, 2.5f, 0);
        game.Frames(1);

        var car = TheCar(game);
        AssertNear(LastAt, car.Transform.Position, 1e-4f);
        AssertNear(Mathx.Euler(0, LastYaw, 0), car.Transform.Rotation);
        Assert.Equal(Vector3.Zero, Body(game).Velocity);
        AssertNear(new Vector3(0, 2.5f, 0), Body(game).AngularVelocity, 1e-4f);
        // The flag stays with the car: a second fall also goes to the checkpoint.
        Park(game, new Vector3(Far.X, -4, Far.Z));
        game.Frames(1);
        AssertNear(LastAt, TheCar(game).Transform.Position, 1e-4f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_camera_glides_over_the_respawned_car_only_while_the_car_is_in_play(bool inPlay)
    {
        using var game = PastFirstCheckpoint(coins: 3);
        // Nobody else moves the camera, so what it does is the respawn's own.
        game.World.FindObjectOfType<MenuManager>()!.Enabled = false;
        CameraController.CamState = CameraController.Following.Idle;
        // Set before the fall, since the respawn consults it when deciding whether to move the
        // camera.
        CarMove.MovePlayer = inPlay;
        var cam = Camera(game);
        var start = cam.Position;
        Park(game, new Vector3(Far.X, -4, Far.Z));
        game.Frames(1);
        double respawned = game.World.Time.TimeAsDouble;

        // Straight above the checkpoint, without the backward offset that the follow camera adds
        // for its tilt.
        var target = LastAt + new Vector3(0, CarDie.CheckpointCameraHeight, 0);
        game.Host.RunUntil(() => game.World.Time.TimeAsDouble >= respawned + 0.25, 1);
        if (inPlay)
        {
            // Ease-in-out: about half way at half time.
            float share = Vector3.Distance(start, cam.Position) / Vector3.Distance(start, target);
            Assert.InRange(share, 0.35f, 0.65f);
        }
        // Together with the first 0.25 s this passes the end of the half-second glide and the coin
        // delay, so both have finished.
        game.Seconds(0.5);
        AssertNear(inPlay ? target : start, cam.Position, 1e-3f);
        // After the finish the coin is charged all the same.
        Assert.Equal(2, KeysManager.Coins);
    }

    [Fact]
    public void A_fresh_car_from_a_model_swap_starts_without_the_checkpoint_flag()
    {
        using var game = PastFirstCheckpoint();
        // Moves the old car out of the checkpoint volume first, so the swap does not take place
        // inside it.
        PassThrough(game, Far);
        game.World.FindObjectOfType<CarSpawn>()!.ChangeCar(1);
        game.Frames(1);
        Assert.False(TheCar(game).GetComponent<CarDie>()!.Checkpoint);
        Park(game, new Vector3(Far.X, -4, Far.Z));
        game.Frames(1);
        // The fall proves the flag's effect too: the checkpoint objects still exist, yet the new
        // car returns to the origin.
        AssertNear(Vector3.Zero, TheCar(game).Transform.Position, 1e-4f);
    }
}
