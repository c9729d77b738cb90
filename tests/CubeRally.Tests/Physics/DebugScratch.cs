/*
 * Slides a frictionless car along a row of wall boxes whose faces are very slightly out of line,
 * and prints its motion step by step; it asserts nothing, so the output has to be read.
 */
using System.Numerics;
using CubeRally.Platform.Physics;
using Xunit;
using Xunit.Abstractions;
namespace CubeRally.Tests.Physics;
public class DebugScratch(ITestOutputHelper o)
{
    [Fact]
    public void Wall()
    {
        using var f = new PhysicsFixture();
        for (int z = -2; z <= 24; z++)
        {
            f.Slab(new Vector3(0f, -0.5f, z * 4f), new Vector3(4f, 1f, 4f), PhysicsFixture.Ice);
            var wall = f.World.Create("Wall " + z);
            // The remainder keeps the sign of z, so the offset is -3e-5, 0 or 3e-5 from z = 0 up,
            // but -9e-5 at z = -2.
            float noise = (z % 3 - 1) * 3e-5f;
            wall.Transform.Position = new Vector3(2.25f + noise, 0.5f, z * 4f);
            wall.AddComponent(new BoxCollider { Size = new Vector3(0.5f, 1f, 4f), Material = PhysicsFixture.Ice });
        }
        // The car's side is at x = 1.95 and the wall's face near 2.0, leaving a 0.05 gap.
        var car = f.Car(new Vector3(1.45f, 0.001f, 0f), material: PhysicsFixture.Ice);
        f.Steps(2);
        car.Velocity = new Vector3(1f, 0f, 30f);
        for (int i = 0; i < 100; i++) { f.Steps(1); o.WriteLine($"{i} {car.Transform.Position} {car.Velocity} {car.AngularVelocity.Y} {car.Transform.EulerAngles.Y}"); }
    }
}
