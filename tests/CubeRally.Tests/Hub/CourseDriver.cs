using System.Numerics;
using CubeRally.Platform.Input;
using Xunit;
using static CubeRally.Tests.Car.CarTestKit;

namespace CubeRally.Tests.Hub;

/// <summary>
/// Drives the car in play with the keys a player holds (W, A, D), frame by frame from where the car
/// is: towards a point, steering as it goes, or straight backwards with A and D held together.
/// </summary>
internal sealed class CourseDriver
{
    private readonly TestGame _game;

    public CourseDriver(TestGame game) => _game = game;

    public float TopSpeed { get; set; } = 5f;

    public Vector3 Position => TheCar(_game).Transform.Position;

    /// <summary>Drives forward until the car is within <paramref name="within"/> of the point, or <paramref name="until"/> holds.</summary>
    public void DriveTo(float x, float z, float within = 0.8f, double limit = 15, Func<bool>? until = null)
    {
        for (double t = 0; t < limit; t += 1.0 / 60)
        {
            var car = TheCar(_game).Transform;
            var to = new Vector3(x - car.Position.X, 0f, z - car.Position.Z);
            if (to.Length() < within || until?.Invoke() == true)
            {
                Stop();
                return;
            }
            var forward = car.Forward;
            float side = forward.Z * to.X - forward.X * to.Z;
            float ahead = Vector3.Dot(Vector3.Normalize(new Vector3(forward.X, 0f, forward.Z)), Vector3.Normalize(to));
            float turn = MathF.Atan2(side / to.Length(), ahead);
            Set(Key.D, turn > 0.08f);
            Set(Key.A, turn < -0.08f);
            float speed = Body(_game).Velocity.Length();
            Set(Key.W, speed < TopSpeed && MathF.Abs(turn) < 1.4f || speed < 1f);
            _game.Frames(1);
        }
        Stop();
        Assert.Fail($"the car did not reach ({x}, {z}) in {limit} s; it is at {Position}, facing {TheCar(_game).Transform.Forward}, {Ahead()}");
    }

    /// <summary>Backs straight up until <paramref name="done"/> holds for the car's position.</summary>
    public void BackUntil(Func<Vector3, bool> done, double limit = 15)
    {
        var input = _game.Input;
        input.Release(Key.W);
        for (double t = 0; t < limit; t += 1.0 / 60)
        {
            if (done(Position))
            {
                Stop();
                return;
            }
            // Both keys back the car up; let go of them now and then to keep to a walking pace.
            bool slow = Body(_game).Velocity.Length() < TopSpeed * 0.6f;
            Set(Key.A, slow);
            Set(Key.D, slow);
            _game.Frames(1);
        }
        Stop();
        Assert.Fail($"the car did not back out in {limit} s; it is at {Position}");
    }

    /// <summary>Lets go of every key and waits for the car to stand.</summary>
    public void Stop(double limit = 3)
    {
        _game.Input.Release(Key.W).Release(Key.A).Release(Key.D);
        for (double t = 0; t < limit && Body(_game).Velocity.Length() > 0.05f; t += 1.0 / 60) _game.Frames(1);
    }

    /// <summary>What stands in front of the car, for a failure's message.</summary>
    private string Ahead()
    {
        var car = TheCar(_game).Transform;
        bool hit = _game.World.Physics.Raycast(car.Position + new Vector3(0f, 0.3f, 0f), car.Forward, 3f, Body(_game), out var what);
        return hit ? $"{what.Collider?.GameObject.Name} ahead at {what.Point}" : "nothing ahead";
    }

    private void Set(Key key, bool down)
    {
        if (down) _game.Input.Hold(key);
        else _game.Input.Release(key);
    }
}
