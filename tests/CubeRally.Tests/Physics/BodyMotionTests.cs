/*
 * Checks how rigid bodies gain, lose and keep velocity when stepped through the scene layer,
 * comparing measured motion with closed-form results. Each test builds its own PhysicsFixture, in
 * which one frame is one 0.02 s step, so step counts convert directly to seconds. Where a push is
 * needed, the nested Pusher applies it from FixedUpdate, one step after it is added, which is why
 * those tests run an extra step first.
 */
using System.Numerics;
using CubeRally.Platform.Physics;
using CubeRally.Platform.Scene;
using Xunit;

namespace CubeRally.Tests.Physics;

public class BodyMotionTests
{
    private sealed class Pusher : Behaviour
    {
        public Vector3 Force;
        public Vector3 Torque;
        public int Steps = 1;
        public int Applied;
        protected override void FixedUpdate()
        {
            // The count is tested before it is lowered: with Steps = 1 the first call sees 1 and
            // pushes, the next sees 0 and returns. Applied therefore counts pushes, not calls.
            if (Steps-- <= 0) return;
            Applied++;
            var rb = GetComponent<Rigidbody>()!;
            rb.AddForce(Force);
            rb.AddRelativeTorque(Torque);
        }
    }

    [Theory]
    [InlineData(1f, 10f, 1)]
    [InlineData(4f, 8f, 1)]
    [InlineData(250f, 5000f, 3)]
    public void A_continuous_force_changes_velocity_by_force_times_step_over_mass_in_that_step(float mass, float force, int steps)
    {
        using var f = new PhysicsFixture();
        var go = f.World.Create("Box");
        go.AddComponent(new BoxCollider());
        var rb = go.AddComponent(new Rigidbody { Mass = mass, UseGravity = false, Drag = 0f });
        var p = go.AddComponent(new Pusher { Force = new Vector3(force, 0f, 0f), Steps = steps });
        f.Steps(1); // the pusher starts; its first push is in the next step
        for (int i = 1; i <= steps; i++)
        {
            f.Steps(1);
            Assert.Equal(i, p.Applied);
            // For mass 4 and force 8 each push adds 8 * 0.02 / 4 = 0.04, so the expected velocity
            // grows linearly with i.
            Assert.Equal(force * PhysicsFixture.Dt / mass * i, rb.Velocity.X, 4);
        }
        // With gravity and drag off, five unpushed steps must leave the velocity alone; a force
        // carried over from an earlier step would show up here.
        f.Steps(5);
        Assert.Equal(force * PhysicsFixture.Dt / mass * steps, rb.Velocity.X, 4);
    }

    [Fact]
    public void A_body_frame_torque_turns_about_the_bodys_own_axis()
    {
        using var f = new PhysicsFixture();
        var go = f.World.Create("Box");
        // Lying on its side: the body's own up is the world's +X.
        go.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f);
        go.AddComponent(new BoxCollider());
        var rb = go.AddComponent(new Rigidbody { Mass = 6f, UseGravity = false, AngularDrag = 0f });
        go.AddComponent(new Pusher { Torque = new Vector3(0f, 10f, 0f) });
        // The first step starts the pusher and the second applies its single torque, giving 10 *
        // 0.02 = 0.2 rad/s.
        f.Steps(2);
        // A unit cube of mass 6 has inertia 1 about every axis.
        Assert.Equal(10f * PhysicsFixture.Dt, rb.AngularVelocity.X, 3);
        Assert.Equal(0f, rb.AngularVelocity.Y, 4);
        Assert.Equal(0f, rb.AngularVelocity.Z, 4);
    }

    [Fact]
    public void Drag_is_a_rate_per_second()
    {
        using var f = new PhysicsFixture();
        var go = f.World.Create("Box");
        var rb = go.AddComponent(new Rigidbody { UseGravity = false, Drag = 2f, Velocity = new Vector3(0f, 0f, 10f) });
        // Fifty steps make one second, so a drag of 2 leaves 10 * e^-2, about 1.35.
        f.Steps(50);
        Assert.Equal(10f * MathF.Exp(-2f), rb.Velocity.Z, 2);
    }

    [Fact]
    public void A_transform_moved_by_game_code_teleports_the_body_and_keeps_its_velocity()
    {
        using var f = new PhysicsFixture();
        var go = f.World.Create("Box");
        var rb = go.AddComponent(new Rigidbody { UseGravity = false, Velocity = new Vector3(1f, 0f, 0f) });
        go.AddComponent(new Pusher { Force = new Vector3(50f, 0f, 0f) });
        f.Steps(10);
        Assert.InRange(go.Transform.Position.X, 0.2f, 2f);
        go.Transform.Position = new Vector3(100f, 5f, 0f);
        f.Steps(1);
        Vector3 v = rb.Velocity;
        // The step after the teleport must start from x = 100 and add one step of travel: at the
        // expected speed of 2 that is 100.04.
        Assert.Equal(100f + v.X * PhysicsFixture.Dt, go.Transform.Position.X, 3);
        Assert.Equal(5f, go.Transform.Position.Y, 4);
        Assert.Equal(1f + 50f * PhysicsFixture.Dt, v.X, 3);
    }

    [Fact]
    public void Frozen_tipping_keeps_a_car_level_when_hit_off_centre()
    {
        using var f = new PhysicsFixture();
        f.Slab(new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f));
        var car = f.Car(new Vector3(0f, 0f, 0f));
        var ball = f.World.Create("Hammer");
        // The hammer comes down inside one corner of the 1 x 2 car, so the blow has leverage about
        // both locked axes.
        ball.Transform.Position = new Vector3(0.45f, 2.5f, 0.9f);
        ball.AddComponent(new BoxCollider { Size = new Vector3(0.4f, 0.4f, 0.4f) });
        ball.AddComponent(new Rigidbody { Mass = 400f, Velocity = new Vector3(0f, -20f, 0f) });
        f.Steps(100);
        Vector3 up = car.Transform.Up;
        // An up.Y of 0.99999 allows a tilt of about a quarter of a degree.
        Assert.True(up.Y > 0.99999f, $"car tipped: up {up}");
    }
}
