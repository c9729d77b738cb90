/*
 * Checks that reserving room in the physics engine ahead of play changes neither a new world's
 * contents nor its motion, and that bodies made by the game have that room. The first tests drive
 * the engine's world directly, running the same throw with and without EngineReserve.Prepare. The
 * later ones go through PhysicsFixture, because they need the game's colliders, its welded ground
 * and its scene changes.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using CubeRally.Platform.Physics;
using CubeRally.Platform.Scene;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Xunit;
using JBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace CubeRally.Tests.Physics;

/// <summary>The room made in the engine before play must leave no trace in how the world moves.</summary>
public class EngineReserveTests
{
    [Fact]
    public void A_world_made_ready_holds_nothing_but_its_own_null_body()
    {
        using var world = new JWorld();
        EngineReserve.Prepare(world);
        // The null body and its island are counted, so 1 means empty; a body left behind by
        // Prepare would make it 2.
        Assert.Equal(1, world.RigidBodies.Count);
        Assert.Equal(1, world.Islands.Count);
        Assert.Empty(world.NullBody.Contacts);
        Assert.Empty(world.NullBody.Connections);
    }

    /// <summary>
    /// Each row is a start position and a velocity for the thrown box, chosen to reach a different
    /// kind of contact.
    /// </summary>
    public static TheoryData<Vector3, Vector3> Throws => new()
    {
        { new Vector3(0f, 2f, 0f), Vector3.Zero },               // dropped: lands, settles
        { new Vector3(0f, 0.6f, 0f), new Vector3(6f, 0f, 1f) },  // thrown along the floor into the wall
        { new Vector3(-2f, 3f, 0f), new Vector3(3f, -2f, 0f) },  // onto the other box, which it pushes
    };

    [Theory]
    [MemberData(nameof(Throws))]
    public void A_world_made_ready_moves_its_bodies_exactly_as_a_fresh_one(Vector3 start, Vector3 velocity)
    {
        var fresh = Throw(prepare: false, start, velocity);
        var ready = Throw(prepare: true, start, velocity);
        for (int i = 0; i < fresh.Length; i++)
        {
            // Index 0 is the thrown box and index 1 the one it may hit, so a disturbance passed on
            // by a collision is caught too.
            Assert.True(Vector3.Distance(fresh[i], ready[i]) < 1e-4f, $"body {i}: fresh {fresh[i]}, made ready {ready[i]}");
        }
    }

    /// <summary>Two boxes on a floor with a wall, after three seconds: their positions.</summary>
    private static Vector3[] Throw(bool prepare, Vector3 start, Vector3 velocity)
    {
        using var world = new JWorld();
        // Prepare runs on the empty world, before the floor exists; from here on both runs make
        // the same calls in the same order.
        if (prepare) EngineReserve.Prepare(world);
        Static(world, new JVector(0f, -0.5f, 0f), new JVector(40f, 1f, 40f));
        // The wall's near face is at x = 7.5 and the floor's top at y = 0, so the second box,
        // centred at y = 0.5, starts at rest on the floor.
        Static(world, new JVector(8f, 1f, 0f), new JVector(1f, 2f, 40f));
        var thrown = Box(world, start, velocity);
        var other = Box(world, new Vector3(2f, 0.5f, 0f), Vector3.Zero);
        for (int i = 0; i < 180; i++) world.Step(1f / 60f, multiThread: false);
        return new[] { (Vector3)thrown.Position, (Vector3)other.Position };
    }

    private static void Static(JWorld world, JVector at, JVector size)
    {
        var body = world.CreateRigidBody();
        body.AddShape(new BoxShape(size));
        body.Position = at;
        body.MotionType = MotionType.Static;
    }

    private static JBody Box(JWorld world, Vector3 at, Vector3 velocity)
    {
        var body = world.CreateRigidBody();
        body.AddShape(new BoxShape(1f));
        body.Position = at;
        body.Velocity = velocity;
        return body;
    }

    /// <summary>
    /// The ways a game body comes about: a car's own body, a slab's piece of the welded ground, and
    /// a slab moved after it was welded.
    /// </summary>
    public enum Kind { Moving, Welded, MovedStatic }

    [Theory]
    [InlineData(Kind.Moving)]
    [InlineData(Kind.Welded)]
    [InlineData(Kind.MovedStatic)]
    public void Every_body_the_game_makes_has_room_for_its_contacts_and_its_group(Kind kind)
    {
        using var f = new PhysicsFixture();
        var slab = f.Slab(new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f));
        var car = f.Car(Vector3.Zero);
        f.Steps(2);
        if (kind == Kind.MovedStatic)
        {
            // The slab has already been stepped as part of the ground; moving it now is what gives
            // it the body read below as SeparateBody.
            slab.Transform.Position += new Vector3(0f, 0f, 1f);
            f.Steps(2);
        }
        var collider = slab.GetComponent<BoxCollider>()!;
        // If the expected route was not taken, the property is null and the test fails here or at
        // the first use of the body.
        JBody body = kind switch
        {
            Kind.Moving => car.Entry!.Body,
            Kind.Welded => collider.GroundPiece!.Body!,
            _ => collider.SeparateBody!,
        };
        // Capacity is compared, not the number of entries, since the room must be there before
        // contacts fill it.
        Assert.True(EngineReserve.ContactSet(body).Capacity >= EngineReserve.ContactsPerBody,
            $"contact room {EngineReserve.ContactSet(body).Capacity}");
        Assert.True(EngineReserve.IslandSet(body).Capacity >= EngineReserve.BodiesPerIsland,
            $"group room {EngineReserve.IslandSet(body).Capacity}");
    }

    [Fact]
    public void Touching_pairs_left_at_a_scene_change_keep_nothing_of_that_scene_alive()
    {
        using var f = new PhysicsFixture();
        var gone = TouchAndLeave(f);
        // Collection is retried up to three times, because an object may be released only after a
        // finalizer has run. The loop ends as soon as the car is gone.
        for (int i = 0; i < 3 && gone.IsAlive; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
        Assert.False(gone.IsAlive, "the old scene's car is still held");
        // The next scene's touches take the pooled pairs and are reported as usual.
        f.Slab(new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f), name: "New floor");
        var log = f.Car(Vector3.Zero, name: "New car").GameObject.AddComponent<HookLog>();
        f.Steps(5);
        // The whole log is compared, so a repeated enter or an exit left over from the old scene
        // would fail as well.
        Assert.Equal(new[] { "collision enter New floor" }, log.Lines);
    }

    /// <summary>A car resting on a floor, then the scene is dropped; a weak handle on the old car.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference TouchAndLeave(PhysicsFixture f)
    {
        // The strong references to the car stay in this method's frame. It is kept from being
        // inlined so that none of them survives in the caller and keeps the car alive during the
        // collections.
        f.Slab(new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f), name: "Floor");
        var car = f.Car(Vector3.Zero);
        var log = car.GameObject.AddComponent<HookLog>();
        f.Steps(5);
        // Proves that a touching pair existed before the unload; without one the test would pass
        // without checking anything.
        Assert.Equal(1, log.Count("collision enter Floor"));
        var handle = new WeakReference(car.GameObject);
        f.World.UnloadAll();
        return handle;
    }
}
