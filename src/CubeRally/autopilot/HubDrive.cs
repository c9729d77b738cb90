using System.Numerics;
using CubeRally.Car;
using CubeRally.Platform.Host;
using CubeRally.Platform.Input;
using CubeRally.Platform.Physics;

namespace CubeRally.Autopilot;

/// <summary>
/// Drives the car through hub waypoints with the keys alone, as a player at the keyboard would: "w"
/// while below a gentle speed, "a" or "d" towards the next point, both turn keys to brake at the last.
/// For tests and tools that walk the hub the way a player does.
/// </summary>
public static class HubDrive
{
    /// <summary>
    /// Drives to each point in turn and stops there, or stops as soon as <paramref name="arrived"/> holds
    /// (the car is on a booth's pad); false if it got to neither in time.
    /// </summary>
    public static bool Through(GameHost host, ScriptedInput input, Vector3[] points, float speed = 7f, double seconds = 30, float reach = 1.5f, Func<bool>? arrived = null)
    {
        int next = 0;
        for (double t = 0; t < seconds && next < points.Length; t += 1.0 / 60)
        {
            if (arrived is not null && arrived())
            {
                next = points.Length;
                break;
            }
            var car = host.World.FindWithTag(PlayerBody.Tag);
            if (car is null || host.QuitRequested) break;
            var body = car.GetComponent<Rigidbody>()!;
            var pos = car.Transform.Position;
            var to = points[next] - pos;
            to.Y = 0f;
            if (to.Length() < reach)
            {
                next++;
                continue;
            }
            var forward = car.Transform.Forward;
            float heading = MathF.Atan2(forward.X, forward.Z);
            float error = MathF.IEEERemainder(MathF.Atan2(to.X, to.Z) - heading, MathF.Tau);
            float now = new Vector2(body.Velocity.X, body.Velocity.Z).Length();
            // Slow for a sharp turn, so the turning circle fits inside the reach of the point.
            float wantedSpeed = MathF.Abs(error) > 0.7f ? MathF.Min(speed, 3f) : speed;
            Set(input, Key.W, now < wantedSpeed);
            float ask = Math.Clamp(3f * error, -2.5f, 2.5f) - body.AngularVelocity.Y;
            Set(input, Key.D, ask > 0.3f);
            Set(input, Key.A, ask < -0.3f);
            host.RunFrame();
        }
        input.Release(Key.W).Release(Key.A).Release(Key.D);
        if (next < points.Length) return false;
        // Both turn keys brake a rolling car; let go as soon as it stands, or it would back up.
        for (int i = 0; i < 120; i++)
        {
            var body = host.World.FindWithTag(PlayerBody.Tag)?.GetComponent<Rigidbody>();
            if (body is null || body.Velocity.Length() < 0.3f) break;
            input.Hold(Key.A).Hold(Key.D);
            host.RunFrame();
        }
        input.Release(Key.A).Release(Key.D);
        host.RunFrames(10);
        return true;
    }

    /// <summary>
    /// Backs the car straight out (both turn keys on a car at rest) for at most <paramref name="seconds"/>,
    /// or until <paramref name="done"/> holds, then lets it stop.
    /// </summary>
    public static void Reverse(GameHost host, ScriptedInput input, double seconds, Func<bool>? done = null)
    {
        input.Hold(Key.A).Hold(Key.D);
        host.RunUntil(() => done?.Invoke() == true, seconds);
        input.Release(Key.A).Release(Key.D);
        host.RunSeconds(0.6);
    }

    private static void Set(ScriptedInput input, Key key, bool down)
    {
        if (down) input.Hold(key);
        else input.Release(key);
    }
}
