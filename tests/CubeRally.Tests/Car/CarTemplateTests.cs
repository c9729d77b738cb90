/*
 * Checks the car templates as playable cars: how each is assembled, painted, driven, and brought
 * to rest. The simpler tests instantiate a template in a fresh physics fixture and inspect the
 * result, while the handling tests drive it over flat ground and compare the measurements with
 * ranges tied to its tuning. Templates are addressed by index, and each paint material is one
 * object shared by all copies of a model. Paint and the drive switch are static state, so a test
 * that changes either puts it back through GameStatics.ResetAll or a finally block.
 */
using System.Numerics;
using CubeRally.Car;
using CubeRally.Content.Cars;
using CubeRally.Platform.Host;
using CubeRally.Platform.Input;
using CubeRally.Platform.Physics;
using CubeRally.Platform.Rendering;
using CubeRally.Platform.Scene;
using CubeRally.Platform.Time;
using CubeRally.Shell;
using Xunit;

namespace CubeRally.Tests.Car;

public class CarTemplateTests
{
    /// <summary>
    /// Builds one row per index from the template count, so a model added to the list is tested
    /// without touching this class.
    /// </summary>
    public static TheoryData<int> Models()
    {
        var data = new TheoryData<int>();
        for (int i = 0; i < CarTemplates.Count; i++) data.Add(i);
        return data;
    }

    [Theory]
    [MemberData(nameof(Models))]
    public void Every_model_is_a_tagged_upright_body_driven_by_its_own_tuning_and_painted_with_its_two_materials(int index)
    {
        using var f = new Physics.PhysicsFixture();
        var car = f.World.Instantiate(CarTemplates.Get(index), Vector3.Zero, Quaternion.Identity);
        var tuning = CarTemplates.Tuning(index);
        Assert.Equal(PlayerBody.Tag, car.Tag);
        var rb = car.GetComponent<Rigidbody>()!;
        // Masking with XZ first ignores any other constraint bits; only the two tilt axes have to
        // be frozen.
        Assert.Equal(FreezeRotation.XZ, rb.Constraints & FreezeRotation.XZ);
        Assert.Equal(tuning.Mass, rb.Mass);
        var move = car.GetComponent<CarMove>()!;
        // Checked by reference: the mover must push the rigidbody of this very copy, and an equal
        // one elsewhere would not do.
        Assert.Same(rb, move.rb);
        Assert.Equal((tuning.Acceleration, tuning.BrakeForce, tuning.Speed, tuning.SteeringHardness),
            (move.Acceleration, move.BrakeForce, move.Speed, move.SteeringHardness));
        Assert.NotNull(car.GetComponent<BoxCollider>());

        var renderers = new List<MeshRenderer>();
        car.GetComponentsInChildren(renderers);
        Assert.Contains(renderers, r => r.Material == CarTemplates.FirstPaint(index));
        Assert.Contains(renderers, r => r.Material == CarTemplates.SecondPaint(index));
    }

    /// <summary>
    /// Colour is left out of the comparison, so two models that differ only in paint count as the
    /// same and fail.
    /// </summary>
    [Fact]
    public void No_two_models_look_the_same()
    {
        var seen = new Dictionary<string, int>();
        for (int i = 0; i < CarTemplates.Count; i++)
        {
            using var f = new Physics.PhysicsFixture();
            var car = f.World.Instantiate(CarTemplates.Get(i), Vector3.Zero, Quaternion.Identity);
            var renderers = new List<MeshRenderer>();
            car.GetComponentsInChildren(renderers);
            // Shape and extras together: the body's extent and what each paint and the details hold.
            var parts = renderers.OrderBy(r => r.GameObject.Name)
                .Select(r => $"{r.GameObject.Name}:{r.Mesh!.IndexCount}:{r.Mesh.Bounds()}");
            // Sorting by object name first makes the signature independent of the order in which
            // children were added to the template.
            string signature = string.Join("|", parts);
            Assert.False(seen.TryGetValue(signature, out int twin), $"models {twin} and {i} look the same");
            seen[signature] = i;
        }
    }

