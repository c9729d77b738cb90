using System.Numerics;
using Xunit;

namespace CubeRally.Tests.Physics;

/// <summary>Rays that look for the ground: a car's tilt and the spawn checks rely on them finding it wherever they land.</summary>
public sealed class RaycastTests
{
    [Theory]
    // Centres, corners and points exactly on either diagonal of the top face, where two triangles meet.
    [InlineData(0f, 0f)]
    [InlineData(1.5f, 1.5f)]
    [InlineData(-2.25f, -2.25f)]
    [InlineData(1.5f, -1.5f)]
    [InlineData(-3f, 3f)]
    [InlineData(0.7f, 0.2f)]
    [InlineData(3.99f, 3.99f)]
    public void A_ray_straight_down_finds_the_top_of_a_welded_slab_anywhere_on_it(float x, float z)
    {
        using var f = new PhysicsFixture();
        f.Slab(new Vector3(0f, -0.5f, 0f), new Vector3(8f, 1f, 8f));
        f.Steps(1);

        Assert.True(f.World.Physics.Raycast(new Vector3(x, 5f, z), -Vector3.UnitY, 10f, out var hit), $"missed the slab at ({x}, {z})");
        Assert.Equal(0f, hit.Point.Y, 3);
        Assert.Equal(5f, hit.Distance, 3);
        Assert.True(hit.Normal.Y > 0.99f, $"normal {hit.Normal}");
    }

    [Fact]
    public void A_ray_past_the_edge_of_the_ground_finds_nothing()
    {
        using var f = new PhysicsFixture();
        f.Slab(new Vector3(0f, -0.5f, 0f), new Vector3(8f, 1f, 8f));
        f.Steps(1);

        Assert.False(f.World.Physics.Raycast(new Vector3(4.05f, 5f, 0f), -Vector3.UnitY, 10f, out _));
    }
}
