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
        // South of the ramp's foot, nose to the north.
        car.Transform.Position = new Vector3(-16f, 0.05f, 6f);
        car.Transform.Rotation = Quaternion.Identity;
        CarTestKit.Body(game).Velocity = Vector3.Zero;
        game.Frames(10);
        game.Input.Hold(Key.W);
        bool onDeck = game.Host.RunUntil(() => car.Transform.Position.Z > 25f, 6.0);
        Assert.True(onDeck, $"the car did not make it up: {car.Transform.Position}");
        Assert.True(car.Transform.Position.Y > 1.9f, $"not up on the deck: {car.Transform.Position}");
        Assert.True(car.Transform.Up.Y > 0.9999f, "the car tipped");
    }
}
