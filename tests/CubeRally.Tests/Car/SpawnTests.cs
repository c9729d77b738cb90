/*
 * Runs the hub and the stage in a TestGame over an in-memory key-value store and checks which car
 * model appears, where it stands and what gets written back. A test fills the store through
 * SavedAt, opens a scene and compares the car, found through CarTestKit, with the spawn tables or
 * the spawner's model list. Tests of remembering open a second game on the same store, so only
 * saved values can carry over. The store is the link between runs, while HubGround.SpawnPoints and
 * CarSpawn.CarOverride are static and reach beyond a single game.
 */
using System.Numerics;
using CubeRally.Car;
using CubeRally.Hub;
using CubeRally.Platform.Scene;
using CubeRally.Platform.Storage;
using CubeRally.Scenes;
using CubeRally.Shell;
using Xunit;
using static CubeRally.Tests.Car.CarTestKit;

namespace CubeRally.Tests.Car;

/// <summary>Where the car appears when a scene opens, swapping models, and remembering where the hub starts.</summary>
public class SpawnTests
{
    /// <summary>
    /// Writes both keys even when the car index is left at 0, so no test rests on what the game
    /// does when a key is missing.
    /// </summary>
    private static MemoryKeyValueStore SavedAt(int spawnLocation, int carIndex = 0)
    {
        var store = new MemoryKeyValueStore();
        store.SetInt(KeysManager.SpawnLocationKey, spawnLocation);
        store.SetInt(KeysManager.CarIndexKey, carIndex);
        return store;
    }

    /// <summary>
    /// Location 1 is left out because the hub treats its camera differently, which the next test
    /// covers.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(4)]
    public void The_hub_places_the_car_at_the_saved_spawn_point_with_the_camera_above_it(int location)
    {
        using var game = new TestGame(SavedAt(location)).Open(SceneIndex.Hub);
        var at = HubGround.SpawnPoints[location];
        var spawner = game.World.FindObjectOfType<CarSpawn>()!;
        AssertNear(at, TheCar(game).Transform.Position, 0.05f);
        AssertNear(spawner.Transform.Rotation, TheCar(game).Transform.Rotation);
        // Placed at once; the opening drift has moved it only a frame's worth since.
        AssertNear(at + new Vector3(0, CarSpawn.HubCameraHeight, 0), Camera(game).Position, 0.05f);
    }

    [Fact]
    public void Spawn_location_one_puts_the_camera_over_the_origin_whatever_that_point_is()
    {
        using var game = new TestGame(SavedAt(1));
        // Moved well off the origin so that the two possible camera places differ: over the origin
        // is x 0, z 0, over the point would be x 6, z -4.
        var moved = new Vector3(6, 0.5f, -4);
        var saved = HubGround.SpawnPoints[1];
        // The table is static, so the change must be made before the scene opens and undone in the
        // finally block, or later tests would start from the moved point.
        HubGround.SpawnPoints[1] = moved;
        try
        {
            game.Open(SceneIndex.Hub);
            AssertNear(moved, TheCar(game).Transform.Position, 0.05f);
            AssertNear(new Vector3(0, CarSpawn.HubCameraHeight, 0), Camera(game).Position, 0.05f);
        }
        finally
        {
            HubGround.SpawnPoints[1] = saved;
        }
    }

    [Fact]
    public void The_stage_places_the_saved_car_at_its_fifth_spawn_point_facing_plus_x()
    {
        // The saved location is 0, yet the expected place below is StageSpawnIndex: the stage
        // takes the model from the store but not the place.
        using var game = new TestGame(SavedAt(0, carIndex: 1)).Open(SceneIndex.Stage);
        var car = TheCar(game);
        // An instantiated car carries its template's name plus "(Clone)", so the name tells which
        // entry of the spawner's list was used.
        Assert.Equal(game.World.FindObjectOfType<CarSpawn>()!.car[1].Name + "(Clone)", car.Name);
        AssertNear(StageScene.SpawnPoints[CarSpawn.StageSpawnIndex], car.Transform.Position, 0.05f);
        AssertNear(new Vector3(1, 0, 0), car.Transform.Forward, 1e-3f);
    }

