/*
 * Tests the effects hung on a car: the wheel pivot, smoke and squeal, backfires, engine loops and
 * room sound. ParkedCar supplies the hub's car held in the air, so its speed is what a test writes
 * into the rigidbody. Components are stepped by hand with CallUpdate or CallFixedUpdate, and where
 * the game's own frames or another component would interfere, the test disables that component
 * first. The last test checks that the car templates carry the expected parts.
 */
using System.Numerics;
using CubeRally.Car;
using CubeRally.Content.Cars;
using CubeRally.Platform.Audio;
using CubeRally.Platform.Rendering;
using CubeRally.Platform.Scene;
using Xunit;

namespace CubeRally.Tests.Car;

public class CarEffectsTests
{
    /// <summary>The hub's car, parked facing +Z with nothing moving it, so a test sets its velocity itself.</summary>
    private static (TestGame Game, GameObject Car) ParkedCar()
    {
        var game = CarTestKit.PlayingHub();
        // High above the hub, clear of the ground, so no contact changes the velocity a test sets.
        CarTestKit.Park(game, new Vector3(0f, 60f, 0f));
        var car = CarTestKit.TheCar(game);
        // With no rotation the nose points along +Z, so X in a test's velocity is sideways and Z
        // is forward.
        car.Transform.Rotation = Quaternion.Identity;
        return (game, car);
    }

    /// <summary>
    /// A renamed or missing child ends in a null reference, so the lookup checks the car's
    /// structure too.
    /// </summary>
    private static T On<T>(GameObject car, string child) where T : class => car.Transform.Find(child)!.GameObject.GetComponent<T>()!;

    /// <summary>
    /// Wrapped to a signed angle, so a turn to the left reads as -20 and not as 340.
    /// </summary>
    private static float Yaw(Transform t) => Mathx.WrapSigned(Mathx.ToEuler(t.LocalRotation).Y);

    [Theory]
    [InlineData(0f, 0f, 1f, 0f)]        // exactly 1: straight
    [InlineData(1f, 0f, 0f, 0f)]        // exactly 1 sideways: still straight
    [InlineData(0.34202f, 0f, 0.93969f, 20f)] // 20 degrees right at speed 1: straight, it snaps at 1 or less
    [InlineData(3.4202f, 0f, 9.3969f, 20f)]   // 20 degrees right, fast: shows it
    [InlineData(-3.4202f, 0f, 9.3969f, -20f)]
    [InlineData(10f, 0f, 0.5f, 35f)]    // nearly sideways: clamped
    [InlineData(-10f, 0f, 0.5f, -35f)]
    [InlineData(1.7365f, 0f, -9.848f, -10f)] // backwards, 10 degrees off: the reversed travel
    public void The_wheel_pivot_shows_the_travel_clamped_and_snaps_straight_at_speed_one(float vx, float vy, float vz, float expected)
    {
        var (game, car) = ParkedCar();
        // Disposes the game when the test ends; the tuple from ParkedCar can't be declared with
        // using directly.
        using var _ = game;
        var pivot = On<CarSkidAngle>(car, CarEffects.PivotName);
        var v = new Vector3(vx, vy, vz);
        // The third row lists its travel angle of 20, but its speed is about 1, so the expected
        // yaw becomes 0. The small margin allows for float rounding in the length.
        if (v.Length() <= 1.0001f) expected = 0f;
        // Starts the pivot at 30 degrees, so a straight result must have been written by the
        // update and can't be left over.
        pivot.Transform.LocalRotation = Mathx.Euler(0f, 30f, 0f);
        pivot.car.Velocity = v;
        pivot.CallUpdate();
        // Worked cases: (3.4202, 9.3969) lies 20 degrees right of the nose. (10, 0.5) lies about
        // 87, cut to 35. Backwards, (1.7365, -9.848) is reversed to (-1.7365, 9.848), which gives
        // -10.
        Assert.Equal(expected, Yaw(pivot.Transform), 1);
    }

