using System.Numerics;
using CubeRally.Hub;
using CubeRally.Platform.Physics;
using Xunit;
using static CubeRally.Tests.Car.CarTestKit;

namespace CubeRally.Tests.Hub;

/// <summary>The hub island as a car meets it: clear roads, solid pads, open cliffs.</summary>
public class HubLayoutTests
{
    public static TheoryData<int> SpawnIndices()
    {
        var data = new TheoryData<int>();
        for (int i = 0; i < HubGround.SpawnPoints.Length; i++) data.Add(i);
        return data;
    }

    [Theory]
    [MemberData(nameof(SpawnIndices))]
    public void Every_spawn_point_stands_on_open_ground_at_road_height(int index)
    {
        using var game = PlayingHub();
        var at = HubGround.SpawnPoints[index];
        // Straight down from above the roof: the first solid must be the ground, not a tree or a fence.
        Assert.True(game.World.Physics.Raycast(at + new Vector3(0f, 6, 0), -Vector3.UnitY, 12f, Body(game), out var hit), $"nothing under spawn {index}");
        Assert.InRange(hit.Point.Y, -0.01f, 0.01f);
        // And the car's footprint around it is clear at body height.
        foreach (var dir in new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ })
            Assert.False(game.World.Physics.Raycast(at + new Vector3(0, 0.1f, 0), dir, 2f, Body(game), out var side), $"spawn {index} blocked by {side.Collider?.GameObject.Name}");
    }

    [Theory]
    [InlineData(0f, 0f, 0f, -27f)]     // plaza to the tutorial course
    [InlineData(0f, 0f, 0f, 40f)]      // plaza to the first gate
    [InlineData(0f, 44f, 0f, 68f)]     // from gate 0 to gate 1
    [InlineData(0f, 72f, 0f, 96f)]     // from gate 1 to gate 2
    [InlineData(0f, 0f, 47f, 0f)]      // plaza along the garage row
    [InlineData(0f, 0f, -22f, 0f)]     // plaza to the store
    [InlineData(22f, 0f, 22f, -14f)]   // down to the bridge
    [InlineData(22f, -14f, 56f, -14f)] // over the bridge to the islet
    [InlineData(0f, 11f, -16f, 11f)]   // across to the lookout ramp
    public void Each_road_is_clear_along_its_centre_line(float x0, float z0, float x1, float z1)
    {
        using var game = PlayingHub();
        var from = new Vector3(x0, 0.4f, z0);
        var way = new Vector3(x1, 0.4f, z1) - from;
        Assert.False(game.World.Physics.Raycast(from, way, way.Length(), Body(game), out var hit),
            $"{hit.Collider?.GameObject.Name} at {hit.Point}");
        // Ground is under the whole way: no gap to drop through.
        for (float t = 0f; t <= 1f; t += 0.05f)
        {
            var p = from + way * t;
            Assert.True(game.World.Physics.Raycast(p, -Vector3.UnitY, 1f, Body(game), out var ground), $"no ground at {p}");
            Assert.InRange(ground.Point.Y, -0.01f, 0.01f);
        }
    }

    [Theory]
    [InlineData(0f, -49f)]
    [InlineData(10f, 42f)]    // beside a neck to the gated islands
    [InlineData(-5f, 70f)]
    [InlineData(20f, -29f)]   // beside the tutorial ground
    [InlineData(44f, -4.5f)]  // between the garage peninsula and the bridge
    [InlineData(-29f, 0f)]
    [InlineData(51f, 5f)]
    [InlineData(-26f, 36f)]   // past a stepped-in corner
    [InlineData(26f, -26f)]
    [InlineData(34f, -17f)]   // beside the bridge
    public void Past_the_cliffs_nothing_catches_a_car_before_the_fall_height(float x, float z)
    {
        using var game = PlayingHub();
        var top = new Vector3(x, 1f, z);
        bool caught = game.World.Physics.Raycast(top, -Vector3.UnitY, 1f - CarDieFallHeight, Body(game), out var hit);
        Assert.False(caught, $"{hit.Collider?.GameObject.Name} at {hit.Point}");
    }

    private static float CarDieFallHeight => CubeRally.Car.CarDie.FallHeight;

    [Fact]
    public void Trees_keep_clear_of_each_other_and_of_the_cliff_edge()
    {
        var trees = HubScenery.TreeSpots;
        Assert.NotEmpty(trees);
        for (int i = 0; i < trees.Length; i++)
        {
            Assert.True(HubRect.AnyContains(HubGround.IslandParts, trees[i].X, trees[i].Y, -1f), $"tree {i} at {trees[i]} hangs over the edge");
            for (int j = i + 1; j < trees.Length; j++)
                Assert.True(Vector2.Distance(trees[i], trees[j]) > 2f, $"trees {i} and {j} grow into each other");
        }
    }

    [Fact]
    public void Every_signpost_letter_is_drawn_and_its_posts_stand_off_the_roads()
    {
        foreach (var sign in HubGround.Signposts)
        {
            foreach (char c in sign.Text)
                if (c != ' ') Assert.Contains(BlockFont.Glyph(c), rows => rows.Contains('#'));
            foreach (var post in new[] { sign.LeftPost, sign.RightPost })
                Assert.False(HubRect.AnyContains(HubGround.Roads, post.X, post.Y), $"a post of \"{sign.Text}\" stands on a road");
        }
    }
}
