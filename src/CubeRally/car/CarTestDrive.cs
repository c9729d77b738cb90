using System.Numerics;
using CubeRally.Platform.Host;
using CubeRally.Platform.Input;
using CubeRally.Platform.Physics;
using CubeRally.Platform.Scene;
using CubeRally.Platform.Time;
using CubeRally.Tracks;

namespace CubeRally.Car;

/// <summary>How one car model handles, measured on a flat stretch of track surface.</summary>
public sealed record CarHandling(
    string Name,
    float TopSpeed,
    float TimeTo90,
    float TurnTime,
    float Drift,
    float BrakeDistance,
    float BrakeTime);

/// <summary>
/// Drives a car template headless with scripted keys, one physics step per frame, on a wide flat
/// ground of the track's surface material. Each measure starts from a fresh world and the car at rest.
/// </summary>
public static class CarTestDrive
{
    private const float Step = GameTime.DefaultFixedStep;
    private const float SettleSeconds = 0.2f;
    private const float MaxRunUp = 8f;
    private const float MaxTurn = 6f;
    private const float MaxBrake = 6f;

    public static CarHandling Measure(Template car)
    {
        bool move = CarMove.MovePlayer, touch = CarMove.TouchMode;
        CarMove.MovePlayer = true;
        CarMove.TouchMode = false;
        try
        {
            var (top, to90) = RunUp(car);
            var (turn, drift) = TurnAtSpeed(car, top);
            var (brakeDistance, brakeTime) = Brake(car, top);
            return new CarHandling(car.Name, top, to90, turn, drift, brakeDistance, brakeTime);
        }
        finally
        {
            CarMove.MovePlayer = move;
            CarMove.TouchMode = touch;
        }
    }

    /// <summary>Full throttle from rest: the speed it settles at, and when it first reached 90 % of that.</summary>
    private static (float Top, float To90) RunUp(Template car)
    {
        using var drive = new Drive(car);
        var speeds = new List<float>();
        drive.Input.Hold(Key.W);
        for (float t = 0f; t < MaxRunUp; t += Step)
        {
            drive.Frame();
            speeds.Add(drive.FlatSpeed);
        }
        float top = 0f;
        for (int i = 0; i < speeds.Count; i++) top = MathF.Max(top, speeds[i]);
        int first = speeds.FindIndex(s => s >= 0.9f * top);
        return (top, (first + 1) * Step);
    }

    /// <summary>At speed, full right lock with the throttle held: how long until the car travels at right angles to where it went.</summary>
    private static (float Time, float Drift) TurnAtSpeed(Template car, float top)
    {
        using var drive = new Drive(car);
        drive.Input.Hold(Key.W);
        drive.RunUpTo(0.98f * top, MaxRunUp);
        var start = drive.Travel;
        drive.Input.Hold(Key.D);
        float drift = 0f;
        for (float t = 0f; t < MaxTurn; t += Step)
        {
            drive.Frame();
            drift = MathF.Max(drift, Angle(drive.Car.Transform.Forward, drive.Travel));
            if (Vector2.Dot(start, drive.Travel) <= 0f) return (t + Step, drift);
        }
        return (float.PositiveInfinity, drift);
    }

    /// <summary>From speed, reverse held (both steering keys): how far until the car stops rolling forward.</summary>
    private static (float Distance, float Time) Brake(Template car, float top)
    {
        using var drive = new Drive(car);
        drive.Input.Hold(Key.W);
        drive.RunUpTo(0.98f * top, MaxRunUp);
        drive.Input.Release(Key.W).Hold(Key.A).Hold(Key.D);
        var from = drive.Car.Transform.Position;
        for (float t = 0f; t < MaxBrake; t += Step)
        {
            drive.Frame();
            float forward = drive.Car.Transform.InverseTransformDirection(drive.Body.Velocity).Z;
            if (forward <= 0.1f)
            {
                var d = drive.Car.Transform.Position - from;
                return (new Vector2(d.X, d.Z).Length(), t + Step);
            }
        }
        return (float.PositiveInfinity, float.PositiveInfinity);
    }

    /// <summary>Angle in degrees between the car's nose and a travel direction, seen from above.</summary>
    private static float Angle(Vector3 forward, Vector2 travel)
    {
        var nose = new Vector2(forward.X, forward.Z);
        if (nose.LengthSquared() < 1e-8f || travel.LengthSquared() < 1e-8f) return 0f;
        float cos = Vector2.Dot(Vector2.Normalize(nose), Vector2.Normalize(travel));
        return MathF.Acos(Math.Clamp(cos, -1f, 1f)) * 180f / MathF.PI;
    }

    /// <summary>One headless world holding a wide flat ground and a copy of the car.</summary>
    private sealed class Drive : IDisposable
    {
        private readonly GameHost _host;
        private const float GroundSize = 900f;

        public Drive(Template car)
        {
            Input = new ScriptedInput();
            GameObject? made = null;
            var scenes = new SceneRegistry().Add(0, world =>
            {
                var ground = world.Create("Ground");
                ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
                ground.AddComponent(new BoxCollider { Size = new Vector3(GroundSize, 1f, GroundSize), Material = PieceTemplates.Ground });
                made = world.Instantiate(car, new Vector3(0f, 0.01f, -GroundSize * 0.4f), Quaternion.Identity);
            });
            _host = new GameHost(new HostBackends { Input = Input, Clock = new FixedClock(Step), CatchBehaviourExceptions = false }, scenes);
            _host.LoadScene(0);
            _host.RunFrame();
            Car = made!;
            Body = Car.GetComponent<Rigidbody>()!;
            for (float t = 0f; t < SettleSeconds; t += Step) _host.RunFrame();
        }

        public ScriptedInput Input { get; }
        public GameObject Car { get; }
        public Rigidbody Body { get; }

        public Vector2 Travel => new(Body.Velocity.X, Body.Velocity.Z);
        public float FlatSpeed => Travel.Length();

        public void Frame() => _host.RunFrame();

        public void RunUpTo(float speed, float maxSeconds)
        {
            for (float t = 0f; t < maxSeconds && FlatSpeed < speed; t += Step) Frame();
        }

        public void Dispose() => _host.Dispose();
    }
}
