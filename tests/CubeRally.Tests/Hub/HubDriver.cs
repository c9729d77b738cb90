using System.Numerics;
using CubeRally.Car;
using CubeRally.Platform.Input;
using CubeRally.Platform.Physics;

namespace CubeRally.Tests.Hub;

/// <summary>
/// Drives the car through waypoints with the keys alone, as a player at the keyboard: "w" while below
/// a gentle speed, "a" or "d" towards the next point, both turn keys to brake at the last one.
/// </summary>
internal sealed class HubDriver
{
    private readonly TestGame _game;

    public HubDriver(TestGame game) => _game = game;

    public float Speed { get; set; } = 7f;

    /// <summary>Drives to each point in turn; false if the car has not reached the last one in time.</summary>
    public bool Drive(Vector3[] points, double seconds = 30, float reach = 1.5f)
    {
        var input = _game.Input;
        int next = 0;
        for (double t = 0; t < seconds; t += 1.0 / 60)
        {
            var car = _game.World.FindWithTag(PlayerBody.Tag);
            if (car is null) return false;
            var body = car.GetComponent<Rigidbody>()!;
            var pos = car.Transform.Position;
            var to = points[next] - pos;
            to.Y = 0f;
            if (to.Length() < reach)
            {
                next++;
                if (next == points.Length) break;
                continue;
            }
            var forward = car.Transform.Forward;
            float heading = MathF.Atan2(forward.X, forward.Z);
            float wanted = MathF.Atan2(to.X, to.Z);
            float error = MathF.IEEERemainder(wanted - heading, MathF.Tau);
            float speed = new Vector2(body.Velocity.X, body.Velocity.Z).Length();
            Set(Key.W, speed < Speed);
            float turn = body.AngularVelocity.Y;
            float ask = Math.Clamp(3f * error, -2.5f, 2.5f) - turn;
            Set(Key.D, ask > 0.3f);
            Set(Key.A, ask < -0.3f);
            _game.Frames(1);
        }
        input.Release(Key.W).Release(Key.A).Release(Key.D);
        if (next < points.Length) return false;
        // Both turn keys brake a rolling car; let go as soon as it stands, or it would back up.
        for (int i = 0; i < 120; i++)
        {
            var body = _game.World.FindWithTag(PlayerBody.Tag)!.GetComponent<Rigidbody>()!;
            if (body.Velocity.Length() < 0.3f) break;
            input.Hold(Key.A).Hold(Key.D);
            _game.Frames(1);
        }
        input.Release(Key.A).Release(Key.D);
        _game.Frames(10);
        return true;
    }

    private void Set(Key key, bool down)
    {
        if (down) _game.Input.Hold(key);
        else _game.Input.Release(key);
    }
}
