using System.Numerics;
using CubeRally.Car;
using CubeRally.Platform.Input;
using Xunit;

namespace CubeRally.Tests.Car;

/// <summary>The real cars driven with keys in the hub.</summary>
public class CarDrivingTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(8)]
    public void A_car_drives_up_the_lookout_ramp_onto_the_deck(int model)
    {
        using var game = CarTestKit.PlayingHub();
        game.World.FindObjectOfType<CarSpawn>()!.ChangeCar(model);
        game.Frames(2);
        var car = CarTestKit.TheCar(game);
        // On the road south of the ramp's foot (clear of the editor booth south of it), nose to the north.
        car.Transform.Position = new Vector3(-16f, 0.05f, 9.5f);
        car.Transform.Rotation = Quaternion.Identity;
        CarTestKit.Body(game).Velocity = Vector3.Zero;
        game.Frames(10);
        var tilt = car.GetComponent<CarTilt>()!;
        Assert.Equal(0f, tilt.Pitch);
        game.Input.Hold(Key.W);
        // Halfway up, the look is pitched nose-up to the ramp's slope (2 up over 10 along).
        bool halfway = game.Host.RunUntil(() => car.Transform.Position.Z > 18f, 6.0);
        Assert.True(halfway, $"the car did not reach the ramp: {car.Transform.Position}");
        Assert.InRange(tilt.Pitch * 180f / MathF.PI, 9f, 13.5f);
        bool onDeck = game.Host.RunUntil(() => car.Transform.Position.Z > 25f, 6.0);
        Assert.True(onDeck, $"the car did not make it up: {car.Transform.Position}");
        Assert.True(car.Transform.Position.Y > 1.9f, $"not up on the deck: {car.Transform.Position}");
        Assert.True(car.Transform.Up.Y > 0.9999f, "the car tipped");
    }

    [Fact]
    public void The_fastest_car_crosses_the_bridge_joins_without_a_bump_or_a_snag()
    {
        using var game = CarTestKit.PlayingHub();
        game.World.FindObjectOfType<CarSpawn>()!.ChangeCar(8);
        game.Frames(2);
        var car = CarTestKit.TheCar(game);
        var body = CarTestKit.Body(game);
        // On the island, nose to the east along the bridge's middle line, already at top speed.
        car.Transform.Position = new Vector3(14f, 0.02f, -14f);
        car.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        game.Frames(1);
        float top = CubeRally.Content.Cars.CarTemplates.Tuning(8).Speed;
        body.Velocity = new Vector3(top, 0f, 0f);
        game.Input.Hold(Key.W);
        float lowest = float.MaxValue, highest = float.MinValue, slowest = float.MaxValue;
        while (car.Transform.Position.X < 46f)
        {
            game.Frames(1);
            var p = car.Transform.Position;
            lowest = MathF.Min(lowest, p.Y);
            highest = MathF.Max(highest, p.Y);
            slowest = MathF.Min(slowest, body.Velocity.X);
            Assert.True(game.World.Time.TimeAsDouble < 30.0, "the car never got across");
        }
        // At top speed the drive comes and goes step by step, so the speed saws by about half a unit; a snag loses far more.
        Assert.True(slowest > top - 0.7f, $"lost speed on the way: {slowest}");
        Assert.True(highest - lowest < 0.05f, $"bumped: height went from {lowest} to {highest}");
    }
}