    [Fact]
    public void Smoke_starts_one_degree_above_the_skid_angle_once_per_change_and_the_squeal_restarts_while_it_lasts()
    {
        var (game, car) = ParkedCar();
        using var _ = game;
        var smoke = car.GetComponent<CarSkidSmoke>()!;
        var pivot = On<CarSkidAngle>(car, CarEffects.PivotName);
        // Otherwise the pivot's own update would turn it back to the direction of travel during
        // the 1.5 seconds below, and the smoke would stop.
        pivot.Enabled = false;
        float s = smoke.SkidAngle;

        // Sets the angle and steps the smoke once in the same call, so each check below sees the
        // result of exactly one change.
        void SetAngle(float a) { pivot.Transform.LocalRotation = Mathx.Euler(0f, a, 0f); smoke.CallUpdate(); }

        // Being exactly at the skid angle is not enough; the rounded angle has to exceed it.
        SetAngle(s);
        Assert.False(smoke.Smoking);
        SetAngle(-(s + 0.5f)); // rounds half to even: 16.5 gives 16
        Assert.False(smoke.Smoking);
        SetAngle(s + 1f);
        Assert.True(smoke.Smoking);
        // The other side counts the same, and going from one smoking angle to another is no new
        // start, so the play counts stay at 1.
        SetAngle(-(s + 5f));
        Assert.All(smoke.Smoke, p => Assert.Equal(1, p.PlayCount));
        Assert.All(smoke.Smoke, p => Assert.True(p.IsPlaying));
        Assert.True(smoke.SkidAudio!.IsPlaying);

        // Held over the angle for longer than the squeal lasts: it is played again.
        game.Seconds(1.5);
        // The first play plus at least two repeats within the wait. The smoke is compared right
        // after, since it must run on without being started again.
        Assert.True(smoke.SkidAudio.PlayCount >= 3, $"squeal played {smoke.SkidAudio.PlayCount} times");
        Assert.All(smoke.Smoke, p => Assert.Equal(1, p.PlayCount));

        // Returning to the limit itself already ends the smoke and cuts the squeal off.
        SetAngle(s);
        Assert.False(smoke.Smoking);
        Assert.All(smoke.Smoke, p => Assert.False(p.IsPlaying));
        Assert.False(smoke.SkidAudio.IsPlaying);
    }

    [Fact]
    public void A_backfire_comes_at_the_drawn_speed_and_an_empty_exhaust_list_still_draws_anew()
    {
        var (game, car) = ParkedCar();
        using var _ = game;
        var exhaust = car.GetComponent<CarExhaust>()!;
        var body = exhaust.rigi;
        // With the component off, only the calls below step it, so the game can't use up a draw in
        // between.
        exhaust.Enabled = false;

        // Sets the drawn speed by hand to make the outcome certain. 2.4 does not match 3 and
        // leaves the draw standing; 2.6 counts as 3 and fires.
        exhaust.RandSpeed = 3;
        body.Velocity = new Vector3(0f, 0f, 2.4f);
        exhaust.CallFixedUpdate();
        Assert.Equal(3, exhaust.RandSpeed);
        body.Velocity = new Vector3(0f, 0f, 2.6f);
        exhaust.CallFixedUpdate();
        // Zero means that nothing is drawn. It is set by the backfire, and the next step picks a
        // new number.
        Assert.Equal(0, exhaust.RandSpeed);
        Assert.Equal(1, exhaust.Exhaust[0].PlayCount);
        Assert.Equal(1, exhaust.Explosion!.PlayCount);
        exhaust.CallFixedUpdate();
        Assert.InRange(exhaust.RandSpeed, 1, 4);

        // A second exhaust with no flame systems of its own, sharing the body and the bang with
        // the real one.
        var bare = car.AddComponent(new CarExhaust { rigi = body, Explosion = exhaust.Explosion, RandSpeed = 2 });
        bare.Enabled = false;
        body.Velocity = new Vector3(2f, 0f, 0f);
        bare.CallFixedUpdate();
        // The matching speed uses up the draw even with nothing to fire, while the bang's count
        // stays at 1. The speed is along X this time, so sideways motion counts too.
        Assert.Equal(0, bare.RandSpeed);
        Assert.Equal(1, exhaust.Explosion.PlayCount);
    }

