/*
 * Checks the tutorial course inside a running hub, where its stations hand the player on from one
 * to the next. The coin station pays ten cubes, the reversing station opens a barrier, and the
 * spend station charges ten, marks the tutorial done in the store and removes the course. Several
 * tests open a second game on the same store, because the saved keys alone decide whether the
 * course is there and where the car starts. The last test drives all of it by keys, so it also
 * proves that the stations can be reached in that order.
 */
using System.Numerics;
using CubeRally.Hub;
using CubeRally.Hub.Tutorial;
using CubeRally.Platform.Input;
using CubeRally.Platform.Physics;
using CubeRally.Platform.Scene;
using CubeRally.Platform.Storage;
using CubeRally.Scenes;
using CubeRally.Shell;
using Xunit;
using static CubeRally.Tests.Car.CarTestKit;

namespace CubeRally.Tests.Hub;

/// <summary>The tutorial course in the real hub: its stations, its removal, and a whole drive of it by the keys.</summary>
public class TutorialCourseTests
{
    /// <summary>
    /// Writes all three keys, whereas a new player's store holds none of them; the full drive uses
    /// an empty store for that reason.
    /// </summary>
    private static MemoryKeyValueStore Save(int coins = 0, int tutorial = 0, int spawn = 0)
    {
        var store = new MemoryKeyValueStore();
        store.SetInt(KeysManager.CoinsKey, coins);
        store.SetInt(KeysManager.TutorialKey, tutorial);
        store.SetInt(KeysManager.SpawnLocationKey, spawn);
        return store;
    }

    /// <summary>
    /// Null once the course has been removed, which is how the tests tell that the tutorial is
    /// over.
    /// </summary>
    private static GameObject? Course(TestGame game) => game.World.Find("Tutorial");

    /// <summary>
    /// Throws with the type's name, so a missing station fails clearly and not as a null reference
    /// later on.
    /// </summary>
    private static T Station<T>(TestGame game) where T : class => game.World.FindObjectOfType<T>() ?? throw new InvalidOperationException(typeof(T).Name + " missing");

    private static PhysicsMaterial Fric(TestGame game) => Station<TutorialDestroyer>(game).fric;

    /// <summary>
    /// Counts only cubes still in the world, so it falls back to 0 once they have all been
    /// credited.
    /// </summary>
    private static int CoinCubes(TestGame game) => game.World.Objects.Count(o => o.Name == "AddCoinCube(Clone)" && !o.IsRemoved);

    /// <summary>Puts the car on a station's pad for a few steps, as driving onto it would.</summary>
    private static void OnStation(TestGame game, Behaviour station) =>
        PassThrough(game, station.Transform.Position + new Vector3(0f, -0.5f, 0f));

    [Fact]
    public void A_fresh_game_starts_at_the_course_start_with_the_course_frictionless()
    {
        using var game = PlayingHub();
        Assert.NotNull(Course(game));
        AssertNear(HubLayout.SpawnPoints[HubLayout.TutorialSpawn], TheCar(game).Transform.Position, 0.2f);
        Assert.Equal(0f, Fric(game).StaticFriction);
        Assert.Equal(0f, Fric(game).DynamicFriction);
    }

    [Fact]
    public void The_frictionless_material_belongs_to_the_course_alone()
    {
        using var game = PlayingHub();
        var fric = Fric(game);
        var course = Course(game)!.Transform;
        var colliders = new List<Collider>();
        game.World.FindObjectsOfType(colliders);
        int used = 0;
        foreach (var c in colliders)
        {
            // Compared by reference, not by friction values: another material that happened to be
            // frictionless would not count.
            if (!ReferenceEquals(c.Material, fric)) continue;
            used++;
            Assert.False(c.IsTrigger);
            bool underCourse = false;
            // Climbs from the collider's own transform to the root, so a wall nested at any depth
            // counts as part of the course.
            for (var t = c.Transform; t is not null; t = t.Parent) underCourse |= t == course;
            Assert.True(underCourse, $"{c.GameObject.Name} outside the course uses the course's material");
            // Walls, never floors: nothing the car stands on slides.
            Assert.True(c.Transform.Position.Y > 0.2f, $"{c.GameObject.Name} is a floor");
        }
        // Without this the loop would pass even if no collider used the material at all.
        Assert.True(used > 10, "the course's walls do not use its material");
        // Nothing with a body, the car included, may wear the material, or it would slide
        // everywhere and not just along the course's walls.
        Assert.DoesNotContain(colliders, c => c.AttachedRigidbody is not null && ReferenceEquals(c.Material, fric));
    }

