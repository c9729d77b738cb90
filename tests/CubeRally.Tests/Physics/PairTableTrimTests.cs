using System.Numerics;
using CubeRally.Platform.Physics;
using CubeRally.Platform.Scene;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Xunit;
using JBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace CubeRally.Tests.Physics;

/// <summary>The engine's pair table is kept small between steps; that must not change how anything moves.</summary>
public class PairTableTrimTests
{
    [Theory]
    [InlineData(4)]   // a few pairs: the table stays at its floor
    [InlineData(60)]  // a pile: the table grows past the floor, then shrinks as the boxes part
    public void A_world_whose_table_is_trimmed_moves_every_body_exactly_as_an_untrimmed_one(int boxes)
    {
        var (plain, plainSize) = Pile(boxes, trim: false);
        var (trimmed, trimmedSize) = Pile(boxes, trim: true);
        Assert.True(trimmedSize < plainSize, $"table of {trimmedSize} slots against {plainSize}");
        for (int i = 0; i < plain.Length; i++)
        {
            Assert.True(plain[i] == trimmed[i], $"box {i}: untrimmed {plain[i]}, trimmed {trimmed[i]}");
        }
    }

    /// <summary>Boxes dropped in a heap onto a floor, tumbling into each other for four seconds: where they end, and the table's slots.</summary>
    private static (Vector3[] Positions, int Slots) Pile(int count, bool trim)
    {
        using var world = new JWorld { SolveMode = Jitter2.SolveMode.Deterministic };
        var floor = world.CreateRigidBody();
        floor.AddShape(new BoxShape(new JVector(40f, 1f, 40f)));
        floor.Position = new JVector(0f, -0.5f, 0f);
        floor.MotionType = MotionType.Static;
        var bodies = new JBody[count];
        for (int i = 0; i < count; i++)
        {
            var body = world.CreateRigidBody();
            body.AddShape(new BoxShape(0.9f));
            // A loose heap, a little askew, so boxes land on boxes.
            body.Position = new JVector(i % 4 * 0.7f, 1f + i / 4 * 0.8f, i / 4 % 3 * 0.6f);
            body.Orientation = JQuaternion.CreateRotationY(i * 0.37f);
            bodies[i] = body;
        }
        for (int step = 0; step < 200; step++)
        {
            world.Step(0.02f, multiThread: false);
            if (trim) PairTableTrim.Trim(world);
        }
        var at = new Vector3[count];
        for (int i = 0; i < count; i++) at[i] = bodies[i].Position;
        return (at, world.DynamicTree.HashSetInfo.TotalSize);
    }

    [Fact]
    public void A_scene_after_a_pile_of_cubes_is_gone_walks_a_small_table_again()
    {
        using var f = new PhysicsFixture();
        f.Slab(new Vector3(0f, -0.5f, 0f), new Vector3(30f, 1f, 30f));
        f.Car(Vector3.Zero);
        f.Steps(3);
        Assert.Equal(PairTableTrim.Floor, TableSlots(f.World));

        var cubes = new List<GameObject>();
        for (int i = 0; i < 150; i++)
        {
            var go = f.World.Create("Cube");
            // One layer of cubes side by side: each touches the floor and its neighbours.
            go.Transform.Position = new Vector3(i % 15 * 0.52f - 4f, 0.3f, 3f + i / 15 * 0.52f);
            go.AddComponent(new BoxCollider { Size = new Vector3(0.5f) });
            go.AddComponent(new Rigidbody { Mass = 1f });
            cubes.Add(go);
        }
        f.Steps(60);
        Assert.True(TableSlots(f.World) > PairTableTrim.Floor, "a pile this size needs a bigger table");
        // However the table was trimmed and grown on the way, the heap stands on the floor.
        Assert.All(cubes, c => Assert.True(c.Transform.Position.Y > 0f, $"a cube fell through, at {c.Transform.Position}"));

        foreach (var c in cubes) f.World.Destroy(c);
        f.Steps(3);
        Assert.Equal(PairTableTrim.Floor, TableSlots(f.World));
    }

    private static int TableSlots(World world) => world.Physics.Engine.DynamicTree.HashSetInfo.TotalSize;
}
