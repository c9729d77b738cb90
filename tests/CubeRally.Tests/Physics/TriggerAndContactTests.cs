/*
 * Runs small physics worlds step by step and checks which trigger and collision hooks both sides
 * of a touch receive, in what order and how often. Floor and Volume build the scene for the
 * trigger tests, and a HookLog on an object collects its hooks as text lines such as "trigger
 * enter Car". A test places or launches things, lets Steps advance the engine, and then compares
 * the lines, so a change needs steps between it and its check. The last test follows the welded
 * ground through its build and triangle counts instead.
 */
using System.Numerics;
using CubeRally.Platform.Physics;
using CubeRally.Platform.Scene;
using Xunit;

namespace CubeRally.Tests.Physics;

public class TriggerAndContactTests
{
    /// <summary>
    /// The slab is 1 high and centred at y -0.5, so its top lies at y 0, where the car is put. The
    /// fixture is handed to the caller, who has to dispose of it.
    /// </summary>
    private static (PhysicsFixture F, Rigidbody Car, HookLog CarLog) Floor()
    {
        var f = new PhysicsFixture();
        f.Slab(new Vector3(0f, -0.5f, 0f), new Vector3(200f, 1f, 200f), PhysicsFixture.Ice, name: "Floor");
        var car = f.Car(Vector3.Zero, material: PhysicsFixture.Ice);
        var log = car.GameObject.AddComponent<HookLog>();
        return (f, car, log);
    }