    [Fact]
    public void The_coin_station_pays_ten_cubes_once_per_visit_and_only_while_the_car_is_on_it()
    {
        var store = Save();
        using (var game = PlayingHub(store))
        {
            var coins = Station<TutorialCoinGet>(game);
            Assert.False(coins.CoinCanvas.ActiveSelf);
            OnStation(game, coins);
            Assert.True(coins.CoinCanvas.ActiveSelf);
            // The first call pays and sets ButtonPauser to 1; the second finds it set, so ten
            // cubes drop and not twenty.
            coins.GetCoins();
            coins.GetCoins();
            game.Frames(1);
            Assert.Equal(10, CoinCubes(game));
            Assert.Equal(1, coins.ButtonPauser);
            game.Seconds(4);
            Assert.Equal(10, KeysManager.Coins);
            // The cubes have been credited but the car has not left the pad, so the visit goes on
            // and a third press still pays nothing.
            coins.GetCoins();
            game.Frames(2);
            Assert.Equal(0, CoinCubes(game));
            Park(game, new Vector3(-12f, 0.5f, -44f));
            game.Frames(3);
            Assert.False(coins.CoinCanvas.ActiveSelf);
        }

        // Leaving the hub before the spend station: the next visit has the course and pays once more.
        using (var again = PlayingHub(store))
        {
            // The tutorial key was never set, so the same store brings back the course with a
            // fresh station.
            Assert.NotNull(Course(again));
            var coins = Station<TutorialCoinGet>(again);
            OnStation(again, coins);
            coins.GetCoins();
            again.Frames(1);
            Assert.Equal(10, CoinCubes(again));
        }
    }

    [Fact]
    public void The_reversing_station_opens_the_barrier()
    {
        using var game = PlayingHub();
        var reverse = Station<TutorialReverse>(game);
        Assert.True(reverse.Barrier1.ActiveSelf);
        // The barrier is solid until then.
        Assert.True(game.World.Physics.Raycast(new Vector3(0f, 0.5f, -34f), Vector3.UnitZ, 4f, Body(game), out var hit));
        Assert.Equal("Barrier1", hit.Collider!.GameObject.Name);
        OnStation(game, reverse);
        Assert.False(reverse.Barrier1.ActiveSelf);
        // With the car far off at x = 30, the same ray from z = -34 to -30 must now meet nothing
        // at all.
        Park(game, new Vector3(30f, 0.5f, 0f));
        game.Frames(3);
        Assert.False(game.World.Physics.Raycast(new Vector3(0f, 0.5f, -34f), Vector3.UnitZ, 4f, Body(game), out _));
    }