    [Fact]
    public void The_draw_is_a_whole_number_from_one_to_four_and_a_fast_car_never_backfires()
    {
        var (game, car) = ParkedCar();
        using var _ = game;
        var exhaust = car.GetComponent<CarExhaust>()!;
        exhaust.Enabled = false;
        var seen = new HashSet<int>();
        // 4.6 rounds to 5, one more than the highest draw, so no number can match it.
        exhaust.rigi.Velocity = new Vector3(0f, 0f, 4.6f);
        for (int i = 0; i < 200; i++)
        {
            // Clearing the draw makes every pass pick a new number; otherwise the first would
            // stand, as this speed never uses it up.
            exhaust.RandSpeed = 0;
            exhaust.CallFixedUpdate();
            seen.Add(exhaust.RandSpeed);
        }
        // With 200 draws it is all but certain that each of the four values comes up, and any
        // value outside the range would show in the set.
        Assert.Equal(new[] { 1, 2, 3, 4 }, seen.OrderBy(x => x));
        Assert.Equal(0, exhaust.Backfires);
    }

    [Theory]
    //          speed  pitch  lowAcc  lowDec  highAcc highDec
    [InlineData(0f,    1f,    0f,     1f,     0f,     0f)]
    [InlineData(4f,    3.5f,  0.5625f, 0.5625f, 0.5625f, 0.5625f)]
    [InlineData(8f,    6f,    0f,     0f,     1f,     0f)]
    [InlineData(12f,   6f,    0f,     0f,     0.75f,  0f)]
    [InlineData(16f,   6f,    0f,     0f,     0f,     0f)]
    public void The_engine_pitch_and_its_four_channels_follow_the_speed(float speed, float pitch, float la, float ld, float ha, float hd)
    {
        var (game, car) = ParkedCar();
        using var _ = game;
        var engine = On<CarAudio>(car, CarEffects.EngineName);
        // The loops must already be running, or the channel fields read below would have no
        // sources in them.
        Assert.True(engine.m_StartedSound);
        engine.Rigi.Velocity = new Vector3(0f, 0f, speed);
        engine.CallUpdate();
        // The pitch climbs in a straight line from 1 at rest to 6 at speed 8 and then holds: at
        // speed 4 it is 1 + 5 x 4 / 8 = 3.5.
        Assert.Equal(pitch, engine.m_LowAccel!.Pitch, 4);
        Assert.Equal(pitch, engine.m_LowDecel!.Pitch, 4);
        // The high channels play at a quarter of the pitch, so at full pitch they run at 1.5.
        Assert.Equal(pitch * 0.25f, engine.m_HighAccel!.Pitch, 4);
        Assert.Equal(pitch * 0.25f, engine.m_HighDecel!.Pitch, 4);
        // At rest only the low deceleration loop sounds, at 4 all four are equal, at 8 only high
        // acceleration is left, and by 16 even that has faded out.
        Assert.Equal(la, engine.m_LowAccel.Volume, 4);
        Assert.Equal(ld, engine.m_LowDecel.Volume, 4);
        Assert.Equal(ha, engine.m_HighAccel.Volume, 4);
        Assert.Equal(hd, engine.m_HighDecel.Volume, 4);
        Assert.Equal(1f, engine.m_HighAccel.DopplerLevel);
        // The switch is read on each update, so it also affects loops that are already playing.
        engine.useDoppler = false;
        engine.CallUpdate();
        Assert.Equal(0f, engine.m_LowDecel.DopplerLevel);
    }

