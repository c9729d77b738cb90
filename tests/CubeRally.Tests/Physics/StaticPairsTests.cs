using System.Numerics;
using Xunit;

namespace CubeRally.Tests.Physics;

/// <summary>Ground pieces lying side by side are never paired with each other; what moves is paired with them as before.</summary>
public class StaticPairsTests
{
    [Theory]
    [InlineData(false)] // welded ground pieces only
    [InlineData(true)]  // and a static piece moved by game code, which gets a body of its own
    public void A_floor_of_touching_pieces_files_only_the_pairs_of_the_car_that_stands_on_it(bool moveOne)
    {
        using var f = new PhysicsFixture();
        var pieces = new List<Platform.Scene.GameObject>();
        for (int x = -3; x <= 3; x++)
            for (int z = -3; z <= 3; z++)
                pieces.Add(f.Slab(new Vector3(x * 2f, -0.5f, z * 2f), new Vector3(2f, 1f, 2f)));
        f.Steps(2);
        if (moveOne)
        {
            pieces[0].Transform.Position += new Vector3(0f, 0f, -0.01f);
            f.Steps(2);
        }
        var car = f.Car(new Vector3(0.3f, 0.05f, 0.2f));
        f.Steps(30);
        var (_, pairs) = f.World.Physics.Engine.DynamicTree.HashSetInfo;
        // The car's box over the few triangles under and around it; 49 pieces of 12 triangles side by side
        // would otherwise pair with their neighbours by the hundred.
        Assert.InRange(pairs, 1, 40);
        Assert.InRange(car.Transform.Position.Y, -0.05f, 0.05f);
    }

    [Fact]
    public void A_car_driven_across_the_pieces_rides_them_and_is_stopped_by_a_wall()
    {
        using var f = new PhysicsFixture();
        for (int z = 0; z < 10; z++) f.Slab(new Vector3(0f, -0.5f, z * 2f), new Vector3(4f, 1f, 2f), PhysicsFixture.Ice);
        f.Slab(new Vector3(0f, 1f, 19.5f), new Vector3(4f, 2f, 1f), PhysicsFixture.Ice, name: "Wall");
        var car = f.Car(new Vector3(0f, 0.05f, 0f), material: PhysicsFixture.Ice);
        car.Velocity = new Vector3(0f, 0f, 8f);
        f.Steps(150);
        // Against the wall (its face at z 19, the car's nose 1 ahead of its middle), not through it.
        Assert.InRange(car.Transform.Position.Z, 17.5f, 18.1f);
        Assert.InRange(car.Transform.Position.Y, -0.05f, 0.1f);
    }
}