    /// <summary>
    /// The charge is not refused when the wallet is short: 3 - 10 leaves -7, and the tutorial still
    /// ends.
    /// </summary>
    [Theory]
    [InlineData(10, 0)]
    [InlineData(3, -7)]
    public void The_spend_station_charges_ten_ends_the_tutorial_and_takes_the_course_away(int coins, int left)
    {
        var store = Save(coins);
        using (var game = PlayingHub(store))
        {
            // Taken before the station is reached, because it is found through a component that
            // goes with the course. The reference stays usable afterwards for checking the new
            // friction.
            var fric = Fric(game);
            OnStation(game, Station<TutorialCoinSpend>(game));
            game.Frames(2);
            // Balance, tutorial key and spawn place are all in the store already, so closing the
            // game at this point would lose nothing.
            Assert.Equal(left, KeysManager.Coins);
            Assert.Equal(left, store.GetInt(KeysManager.CoinsKey));
            Assert.Equal(1, store.GetInt(KeysManager.TutorialKey));
            Assert.Equal(HubLayout.PlazaSpawn, store.GetInt(KeysManager.SpawnLocationKey));
            Assert.Equal(TutorialCoinSpend.FrictionAfter, fric.StaticFriction);
            Assert.Equal(TutorialCoinSpend.FrictionAfter, fric.DynamicFriction);
            // Gone, stations and panels included: nothing of it charges again.
            Assert.Null(Course(game));
            Assert.Null(game.World.FindObjectOfType<TutorialCoinSpend>());
            Assert.Null(game.World.FindObjectOfType<TutorialCoinGet>());
            Assert.Null(game.World.Find("CoinCanvas Canvas"));
            // Passes over the spot where the station stood. Pad is a flat point, so its Y is used
            // as the world's z.
            PassThrough(game, new Vector3(TutorialCourse.SpendStation.Pad.X, 0.5f, TutorialCourse.SpendStation.Pad.Y));
            game.Frames(2);
            Assert.Equal(left, KeysManager.Coins);
        }

        using var next = PlayingHub(store);
        Assert.Null(Course(next));
        Assert.Null(next.World.FindObjectOfType<TutorialCoinSpend>());
        AssertNear(HubLayout.SpawnPoints[HubLayout.PlazaSpawn], TheCar(next).Transform.Position, 0.2f);
        Assert.Equal(left, KeysManager.Coins);
    }

    [Fact]
    public void Once_done_the_course_is_gone_from_the_start_and_its_ground_is_open_to_the_plaza()
    {
        // The saved spawn is still the course's start, which shows that the tutorial key alone is
        // enough to take the course away.
        using var game = PlayingHub(Save(tutorial: 1, spawn: HubLayout.TutorialSpawn));
        game.Frames(2);
        Assert.Null(Course(game));
        // From the course's start straight up to the plaza road: nothing in the way.
        var from = new Vector3(0f, 0.4f, -45f);
        Assert.False(game.World.Physics.Raycast(from, Vector3.UnitZ, 40f, Body(game), out var hit), $"{hit.Collider?.GameObject.Name} in the way");
    }

    [Fact]
    public void A_new_player_drives_the_whole_course_by_the_keys()
    {
        // Left empty, so every value the game reads is its own default for a new player.
        var store = new MemoryKeyValueStore();
        using var game = PlayingHub(store);
        var drive = new CourseDriver(game);
        AssertNear(HubLayout.SpawnPoints[HubLayout.TutorialSpawn], drive.Position, 0.2f);

        // Up the start lane into the coin station; Enter presses its button.
        drive.DriveTo(-12f, -34.5f, within: 1f);
        var coins = Station<TutorialCoinGet>(game);
        Assert.True(coins.CoinCanvas.ActiveSelf, $"no coin panel with the car at {drive.Position}");
        game.Input.Press(Key.Enter);
        game.Frames(2);
        Assert.Equal(1, coins.ButtonPauser);
        game.Seconds(4);
        Assert.Equal(10, KeysManager.Coins);

        // Along the corridor, past the closed barrier, into the dead end.
        var reverse = Station<TutorialReverse>(game);
        // The car stays on z = -34.5 and crosses x = 0, where the closed barrier stands to one
        // side, on its way to the reversing station.
        drive.DriveTo(-6f, -34.5f);
        drive.DriveTo(6f, -34.5f);
        drive.DriveTo(13f, -34.5f, within: 1f);
        Assert.False(reverse.Barrier1.ActiveSelf, $"barrier still shut with the car at {drive.Position}");

        // Back out, then through the open barrier and the spend station to the road beyond.
        drive.BackUntil(p => p.X < -1f);
        // The drive ends as soon as the course is gone, since reaching the spend station removes
        // it and the target itself need not be reached.
        drive.DriveTo(0f, -25f, within: 1.5f, until: () => Course(game) is null);
        game.Frames(3);

        // Ten cubes earned less ten spent.
        Assert.Equal(0, KeysManager.Coins);
        Assert.Equal(1, store.GetInt(KeysManager.TutorialKey));
        Assert.Equal(HubLayout.PlazaSpawn, store.GetInt(KeysManager.SpawnLocationKey));
        Assert.Null(Course(game));
        Assert.Empty(game.Host.Errors);
    }
}