    [Fact]
    public void The_engine_loops_start_near_the_camera_and_stopping_removes_every_source_on_the_engine_only()
    {
        var (game, car) = ParkedCar();
        using var _ = game;
        var engine = On<CarAudio>(car, CarEffects.EngineName);
        var loops = new List<AudioSource>();
        engine.GameObject.GetComponents(loops);
        Assert.Equal(4, loops.Count);
        // Each loop's far limit must equal the engine's own rolloff distance, the same value that
        // decides below whether the engine sounds at all.
        Assert.All(loops, s => Assert.True(s.Loop && s.IsPlaying && s.MinDistance == 5f && s.MaxDistance == engine.maxRolloffDistance));
        // A fifth source that the engine did not create, to show that stopping clears the object
        // of its sources and not only the four channels.
        engine.GameObject.AddComponent(new AudioSource { Clip = loops[0].Clip });

        // Shrinks the range in place of moving the camera: at 1 unit the camera is too far off, so
        // the next update stops the sound.
        engine.maxRolloffDistance = 1f;
        engine.CallUpdate();
        Assert.False(engine.m_StartedSound);
        Assert.Null(engine.GameObject.GetComponent<AudioSource>());
        // The list still holds the removed sources, so the test can check that they were stopped
        // as well as taken off.
        Assert.All(loops, s => Assert.False(s.IsPlaying));
        // The squeal and the bang live elsewhere and keep their sources.
        Assert.NotNull(car.GetComponent<AudioSource>());
        Assert.NotNull(On<AudioSource>(car, CarEffects.ExhaustName));

        // Back in range, the engine builds its four loops again; the extra source does not return.
        engine.maxRolloffDistance = 500f;
        engine.CallUpdate();
        Assert.True(engine.m_StartedSound);
        // Emptied first, so that the removed sources can't be counted with the new ones.
        loops.Clear();
        engine.GameObject.GetComponents(loops);
        Assert.Equal(4, loops.Count);
    }

    [Fact]
    public void The_car_sound_gets_a_bright_room_placed_in_the_world()
    {
        var (game, car) = ParkedCar();
        using var _ = game;
        var controller = car.GetComponent<CarAudioController>()!;
        // The controller must use the source on the car's own object, not one of those on the
        // engine or exhaust children.
        Assert.Same(car.GetComponent<AudioSource>(), controller.Audioo);
        Assert.Equal(ReverbPreset.Room, controller.Audioo!.Reverb);
        // A blend of 1 makes the sound fully positional, so it fades with distance and the minimum
        // distance below matters.
        Assert.Equal(1f, controller.Audioo.SpatialBlend);
        Assert.Equal(3f, controller.Audioo.MinDistance);
    }

    [Fact]
    public void Every_car_template_carries_its_effects()
    {
        using var game = new TestGame();
        game.Open(1);
        for (int i = 0; i < CarTemplates.Count; i++)
        {
            // Ten units apart in a row and high up, so the cars stay clear of each other and of
            // the scene.
            var car = game.World.Instantiate(CarTemplates.Get(i), new Vector3(i * 10f, 80f, 0f), Quaternion.Identity);
            Assert.NotNull(car.Transform.Find(CarEffects.PivotName)!.GameObject.GetComponent<CarSkidAngle>());
            Assert.NotNull(car.GetComponent<CarSkidSmoke>());
            Assert.NotNull(car.GetComponent<CarExhaust>());
            Assert.NotNull(car.GetComponent<CarLights>());
            Assert.NotNull(car.Transform.Find(CarEffects.EngineName)!.GameObject.GetComponent<CarAudio>());
            // A new list for each car, so the count covers that template alone: four skid makers
            // and, further down, two steered wheels.
            var skids = new List<WheelSkid>();
            car.GetComponentsInChildren(skids);
            Assert.Equal(4, skids.Count);
            var wheels = new List<SteeredWheel>();
            car.GetComponentsInChildren(wheels);
            Assert.Equal(2, wheels.Count);
        }
    }
}