    [Fact]
    public void Paint_is_shared_by_every_copy_and_a_fresh_start_shows_the_authored_colours()
    {
        using var f = new Physics.PhysicsFixture();
        var a = f.World.Instantiate(CarTemplates.Get(2), Vector3.Zero, Quaternion.Identity);
        var b = f.World.Instantiate(CarTemplates.Get(2), new Vector3(5f, 0f, 0f), Quaternion.Identity);
        // Read from the look and not from the material, so the expected colour does not depend on
        // what the material holds at this moment.
        var authored = CarTemplates.Look(2).FirstColor;
        var paint = new Color(0.1f, 0.2f, 0.3f);
        CarTemplates.FirstPaint(2).Color = paint;
        Assert.Equal(paint, BodyOf(a).Material!.Color);
        Assert.Equal(paint, BodyOf(b).Material!.Color);
        // Runs while both cars still exist, and also keeps the test colour from leaking into later
        // tests through the shared material.
        GameStatics.ResetAll();
        Assert.Equal(authored, CarTemplates.FirstPaint(2).Color);
    }

    /// <summary>
    /// Finds the main painted part by its object name; First throws if a template has no renderer
    /// on an object called "Body".
    /// </summary>
    private static MeshRenderer BodyOf(GameObject car)
    {
        var renderers = new List<MeshRenderer>();
        car.GetComponentsInChildren(renderers);
        return renderers.First(r => r.GameObject.Name == "Body");
    }

