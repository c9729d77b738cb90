using System.Numerics;
using CubeRally.Car;
using CubeRally.Content.Cars;
using CubeRally.Platform.Physics;
using CubeRally.Platform.Rendering;
using CubeRally.Platform.Scene;
using CubeRally.Shell;
using Xunit;

namespace CubeRally.Tests.Car;

public class CarTemplateTests
{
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
        Assert.Equal(FreezeRotation.XZ, rb.Constraints & FreezeRotation.XZ);
        Assert.Equal(tuning.Mass, rb.Mass);
        var move = car.GetComponent<CarMove>()!;
        Assert.Same(rb, move.rb);
        Assert.Equal((tuning.Acceleration, tuning.BrakeForce, tuning.Speed, tuning.SteeringHardness),
            (move.Acceleration, move.BrakeForce, move.Speed, move.SteeringHardness));
        Assert.NotNull(car.GetComponent<BoxCollider>());

        var renderers = new List<MeshRenderer>();
        car.GetComponentsInChildren(renderers);
        Assert.Contains(renderers, r => r.Material == CarTemplates.FirstPaint(index));
        Assert.Contains(renderers, r => r.Material == CarTemplates.SecondPaint(index));
    }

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
        var authored = CarTemplates.Look(2).FirstColor;
        var paint = new Color(0.1f, 0.2f, 0.3f);
        CarTemplates.FirstPaint(2).Color = paint;
        Assert.Equal(paint, BodyOf(a).Material!.Color);
        Assert.Equal(paint, BodyOf(b).Material!.Color);
        GameStatics.ResetAll();
        Assert.Equal(authored, CarTemplates.FirstPaint(2).Color);
    }

    private static MeshRenderer BodyOf(GameObject car)
    {
        var renderers = new List<MeshRenderer>();
        car.GetComponentsInChildren(renderers);
        return renderers.First(r => r.GameObject.Name == "Body");
    }

    [Fact]
    public void Handling_each_model_reaches_its_top_speed_turns_and_brakes_and_later_models_are_faster()
    {
        float lastTop = 0f;
        for (int i = 0; i < CarTemplates.Count; i++)
        {
            var h = CarTestDrive.Measure(CarTemplates.Get(i));
            float speed = CarTemplates.Tuning(i).Speed;
            Assert.InRange(h.TopSpeed, speed * 0.97f, speed * 1.05f);
            Assert.InRange(h.TimeTo90, 0.8f, 3f);
            Assert.InRange(h.TurnTime, 0.5f, 2f);
            Assert.InRange(h.Drift, 5f, 80f);
            Assert.InRange(h.BrakeDistance, 0.5f, 8f);
            Assert.True(h.TopSpeed > lastTop, $"model {i} ({h.TopSpeed:0.0}) is not faster than model {i - 1} ({lastTop:0.0})");
            lastTop = h.TopSpeed;
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(8)]
    public void A_model_let_go_at_speed_in_a_turn_comes_to_rest_and_stays(int index)
    {
        using var f = new Physics.PhysicsFixture();
        f.Slab(new Vector3(0f, -0.5f, 0f), new Vector3(200f, 1f, 200f), CubeRally.Tracks.PieceTemplates.Ground);
        var car = f.World.Instantiate(CarTemplates.Get(index), new Vector3(0f, 0.01f, 0f), Quaternion.Identity);
        var rb = car.GetComponent<Rigidbody>()!;
        f.Steps(3);
        rb.Velocity = new Vector3(4f, 0f, CarTemplates.Tuning(index).Speed);
        rb.AngularVelocity = new Vector3(0f, 2f, 0f);
        f.Steps(150);
        var rest = car.Transform.Position;
        float yaw = car.Transform.EulerAngles.Y;
        f.Steps(250);
        Assert.True(Vector3.Distance(rest, car.Transform.Position) < 1e-3f, $"drifted from {rest} to {car.Transform.Position}");
        Assert.True(MathF.Abs(Mathx.WrapSigned(car.Transform.EulerAngles.Y - yaw)) < 0.05f, "kept turning while at rest");
        Assert.True(rb.Velocity.Length() < 1e-3f && MathF.Abs(rb.AngularVelocity.Y) < 1e-3f);
    }
}
