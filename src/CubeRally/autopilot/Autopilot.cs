using System.Numerics;
using CubeRally.Car;
using CubeRally.Platform.Input;
using CubeRally.Platform.Physics;
using CubeRally.Platform.Scene;
using CubeRally.Scenes;
using CubeRally.Stage;

namespace CubeRally.Autopilot;

/// <summary>
/// An input source that drives the car round the stage's track as a player at the keyboard would:
/// it holds and releases "w", "a" and "d", looking ahead along the road's centre line, easing off and
/// braking (both turn keys) before sharp bends, backing out when stuck, and picking up the road again
/// after a fall. Another source can lie underneath (the window's keyboard, a test's script); what
/// either holds is held.
/// </summary>
/// <remarks>
/// Use: <c>var pilot = new Autopilot(baseInput)</c>, give it to the host as its input, then
/// <c>pilot.Attach(host.World)</c>. It reads the world only inside
/// <see cref="Sample"/>, which the host calls once a frame on the game thread.
/// </remarks>
public sealed class Autopilot : IInputSource
{
    /// <summary>Turn-rate gain (radians a second of turn asked per radian of heading error).</summary>
    public float SteerGain = 3.5f;
    public float MaxTurnRate = 3f;
    /// <summary>Below this difference of turn rate no turn key is held, so the car does not weave.</summary>
    public float SteerDeadband = 0.2f;
    /// <summary>Speed through the sharpest bend (a quarter turn within the look-ahead), and on the straight.</summary>
    public float CornerSpeed = 9f;
    public float StraightSpeed = 60f;
    public float BrakeMargin = 2.5f;

    private readonly IInputSource? _under;
    private World? _world;
    private AutopilotPath? _path;
    private StageTimer? _timer;
    private GameObject? _car;
    private Rigidbody? _body;
    private int _index = -1;
    private Vector3 _lastPosition;
    private double _lastTime;
    private float _stuckSeconds;
    private float _backingSeconds;

    public Autopilot(IInputSource? under = null) => _under = under;

    /// <summary>Times the car reappeared far from where it was (a fall put it back) in this stage.</summary>
    public int Falls { get; private set; }

    /// <summary>The autopilot's last choice of keys, for tools and tests.</summary>
    public bool HoldingW { get; private set; }
    public bool HoldingA { get; private set; }
    public bool HoldingD { get; private set; }

    public void Attach(World world) => _world = world;

    public void Sample(InputFrame frame, double time)
    {
        if (_under is not null) _under.Sample(frame, time);
        else Clear(frame);
        float dt = (float)Math.Max(0.0, time - _lastTime);
        _lastTime = time;
        HoldingW = HoldingA = HoldingD = false;
        if (_world is { } world && world.ActiveSceneIndex == SceneIndex.Stage) Decide(world, dt);
        // The keys the player has bound (w, a and d unless remapped).
        var keys = _world?.Input.Bindings ?? Defaults;
        Hold(frame, HoldingW, keys.First(InputAction.Accelerate));
        Hold(frame, HoldingA, keys.First(InputAction.SteerLeft));
        Hold(frame, HoldingD, keys.First(InputAction.SteerRight));
    }

    private static readonly KeyBindings Defaults = KeyBindings.Default();

    private static void Hold(InputFrame frame, bool on, Key key)
    {
        if (on && key != Key.None) frame.Keys[(int)key] = true;
    }

    private void Decide(World world, float dt)
    {
        // Each stage has its own clock: a new one means a new stage to learn.
        if (_timer is null || _timer.GameObject.IsRemoved)
        {
            _timer = world.FindObjectOfType<StageTimer>();
            if (_timer is null) return;
            NewStage(world);
        }
        if (_timer.RaceState != StageTimer.Race.Idle) return;
        if (!CarMove.MovePlayer)
        {
            // A key held through the intro hands the camera to the car and starts the countdown.
            HoldingW = true;
            return;
        }
        if (_path is null || _path.Count < 2 || !FindCar(world)) return;

        var pos = _car!.Transform.Position;
        Track(pos);
        var velocity = _body?.Velocity ?? Vector3.Zero;
        float speed = new Vector2(velocity.X, velocity.Z).Length();

        if (Backing(speed, dt)) return;

        var forward = _car.Transform.Forward;
        float carYaw = MathF.Atan2(forward.X, forward.Z);
        int look = (int)(4f + 0.3f * speed);
        var target = _path.Point(_index + look);
        float wanted = MathF.Atan2(target.X - pos.X, target.Z - pos.Z);
        float error = AutopilotPath.Angle(wanted - carYaw);

        float turnAhead = _path.TurnAhead(_index, (int)(6f + speed * 1.1f));
        float sharpness = Math.Clamp(turnAhead / (MathF.PI / 2f), 0f, 1f);
        float safe = turnAhead < 0.25f ? StraightSpeed : CornerSpeed + (StraightSpeed - CornerSpeed) * (1f - sharpness) * (1f - sharpness);
        if (MathF.Abs(error) > 1f) safe = MathF.Min(safe, CornerSpeed);

        if (speed > safe + BrakeMargin)
        {
            // Both turn keys together brake while the car still rolls forward.
            HoldingA = HoldingD = true;
            return;
        }
        HoldingW = speed <= safe;
        float turnRate = _body?.AngularVelocity.Y ?? 0f;
        float ask = Math.Clamp(SteerGain * error, -MaxTurnRate, MaxTurnRate) - turnRate;
        if (ask > SteerDeadband) HoldingD = true;
        else if (ask < -SteerDeadband) HoldingA = true;
    }

    /// <summary>Stuck against something: back up for a moment (both turn keys on a car at rest), then try again.</summary>
    private bool Backing(float speed, float dt)
    {
        if (_backingSeconds > 0f)
        {
            _backingSeconds -= dt;
            HoldingA = HoldingD = true;
            return true;
        }
        _stuckSeconds = speed < 0.6f ? _stuckSeconds + dt : 0f;
        if (_stuckSeconds < 1.2f) return false;
        _stuckSeconds = 0f;
        _backingSeconds = 0.8f;
        HoldingA = HoldingD = true;
        return true;
    }

    /// <summary>Keeps the car's place on the road: searched just ahead normally, over the whole road after a jump.</summary>
    private void Track(Vector3 pos)
    {
        if (_index < 0)
        {
            _index = _path!.Nearest(pos, out _);
            _lastPosition = pos;
            return;
        }
        if (Vector3.Distance(pos, _lastPosition) > 6f) Falls++;
        _lastPosition = pos;
        _index = _path!.NearestInWindow(pos, _index - 4, 40, out float off);
        if (off > 6f) _index = _path.Nearest(pos, out _);
    }

    private bool FindCar(World world)
    {
        if (_car is null || _car.IsRemoved || _car.IsDestroyed)
        {
            _car = world.FindWithTag(PlayerBody.Tag);
            _body = _car?.GetComponent<Rigidbody>();
        }
        return _car is not null;
    }

    private void NewStage(World world)
    {
        _path = new AutopilotPath(CheckpointGates.CurrentLayout(world));
        _car = null;
        _body = null;
        _index = -1;
        _stuckSeconds = 0f;
        _backingSeconds = 0f;
        Falls = 0;
    }

    private static void Clear(InputFrame frame)
    {
        Array.Clear(frame.Keys);
        frame.TouchCount = 0;
        frame.MouseLeft = frame.MouseRight = frame.MouseMiddle = false;
    }
}