    /// <summary>
    /// The box is 3 high around the given point, so at y 1 it reaches from -0.5 to 2.5 and takes in
    /// a car standing on the floor. A kinematic volume gets a body of its own, the other kind is a
    /// bare collider, and both must report alike.
    /// </summary>
    private static HookLog Volume(PhysicsFixture f, Vector3 at, string name, bool kinematic = false)
    {
        var go = f.World.Create(name);
        go.Transform.Position = at;
        go.AddComponent(new BoxCollider { Size = new Vector3(4f, 3f, 4f), IsTrigger = true });
        if (kinematic) go.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false });
        return go.AddComponent<HookLog>();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_car_driving_through_a_trigger_hears_one_enter_and_one_exit_and_is_not_slowed(bool kinematicVolume)
    {
        var (f, car, carLog) = Floor();
        // Takes over the disposal of the fixture that Floor made, since a deconstructed tuple
        // cannot be declared with using.
        using var _ = f;
        var volume = Volume(f, new Vector3(0f, 1f, 20f), "Gate", kinematicVolume);
        // The gate covers z 18 to 22, so a run of 30 units from z 0 leaves the car well clear of
        // it at the end.
        car.Velocity = new Vector3(0f, 0f, 10f);
        f.Steps(150); // 30 units: in, through, out
        Assert.Equal(new[] { "trigger enter Car", "trigger exit Car" }, volume.Lines);
        Assert.Equal(1, carLog.Count("trigger enter Gate"));
        Assert.Equal(1, carLog.Count("trigger exit Gate"));
        Assert.Equal(10f, car.Velocity.Z, 3);
        Assert.Equal(0f, car.Velocity.X, 4);
    }

    [Fact]
    public void A_moving_trigger_passing_over_a_resting_car_reports_once_each_way()
    {
        var (f, car, carLog) = Floor();
        using var _ = f;
        var volume = Volume(f, new Vector3(-20f, 1f, 0f), "Sweeper", kinematic: true);
        // 100 steps of 0.4 carry the volume from x -20 to x 20, right over the car at 0. It is
        // moved by its position and has no velocity set.
        for (int i = 0; i < 100; i++)
        {
            volume.Transform.Position += new Vector3(0.4f, 0f, 0f);
            f.Steps(1);
        }
        Assert.Equal(new[] { "trigger enter Car", "trigger exit Car" }, volume.Lines);
        // The car also touches the floor, so its log is cut down to the trigger lines before the
        // comparison.
        Assert.Equal(new[] { "trigger enter Sweeper", "trigger exit Sweeper" }, carLog.Lines.Where(l => l.StartsWith("trigger")));
        Assert.True(car.Velocity.Length() < 1e-4f, $"the trigger pushed the car: {car.Velocity}");
    }

    [Fact]
    public void Staying_inside_asleep_or_still_is_not_an_exit_and_destroying_a_side_is_one()
    {
        var (f, car, carLog) = Floor();
        using var _ = f;
        // Sleep must be allowed here, or the long wait below would cover just a car that lies
        // still but awake.
        car.NeverSleep = false;
        var volume = Volume(f, new Vector3(0f, 1f, 0f), "Pad");
        f.Steps(200); // long enough for the car to fall asleep
        Assert.Equal(new[] { "trigger enter Car" }, volume.Lines);
        // The volume has to hear the exit even though the object that leaves no longer takes part
        // in the world.
        f.World.Destroy(car.GameObject);
        f.Steps(3);
        Assert.Equal(new[] { "trigger enter Car", "trigger exit Car" }, volume.Lines);
    }

    [Fact]
    public void Teleporting_in_and_out_and_switching_off_each_give_their_hook()
    {
        var (f, car, _) = Floor();
        using var __ = f;
        var volume = Volume(f, new Vector3(50f, 1f, 50f), "Far");
        f.Steps(2);
        // The volume covers 48 to 52 on x and z, so each jump lands fully inside or far outside,
        // with no path in between for the engine to follow.
        car.Transform.Position = new Vector3(50f, 0f, 50f);
        f.Steps(2);
        car.Transform.Position = Vector3.Zero;
        f.Steps(2);
        car.Transform.Position = new Vector3(50f, 0f, 50f);
        f.Steps(2);
        volume.GameObject.SetActive(false);
        f.Steps(2);
        // The volume's log stops at its second enter, because it is switched off when that visit
        // ends. The car stays active and hears both exits, hence two of each below.
        Assert.Equal(new[] { "trigger enter Car", "trigger exit Car", "trigger enter Car" }, volume.Lines);
        Assert.Equal(2, car.GetComponent<HookLog>()!.Count("trigger enter Far"));
        Assert.Equal(2, car.GetComponent<HookLog>()!.Count("trigger exit Far"));
    }

    [Fact]
    public void A_collision_is_reported_to_both_sides_with_the_other_object()
    {
        using var f = new PhysicsFixture();
        var floor = f.Slab(new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f), name: "Floor");
        var floorLog = floor.AddComponent<HookLog>();
        var crate = f.World.Create("Crate");
        // The unit crate falls 1.5 units to rest at y 0.5, which takes a little over half a
        // second, so 60 steps are enough for it to land and settle.
        crate.Transform.Position = new Vector3(0f, 2f, 0f);
        crate.AddComponent(new BoxCollider());
        crate.AddComponent(new Rigidbody { Mass = 2f });
        var crateLog = crate.AddComponent<HookLog>();
        f.Steps(60);
        Assert.Equal(new[] { "collision enter Crate" }, floorLog.Lines);
        Assert.Equal(new[] { "collision enter Floor" }, crateLog.Lines);
        // Lifted far enough that the two steps cannot bring it back down, which would add another
        // enter.
        crate.Transform.Position = new Vector3(0f, 10f, 0f);
        f.Steps(2);
        Assert.Equal(new[] { "collision enter Crate", "collision exit Crate" }, floorLog.Lines);
        Assert.Equal(new[] { "collision enter Floor", "collision exit Floor" }, crateLog.Lines);
    }

    /// <summary>
    /// A small cube lying on a box that slides on under it is held up by contacts that form and
    /// break again within each step. That is still one touch: one enter on each side while it lies
    /// there, one exit when it is lifted off.
    /// </summary>
    [Theory]
    [InlineData(3f, 0f, 0.02f, false)]
    [InlineData(8f, 0f, 0.3f, false)]
    [InlineData(15f, 0f, 1f, false)]
    [InlineData(25f, 0f, 1.5f, false)]
    [InlineData(10f, -6f, 0.3f, false)]   // thrown against the box's way
    [InlineData(4f, 4f, 1f, false)]       // riding along without sliding
    [InlineData(12f, 0f, 0.3f, true)]     // a grippy roof drags the cube up to speed
    [InlineData(25f, 0f, 0.02f, true)]
    public void A_cube_on_a_box_sliding_under_it_is_one_touch_on_both_sides(float boxSpeed, float cubeSpeed, float dropHeight, bool grippyRoof)
    {
        using var f = new PhysicsFixture();
        f.Slab(new Vector3(0f, -0.5f, 0f), new Vector3(60f, 1f, 400f), PhysicsFixture.Ice, name: "Floor");
        var box = f.World.Create("Box");
        // The collider is raised by half its height, so the box's origin is at its underside and
        // its roof at y 0.5.
        box.AddComponent(new BoxCollider { Size = new Vector3(2f, 0.5f, 60f), Center = new Vector3(0f, 0.25f, 0f), Material = grippyRoof ? null : PhysicsFixture.Ice });
        var drive = new Vector3(0f, 0f, boxSpeed);
        var boxBody = box.AddComponent(new Rigidbody { Mass = 1000f, Drag = 0f, Constraints = FreezeRotation.All, NeverSleep = true, Velocity = drive });
        var boxLog = box.AddComponent<HookLog>();
        var cube = f.World.Create("Cube");
        // Far enough up the roof that the slide under it never reaches the end in the time below.
        float startZ = boxSpeed >= cubeSpeed ? 25f : -25f;
        // Roof height plus half of the 0.35 cube puts its underside on the roof, so dropHeight is
        // the gap to fall: 0.3 gives a centre at y 0.975.
        cube.Transform.Position = new Vector3(0.1f, 0.5f + 0.175f + dropHeight, startZ);
        cube.AddComponent(new BoxCollider { Size = new Vector3(0.35f) });
        var body = cube.AddComponent(new Rigidbody { Mass = 0.1f, Drag = 0f, NeverSleep = true, Velocity = new Vector3(0f, 0f, cubeSpeed) });
        var cubeLog = cube.AddComponent<HookLog>();
        // 90 steps are 1.8 seconds. At a speed difference of 25 the cube slides back 45 units,
        // from z 25 to -20 on the roof, which ends at -30.
        for (int i = 0; i < 90; i++)
        {
            f.Steps(1);
            // Set again after each step so that contacts with the cube and the floor cannot slow
            // the box down.
            boxBody.Velocity = drive;
        }
        var onRoof = cube.Transform.Position - box.Transform.Position;
        // At rest the cube's centre is 0.675 above the box's origin, so 0.6 leaves room for slight
        // sinking.
        Assert.True(onRoof.Y > 0.6f && MathF.Abs(onRoof.Z) < 30f, $"the cube should lie on the roof: {onRoof}");
        Assert.Equal(new[] { "collision enter Box" }, cubeLog.Lines);
        // The box lies on the floor too, so its lines are filtered by the cube's name. The cube's
        // log is compared whole, which also proves that it never reached the floor.
        Assert.Equal(new[] { "collision enter Cube" }, boxLog.Lines.Where(l => l.EndsWith(" Cube")));

        // Lifted off beside the box: the touch ends, once, on both sides.
        cube.Transform.Position = box.Transform.Position + new Vector3(4f, 1f, 0f);
        // Without its old speed the cube drops straight down, 4 units to the side of a box that is
        // 1 wide to either side, and ends on the floor.
        body.Velocity = Vector3.Zero;
        f.Steps(60);
        Assert.Equal(new[] { "collision enter Box", "collision exit Box", "collision enter Floor" }, cubeLog.Lines);
        Assert.Equal(new[] { "collision enter Cube", "collision exit Cube" }, boxLog.Lines.Where(l => l.EndsWith(" Cube")));
    }

    [Fact]
    public void Two_bodies_meeting_tell_each_other_and_the_normal_points_at_the_listener()
    {
        using var f = new PhysicsFixture();
        // Keeps the first collision, so a later one cannot replace the normal that is checked.
        Collision? seenByA = null;
        var a = f.World.Create("A");
        a.AddComponent(new BoxCollider());
        a.AddComponent(new Rigidbody { UseGravity = false, Velocity = new Vector3(5f, 0f, 0f) });
        a.AddComponent(new CollisionGrabber { Got = c => seenByA ??= c });
        var b = f.World.Create("B");
        b.Transform.Position = new Vector3(3f, 0f, 0f);
        b.AddComponent(new BoxCollider());
        b.AddComponent(new Rigidbody { UseGravity = false });
        var bLog = b.AddComponent<HookLog>();
        // The facing sides are 2 units apart and close at 5 per second, so they meet after about
        // 20 steps.
        f.Steps(30);
        Assert.Equal("collision enter A", bLog.Lines[0]);
        Assert.NotNull(seenByA);
        Assert.Equal("B", seenByA!.GameObject.Name);
        // A is on the negative x side of B, so a normal pointing at A has an x near -1.
        Assert.True(seenByA.Normal.X < -0.9f, $"normal {seenByA.Normal}");
    }

    /// <summary>
    /// Hands the Collision object itself to the test, which needs its normal and its other object
    /// and not a line of text.
    /// </summary>
    private sealed class CollisionGrabber : Behaviour
    {
        public Action<Collision> Got = _ => { };
        protected override void OnCollisionEnter(Collision c) => Got(c);
    }

    [Fact]
    public void Ground_pieces_added_and_removed_change_the_welded_ground()
    {
        using var f = new PhysicsFixture();
        var piece = f.Slab(new Vector3(0f, -0.5f, 0f), new Vector3(10f, 1f, 10f));
        var crate = f.World.Create("Crate");
        crate.Transform.Position = new Vector3(0f, 1f, 0f);
        crate.AddComponent(new BoxCollider());
        crate.AddComponent(new Rigidbody());
        f.Steps(60);
        Assert.Equal(0.5f, crate.Transform.Position.Y, 1);
        // Read once the crate has settled, so the difference below counts what the removal alone
        // causes.
        int builds = f.World.Physics.GroundBuilds;
        f.World.Destroy(piece);
        f.Steps(30);
        Assert.True(crate.Transform.Position.Y < -0.5f, "the crate should fall once its ground is gone");
        // One rebuild over 30 steps shows that the ground is welded again for the change and not
        // on each step.
        Assert.Equal(builds + 1, f.World.Physics.GroundBuilds);
        Assert.Equal(0, f.World.Physics.GroundTriangleCount);
    }
}
