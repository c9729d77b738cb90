/*
 * Checks sliding, stopping and resting of a car-sized box against the textbook friction formulas.
 * The tests lay slabs with chosen materials, let the car settle for a few steps, set its velocity
 * directly and then compare where it stops, or whether it moves at all. The car usually carries
 * the Grippy material, whose friction is above that of the slabs used, so the slab's value decides
 * the outcome. One step is 0.02 s, so 50 steps are one second.
 */
using System.Numerics;
using CubeRally.Platform.Physics;
using Xunit;

namespace CubeRally.Tests.Physics;

public class FrictionTests
{
    /// <summary>
    /// Used for the expected stopping distances, which hold only while the world's gravity has this
    /// strength.
    /// </summary>
    private const float G = 9.81f;

    // Two surfaces slide with the smaller friction of the pair: a grippy car lets the ground decide.
    private static readonly PhysicsMaterial Grippy = new("Tyre", 2f, 2f);

    /// <summary>Slides the car off at <paramref name="speed"/> along +Z and returns how far it went before it stopped.</summary>
    private static float SlideDistance(PhysicsFixture f, Rigidbody car, float speed, int steps)
    {
        // The car settles on its contacts first, and the start is read afterwards, so the settling
        // does not count as sliding.
        f.Steps(3);
        float start = car.Transform.Position.Z;
        car.Velocity = new Vector3(0f, 0f, speed);
        f.Steps(steps);
        return car.Transform.Position.Z - start;
    }

    /// <summary>
    /// The static and dynamic values differ in each row, in both directions, so using the wrong one
    /// would give a clearly wrong distance.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.9f, 0.25f)]
    [InlineData(0.3f, 0.8f)]
    public void A_sliding_car_stops_where_the_surfaces_dynamic_friction_says(float staticFriction, float dynamicFriction)
    {
        using var f = new PhysicsFixture();
        var ground = new PhysicsMaterial("Ground", staticFriction, dynamicFriction);
        f.Slab(new Vector3(0f, -0.5f, 40f), new Vector3(10f, 1f, 120f), ground);
        var car = f.Car(Vector3.Zero, material: Grippy);
        float distance = SlideDistance(f, car, 10f, 300);
        // Stopping distance is v² / (2μg): for a dynamic friction of 0.25 that is 100 / 4.905,
        // about 20.4 units. That slide lasts about 4.1 s, well inside the 300 steps.
        float expected = 10f * 10f / (2f * dynamicFriction * G);
        Assert.InRange(distance, expected * 0.95f, expected * 1.05f + 0.2f);
        Assert.True(car.Velocity.Length() < 1e-3f, $"still moving: {car.Velocity}");
    }

    [Fact]
    public void Changing_a_shared_material_changes_every_surface_that_uses_it_and_zero_slides_freely()
    {
        using var f = new PhysicsFixture();
        var shared = new PhysicsMaterial("Shared", 0.8f, 0.7f);
        // Two separate pieces, welded into one ground, both with the one material.
        f.Slab(new Vector3(0f, -0.5f, 0f), new Vector3(10f, 1f, 10f), shared);
        f.Slab(new Vector3(0f, -0.5f, 55f), new Vector3(10f, 1f, 100f), shared);
        var car = f.Car(Vector3.Zero, material: Grippy);
        f.Steps(3);
        // The change comes after the ground is welded and the car is touching it, so friction
        // copied once at either moment would fail the test.
        shared.StaticFriction = 0f;
        shared.DynamicFriction = 0f;
        car.Velocity = new Vector3(0f, 0f, 10f);
        f.Steps(200); // 4 s: well onto the second piece
        Assert.Equal(10f, car.Velocity.Z, 3);
        // Four seconds at 10 units per second is 40 units, which takes the car over the seam at z
        // = 5.
        Assert.InRange(car.Transform.Position.Z, 39.5f, 40.5f);
        shared.DynamicFriction = 0.5f;
        shared.StaticFriction = 0.5f;
        // Three seconds are enough: at friction 0.5 the car needs about 2 s to stop.
        f.Steps(150);
        Assert.True(car.Velocity.Length() < 1e-3f, $"the restored grip should have stopped it: {car.Velocity}");
    }