    [Fact]
    public void Handling_each_model_reaches_its_top_speed_in_about_two_seconds_turns_quickly_slides_and_brakes_and_later_models_are_faster()
    {
        // The follow camera and the engine sound are scaled for this pace: the slowest car near 8 u/s, the fastest near 13.
        Assert.InRange(CarTestDrive.Measure(CarTemplates.Get(0)).TopSpeed, 7.5f, 8.5f);
        Assert.InRange(CarTestDrive.Measure(CarTemplates.Get(CarTemplates.Count - 1)).TopSpeed, 12.5f, 13.5f);
        // Starting at zero lets model 0 pass the strict comparison below with any positive speed.
        float lastTop = 0f;
        for (int i = 0; i < CarTemplates.Count; i++)
        {
            var h = CarTestDrive.Measure(CarTemplates.Get(i));
            float speed = CarTemplates.Tuning(i).Speed;
            // The band is relative to the tuning: a Speed of 10 allows 9.7 to 10.5.
            Assert.InRange(h.TopSpeed, speed * 0.97f, speed * 1.05f);
            Assert.InRange(h.TimeTo90, 1.8f, 2.6f);
            Assert.InRange(h.TurnTime, 0.5f, 1.6f);
            // Pushed through a turn the car slides, but the nose does not swing round.
            Assert.InRange(h.Drift, 15f, 60f);
            // A stop well under a second, so the distance grows with the speed.
            Assert.InRange(h.BrakeTime, 0.5f, 1f);
            // Under even braking the distance is half of speed times time, so stops of 0.5 to 1 s
            // give 0.25 to 0.5 times the speed. At 10 u/s the accepted range is 2 to 5 units.
            Assert.InRange(h.BrakeDistance, 0.2f * h.TopSpeed, 0.5f * h.TopSpeed);
            Assert.True(h.TopSpeed > lastTop, $"model {i} ({h.TopSpeed:0.0}) is not faster than model {i - 1} ({lastTop:0.0})");
            lastTop = h.TopSpeed;
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    [InlineData(8)]
    public void A_model_held_at_full_lock_and_full_throttle_circles_in_a_slide_without_spinning(int index)
    {
        var input = new ScriptedInput();
        GameObject? car = null;
        // The callback fills in the car when the scene is built, so the variable may be read only
        // after the scene has loaded.
        var scenes = new SceneRegistry().Add(0, world =>
        {
            var ground = world.Create("Ground");
            ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
            ground.AddComponent(new BoxCollider { Size = new Vector3(400f, 1f, 400f), Material = CubeRally.Tracks.PieceTemplates.Ground });
            car = world.Instantiate(CarTemplates.Get(index), new Vector3(0f, 0.01f, -150f), Quaternion.Identity);
        });
        using var host = new GameHost(new HostBackends { Input = input, Clock = new FixedClock(Physics.PhysicsFixture.Dt), CatchBehaviourExceptions = false }, scenes);
        host.LoadScene(0);
        host.RunFrame();
        // A static switch that outlives this host, hence the finally block that turns it off even
        // when an assertion fails.
        CarMove.MovePlayer = true;
        try
        {
            var rb = car!.GetComponent<Rigidbody>()!;
            input.Hold(Key.W);
            // Five seconds straight ahead bring the car to top speed before it steers. At about 13
            // u/s that is at most 65 units from z = -150, well inside the slab's edge at 200.
            host.RunFrames(250);
            input.Hold(Key.D);
            float widest = 0f;
            float turned = 0f;
            var last = Flat(car.Transform.Forward);
            // Five seconds: several times round, long past the first corner's swing.
            for (int i = 0; i < 250; i++)
            {
                host.RunFrame();
                var nose = Flat(car.Transform.Forward);
                // Adds the unsigned angle between two successive headings, from their cross and
                // dot products. Going from (0, 1) to (1, 0) gives atan2(-1, 0), a quarter turn.
                // Summing per frame lets the total pass a full circle, which a single start-to-end
                // angle could not show.
                turned += MathF.Abs(MathF.Atan2(last.X * nose.Y - last.Y * nose.X, Vector2.Dot(last, nose)));
                last = nose;
                var travel = new Vector2(rb.Velocity.X, rb.Velocity.Z);
                // Below 1 u/s the direction of travel means little, and normalising a zero vector
                // would give NaN. The turn has already been added by then, so only the slide angle
                // is skipped.
                if (travel.Length() < 1f) continue;
                // Rounding can push the dot product of two unit vectors just past 1, where Acos
                // returns NaN; the clamp prevents that.
                float angle = MathF.Acos(Math.Clamp(Vector2.Dot(nose, Vector2.Normalize(travel)), -1f, 1f)) * 180f / MathF.PI;
                widest = MathF.Max(widest, angle);
            }
            Assert.True(turned > 2f * MathF.PI, $"turned only {turned * 180f / MathF.PI:0} degrees in five seconds");
            Assert.InRange(widest, 15f, 60f);
            Assert.True(rb.Velocity.Length() > 0.3f * CarTemplates.Tuning(index).Speed, $"stalled in the turn at {rb.Velocity.Length():0.0}");
        }
        finally
        {
            CarMove.MovePlayer = false;
        }
    }

    /// <summary>
    /// Drops the height and keeps the heading as (X, Z), so pitch and bounce do not count as
    /// turning. The vector must have some horizontal length.
    /// </summary>
    private static Vector2 Flat(Vector3 v) => Vector2.Normalize(new Vector2(v.X, v.Z));

    [Theory]
    [InlineData(0)]
    [InlineData(8)]
    public void A_model_let_go_at_speed_in_a_turn_comes_to_rest_and_stays(int index)
    {
        using var f = new Physics.PhysicsFixture();
        f.Slab(new Vector3(0f, -0.5f, 0f), new Vector3(200f, 1f, 200f), CubeRally.Tracks.PieceTemplates.Ground);
        var car = f.World.Instantiate(CarTemplates.Get(index), new Vector3(0f, 0.01f, 0f), Quaternion.Identity);
        var rb = car.GetComponent<Rigidbody>()!;
        // The car starts 0.01 above the slab, so it gets a few steps to settle before the push.
        f.Steps(3);
        // Full speed forward plus 4 u/s sideways and a yaw spin set up a slide already under way,
        // with no input needed.
        rb.Velocity = new Vector3(4f, 0f, CarTemplates.Tuning(index).Speed);
        rb.AngularVelocity = new Vector3(0f, 2f, 0f);
        f.Steps(150);
        // The pose is taken only after the car has had time to stop; the next 250 steps then
        // reveal any slow creep.
        var rest = car.Transform.Position;
        float yaw = car.Transform.EulerAngles.Y;
        f.Steps(250);
        Assert.True(Vector3.Distance(rest, car.Transform.Position) < 1e-3f, $"drifted from {rest} to {car.Transform.Position}");
        // Yaw wraps at a full turn, so going from 359.99 to 0.01 has to count as 0.02 degrees and
        // not as nearly 360.
        Assert.True(MathF.Abs(Mathx.WrapSigned(car.Transform.EulerAngles.Y - yaw)) < 0.05f, "kept turning while at rest");
        Assert.True(rb.Velocity.Length() < 1e-3f && MathF.Abs(rb.AngularVelocity.Y) < 1e-3f);
    }
}