    [Fact]
    public void Change_car_puts_the_new_model_where_the_old_one_stood_at_rest_and_remembers_it()
    {
        var store = SavedAt(1);
        // The first game is disposed at the end of this block, before another one opens on the
        // same store.
        using (var game = CarTestKit.PlayingHub(store))
        {
            var old = TheCar(game);
            var spot = new Vector3(5, 0.5f, 3);
            var turn = Mathx.Euler(0, 40, 0);
            // The pose and both velocities are set to values no spawn point would give, so a swap
            // that respawned the car or kept its motion would fail below.
            old.Transform.Position = spot;
            old.Transform.Rotation = turn;
            Body(game).Velocity = new Vector3(4, 0, 2);
            Body(game).AngularVelocity = new Vector3(0, 1.5f, 0);

            var spawner = game.World.FindObjectOfType<CarSpawn>()!;
            spawner.ChangeCar(1);
            // The choice is stored inside the ChangeCar call, before any frame runs; the exchange
            // of the objects is checked only after the frame that follows.
            Assert.Equal(1, KeysManager.CarIndex);
            Assert.Equal(1, store.GetInt(KeysManager.CarIndexKey));
            game.Frames(1);

            Assert.True(old.IsRemoved);
            var now = TheCar(game);
            Assert.Equal(spawner.car[1].Name + "(Clone)", now.Name);
            AssertNear(spot, now.Transform.Position, 0.02f);
            AssertNear(turn, now.Transform.Rotation, 0.1f);
            Assert.True(Body(game).AngularVelocity.Length() < 1e-3f);
            // Only the horizontal speed has to be gone. The vertical part is left out, as a frame
            // of physics has run since the swap.
            Assert.True(new Vector3(Body(game).Velocity.X, 0, Body(game).Velocity.Z).Length() < 1e-3f);
            Assert.False(now.GetComponent<CarDie>()!.Checkpoint);
        }

        // The next run opens with the new model.
        using var again = new TestGame(store).Open(SceneIndex.Hub);
        Assert.Equal(again.World.FindObjectOfType<CarSpawn>()!.car[1].Name + "(Clone)", TheCar(again).Name);
    }

    [Fact]
    public void A_spawn_point_volume_stores_where_the_next_visit_starts_and_leaves_the_car_where_it_is()
    {
        var store = SavedAt(0);
        using var game = CarTestKit.PlayingHub(store);
        // Pad 3 differs from the saved 0, so the 3 read back can only come from passing through
        // the volume.
        var pad = HubGround.SpawnPoints[3];
        PassThrough(game, pad);
        Assert.Equal(3, KeysManager.SpawnLocation);
        Assert.Equal(3, store.GetInt(KeysManager.SpawnLocationKey));
        AssertNear(pad, TheCar(game).Transform.Position, 1e-3f);

        using var again = new TestGame(store).Open(SceneIndex.Hub);
        AssertNear(pad, TheCar(again).Transform.Position, 0.05f);
    }

    [Fact]
    public void A_car_chosen_for_the_run_is_driven_but_never_saved()
    {
        var store = SavedAt(1, carIndex: 0);
        using var game = new TestGame(store);
        // Set before Open because the model is picked as the scene opens. The override 1 and the
        // saved 0 differ, which shows that the first wins and the second stays untouched.
        CarSpawn.CarOverride = 1;
        game.Open(SceneIndex.Hub);
        Assert.Equal(game.World.FindObjectOfType<CarSpawn>()!.car[1].Name + "(Clone)", TheCar(game).Name);
        Assert.Equal(0, store.GetInt(KeysManager.CarIndexKey));
    }

    /// <summary>
    /// Both rows start from model 0: with dev the key leads to model 1, without it the press
    /// changes nothing.
    /// </summary>
    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void The_debug_key_swaps_to_the_next_model_in_development_builds_only(bool dev, int model)
    {
        var store = SavedAt(1, carIndex: 0);
        using var game = new TestGame(store, dev: dev).Open(SceneIndex.Hub);
        game.Input.Press(CarSpawn.DebugNextCarKey);
        game.Frames(2);
        Assert.Equal(game.World.FindObjectOfType<CarSpawn>()!.car[model].Name + "(Clone)", TheCar(game).Name);
        // A swap that left the old car in the world would show here as two tagged objects.
        Assert.Single(game.World.FindAllWithTag("Player"));
        // Unlike a call to ChangeCar, the debug swap leaves the stored index at 0, even when the
        // car on the road is model 1.
        Assert.Equal(0, store.GetInt(KeysManager.CarIndexKey));
    }
}