    [Fact]
    public void Each_piece_of_the_welded_ground_keeps_its_own_material()
    {
        using var f = new PhysicsFixture();
        var rough = new PhysicsMaterial("Rough", 1f, 1f);
        // The ice covers z = -10 to 10 and the rough slab takes over from there; the car starts
        // with its tail at z = -9, fully on the ice.
        f.Slab(new Vector3(0f, -0.5f, 0f), new Vector3(10f, 1f, 20f), PhysicsFixture.Ice);
        f.Slab(new Vector3(0f, -0.5f, 30f), new Vector3(10f, 1f, 40f), rough);
        var car = f.Car(new Vector3(0f, 0f, -8f), material: Grippy);
        f.Steps(3);
        car.Velocity = new Vector3(0f, 0f, 10f);
        f.Steps(50); // 1 s on the ice: 10 units, not a bit of speed lost
        Assert.Equal(10f, car.Velocity.Z, 3);
        f.Steps(150);
        // Its nose meets the rough piece at z = 9, its tail at z = 11; from there 5.1 units of full grip.
        float fullGrip = 10f * 10f / (2f * G);
        Assert.True(car.Velocity.Length() < 1e-3f, $"the rough piece should stop it: {car.Velocity}");
        // The bounds come to about 14.1 and 17.1: full grip from the first touch of the nose, or
        // only once the tail is across, plus one unit of slack.
        Assert.InRange(car.Transform.Position.Z, 9f + fullGrip, 11f + fullGrip + 1f);
    }

    [Theory]
    [InlineData(0.6f, true)]   // tan 10 degrees is 0.18: the grip holds
    [InlineData(0.1f, false)]
    public void Static_friction_holds_a_car_on_a_slope_or_lets_it_slide(float grip, bool holds)
    {
        using var f = new PhysicsFixture();
        var surface = new PhysicsMaterial("Slope", grip, grip);
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -10f * MathF.PI / 180f);
        // The centre is rotated along with the slab, so the tilted top face still passes through
        // the origin, where the car's underside is placed.
        f.Slab(Vector3.Transform(new Vector3(0f, -0.5f, 0f), tilt), new Vector3(10f, 1f, 60f), surface, tilt);
        var car = f.Car(Vector3.Zero, material: Grippy);
        car.Transform.Rotation = tilt;
        f.Steps(25);
        var before = car.Transform.Position;
        // At grip 0.1 the car gains about 0.74 units/s each second, so two seconds of sliding are
        // well over the 1 unit asked for.
        f.Steps(100);
        float moved = Vector3.Distance(before, car.Transform.Position);
        if (holds) Assert.True(moved < 0.01f, $"crept {moved} down the slope");
        else Assert.True(moved > 1f, $"only slid {moved}");
    }

    [Theory]
    [InlineData(0f, 8f, 3f)]
    [InlineData(8f, 2f, 6f)]
    [InlineData(14f, 0f, 0f)]
    public void A_car_let_go_on_a_rough_surface_comes_to_rest_and_stays(float speed, float sideways, float spin)
    {
        using var f = new PhysicsFixture();
        var rough = new PhysicsMaterial("Rough", 0.8f, 0.7f);
        f.Slab(new Vector3(0f, -0.5f, 0f), new Vector3(80f, 1f, 80f), rough);
        var car = f.Car(Vector3.Zero, mass: 1f, material: Grippy);
        f.Steps(3);
        car.Velocity = new Vector3(sideways, 0f, speed);
        car.AngularVelocity = new Vector3(0f, spin, 0f);
        // The fastest case, 14 at friction 0.7, needs about 2 s to stop; four seconds leave time
        // for the spin to die out too.
        f.Steps(200);
        var restPosition = car.Transform.Position;
        var restYaw = car.Transform.Rotation;
        Assert.True(car.Velocity.Length() < 1e-3f, $"still sliding: {car.Velocity}");
        Assert.True(MathF.Abs(car.AngularVelocity.Y) < 1e-3f, $"still turning: {car.AngularVelocity}");
        // Five more seconds expose slow creep that a near-zero velocity alone could hide.
        f.Steps(250);
        Assert.True(Vector3.Distance(restPosition, car.Transform.Position) < 1e-3f, $"drifted from {restPosition} to {car.Transform.Position}");
        // This is the angle between two rotations, in degrees. Abs is needed because q and -q are
        // the same rotation, and Min because rounding can push the dot product just above 1, where
        // Acos returns NaN and the check would fail.
        float turned = 2f * MathF.Acos(MathF.Min(1f, MathF.Abs(Quaternion.Dot(restYaw, car.Transform.Rotation)))) * 180f / MathF.PI;
        Assert.True(turned < 0.05f, $"turned {turned} degrees while resting");
    }
}
