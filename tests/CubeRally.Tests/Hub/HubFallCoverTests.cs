using System.Numerics;
using CubeRally.Car;
using Xunit;
using static CubeRally.Tests.Car.CarTestKit;

namespace CubeRally.Tests.Hub;

/// <summary>A fall off the hub is covered: dark before the car is put back, the camera already over it when the screen clears.</summary>
public class HubFallCoverTests
{
    [Fact]
    public void A_fall_off_the_edge_darkens_the_screen_before_the_return_and_clears_it_over_the_car()
    {
        using var game = PlayingHub();
        var cover = game.World.FindObjectOfType<FallCover>()!;
        var car = TheCar(game);
        var body = Body(game);
        // Off the island, far out over the sea, dropping.
        game.Frames(1);
        car.Transform.Position = new Vector3(200f, -0.5f, -200f);
        body.Velocity = new Vector3(0f, -2f, 0f);
        float alphaAtReturn = -1f;
        Vector3 camAfter = default;
        for (int i = 0; i < 120 && alphaAtReturn < 0f; i++)
        {
            float alpha = cover.Alpha;
            game.Frames(1);
            if (car.Transform.Position.Length() < 1f)
            {
                alphaAtReturn = alpha;
                camAfter = Camera(game).Position;
            }
        }
        Assert.True(alphaAtReturn >= 0f, "the car was never put back");
        Assert.True(alphaAtReturn > 0.99f, $"the screen was only {alphaAtReturn:0.00} dark when the car was put back");
        // The camera is over the car the moment it is back: no sweep across the map.
        var target = CarCam.TargetPosition(car.Transform.Position, Vector3.Zero, CarCam.CamMode);
        Assert.True(Vector3.Distance(target, camAfter) < 1f, $"camera at {camAfter}, the follow view at {target}");
        game.Seconds(FallCover.InSeconds + 0.05);
        Assert.False(cover.Covering);
        Assert.Equal(0f, cover.Alpha);
    }

    [Fact]
    public void Driving_down_onto_low_ground_is_no_fall_and_the_screen_stays_clear()
    {
        using var game = PlayingHub();
        var cover = game.World.FindObjectOfType<FallCover>()!;
        // A low shelf under the car, just above the fall height.
        var shelf = game.World.Create("Shelf", new Vector3(200f, -2f, -200f));
        shelf.AddComponent(new Platform.Physics.BoxCollider { Size = new Vector3(10f, 1f, 10f) });
        game.Frames(2);
        TheCar(game).Transform.Position = new Vector3(200f, -0.9f, -200f);
        Body(game).Velocity = new Vector3(0f, -2f, 0f);
        for (int i = 0; i < 60; i++)
        {
            game.Frames(1);
            Assert.False(cover.Covering, $"covered at frame {i}, the car at {TheCar(game).Transform.Position}");
        }
    }
}
