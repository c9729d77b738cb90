using System.Numerics;
using CubeRally.Platform.Physics;
using CubeRally.Platform.Rendering;
using CubeRally.Platform.Scene;
using Xunit;

namespace CubeRally.Tests.Physics;

/// <summary>
/// A car sliding at full speed over separate pieces laid edge to edge must not feel the seams.
/// Pieces carry the float noise real placement gives (1e-5 and more), and half of them are mesh
/// colliders, half boxes, as track pieces are.
/// </summary>
public class SeamRideTests
{
    private const float Speed = 30f;
    private const float Size = 4f;

    private static readonly Mesh SlabMesh = new MeshBuilder().Box(Vector3.Zero, new Vector3(Size, 1f, Size), Color.White).Build("slab");

    private static void Piece(PhysicsFixture f, Vector3 center, Quaternion rotation, int i, float width = Size)
    {
        var go = f.World.Create("Piece " + i);
        // Placement noise of the size chained transforms leave behind.
        float noise = ((i * 7919) % 13 - 6) * 2e-5f;
        go.Transform.Position = center + new Vector3(noise, noise, -noise);
        go.Transform.Rotation = rotation;
        if (i % 2 == 0 || width != Size) go.AddComponent(new BoxCollider { Size = new Vector3(width, 1f, Size), Material = PhysicsFixture.Ice });
        else go.AddComponent(new MeshCollider { Mesh = SlabMesh, Material = PhysicsFixture.Ice });
    }

    private sealed record Ride(float MinSpeed, float MaxSpeed, float MaxUp, float MaxYawRate, Vector3 End);

    private static Ride Drive(PhysicsFixture f, Rigidbody car, Vector3 velocity, int steps)
    {
        f.Steps(2);
        car.Velocity = velocity;
        float min = float.MaxValue, max = 0f, up = 0f, yaw = 0f;
        for (int i = 0; i < steps; i++)
        {
            f.Steps(1);
            var v = car.Velocity;
            float horizontal = new Vector2(v.X, v.Z).Length();
            min = MathF.Min(min, horizontal);
            max = MathF.Max(max, horizontal);
            up = MathF.Max(up, v.Y);
            yaw = MathF.Max(yaw, MathF.Abs(car.AngularVelocity.Y));
        }
        return new Ride(min, max, up, yaw, car.Transform.Position);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(45f)]
    [InlineData(17f)]
    public void Flat_chain_straight_and_diagonal(float headingDeg)
    {
        using var f = new PhysicsFixture();
        int n = 0;
        // Wide and long enough that even the diagonal run stays on the pieces.
        for (int x = -3; x <= 12; x++)
            for (int z = -2; z <= 18; z++)
                Piece(f, new Vector3(x * Size, -0.5f, z * Size), Quaternion.Identity, n++);
        var car = f.Car(new Vector3(0f, 0.001f, 0f), material: PhysicsFixture.Ice);
        float h = headingDeg * MathF.PI / 180f;
        car.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, h);
        var ride = Drive(f, car, new Vector3(MathF.Sin(h), 0f, MathF.Cos(h)) * Speed, 100);
        Assert.True(ride.MinSpeed > Speed * 0.995f, $"lost speed at a seam: {ride}");
        Assert.True(ride.MaxUp < 0.05f, $"bumped up at a seam: {ride}");
        Assert.True(ride.MaxYawRate < 0.01f, $"snagged into a spin: {ride}");
        Assert.InRange(ride.End.Y, -0.01f, 0.02f);
    }

    [Fact]
    public void Up_a_chain_of_ramp_pieces_speed_follows_the_height_only()
    {
        using var f = new PhysicsFixture();
        float slope = 10f * MathF.PI / 180f;
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -slope);
        // Flat run-up, then ramp pieces edge to edge along the slope.
        for (int z = -6; z < 0; z++) Piece(f, new Vector3(0f, -0.5f, z * Size + Size / 2f), Quaternion.Identity, z + 6);
        for (int i = 0; i < 10; i++)
        {
            float along = (i + 0.5f) * Size;
            var top = new Vector3(0f, MathF.Sin(slope) * along, MathF.Cos(slope) * along);
            var center = top - Vector3.Transform(new Vector3(0f, 0.5f, 0f), tilt);
            Piece(f, center, tilt, 100 + i);
        }
        var car = f.Car(new Vector3(0f, 0.001f, -20f), material: PhysicsFixture.Ice);
        f.Steps(2);
        car.Velocity = new Vector3(0f, 0f, Speed);
        float worst = 0f;
        float lastSpeed = Speed;
        // 20 units of run-up, then about 35 of the 40 units of ramp.
        for (int i = 0; i < 90; i++)
        {
            f.Steps(1);
            var p = car.Transform.Position;
            var v = car.Velocity;
            // Without friction or drag, kinetic energy goes only into height.
            float expected = MathF.Sqrt(MathF.Max(0f, Speed * Speed - 2f * 9.81f * MathF.Max(0f, p.Y - 0.001f)));
            worst = MathF.Max(worst, MathF.Abs(v.Length() - expected));
            Assert.True(v.Length() <= lastSpeed + 0.05f, $"speed jumped at step {i}: {v.Length()} after {lastSpeed}");
            lastSpeed = v.Length();
        }
        Assert.True(worst < 0.5f, $"speed strayed from the energy line by {worst}");
        Assert.True(car.Transform.Position.Y > 5f, $"the car should be well up the ramp: {car.Transform.Position}");
    }

    [Theory]
    [InlineData(6f, 0f)]   // walls standing on a wider road: their undersides lie flat on it
    [InlineData(4f, -1f)]  // walls reaching down past the road's edge, as track walls do
    [InlineData(4f, 0f)]   // walls beside the road, undersides flush with its top, nothing under them
    public void Scraping_along_a_wall_of_separate_pieces(float roadWidth, float wallBottom)
    {
        using var f = new PhysicsFixture();
        const float wallTop = 1f;
        for (int z = -2; z <= 24; z++)
        {
            Piece(f, new Vector3(0f, -0.5f, z * Size), Quaternion.Identity, z + 2, roadWidth);
            var wall = f.World.Create("Wall " + z);
            float noise = (z % 3 - 1) * 3e-5f;
            wall.Transform.Position = new Vector3(2.25f + noise, (wallTop + wallBottom) / 2f, z * Size);
            wall.AddComponent(new BoxCollider { Size = new Vector3(0.5f, wallTop - wallBottom, Size), Material = PhysicsFixture.Ice });
        }
        // Pressed against the wall's face at x = 2 while sliding along it.
        var car = f.Car(new Vector3(1.45f, 0.001f, 0f), material: PhysicsFixture.Ice);
        var ride = Drive(f, car, new Vector3(1f, 0f, Speed), 100);
        Assert.True(ride.MinSpeed > Speed * 0.99f, $"snagged on the wall: {ride}");
        Assert.True(ride.MaxUp < 0.05f, $"bumped: {ride}");
        Assert.True(ride.MaxYawRate < 0.01f, $"spun: {ride}");
        Assert.InRange(ride.End.X, 1.4f, 1.52f);
        Assert.InRange(ride.End.Y, -0.01f, 0.02f);
    }
}
