using System.Numerics;
using CubeRally.Car;
using CubeRally.Content.Cars;
using CubeRally.Platform.Host;
using CubeRally.Platform.Input;
using CubeRally.Platform.Physics;
using CubeRally.Platform.Scene;
using CubeRally.Platform.Time;
using CubeRally.Shell;
using Xunit;

namespace CubeRally.Tests.Car;

/// <summary>
/// The driving model, one physics step at a time: a weightless body of mass 2 with no drag, facing
/// +Z, so each step's velocity change is exactly what the forces give.
/// With Acceleration 1000 and a 0.02 s step, one forward push adds 1000 x 0.02 x 0.02 / 2 = 0.2;
/// backing up adds 1.5 times that; a brake of 600 takes 0.12 off against the travel.
/// </summary>
public sealed class CarMoveTests : IDisposable
{
    private const float Dt = 0.02f;
    private const float Push = 0.2f;
    private const float BackUp = 0.3f;
    private const float Brake = 0.12f;
    // Turning: torque 1000 x 0.02 over 0.02 s on a 1 x 0.5 x 2 box of mass 2 (inertia 2 x 5 / 12 about Y).
    private const float Turn = 1000f * Dt * Dt / (2f * 5f / 12f);

    private readonly ScriptedInput _input = new();
    private readonly GameHost _host;
    private readonly CarMove _move;
    private readonly Rigidbody _body;
    private readonly GamePause _pause;

    public CarMoveTests()
    {
        GameStatics.ResetAll();
        CarMove.MovePlayer = true;
        CarMove? move = null;
        GamePause? pause = null;
        var scenes = new SceneRegistry().Add(0, world =>
        {
            pause = world.Create("GamePause").AddComponent<GamePause>();
            var car = world.Create("Car");
            car.AddComponent(new BoxCollider { Size = new Vector3(1f, 0.5f, 2f) });
            var rb = car.AddComponent(new Rigidbody { Mass = 2f, Drag = 0f, AngularDrag = 0f, UseGravity = false, Constraints = FreezeRotation.XZ, NeverSleep = true });
            move = car.AddComponent(new CarMove { rb = rb, Acceleration = 1000f, BrakeForce = 600f, Speed = 10f });
        });
        _host = new GameHost(new HostBackends { Input = _input, Clock = new FixedClock(Dt), CatchBehaviourExceptions = false }, scenes);
        _host.LoadScene(0);
        _host.RunFrames(2);
        _move = move!;
        _pause = pause!;
        _body = _move.rb;
    }

    public void Dispose()
    {
        _host.Dispose();
        GameStatics.ResetAll();
    }

    /// <summary>One step from <paramref name="velocity"/>: the velocity change and the turning rate it leaves.</summary>
    private (Vector3 Change, float Spin) Step(Vector3 velocity)
    {
        _body.Velocity = velocity;
        _body.AngularVelocity = Vector3.Zero;
        _host.RunFrame();
        return (_body.Velocity - velocity, _body.AngularVelocity.Y);
    }

    private void HoldKeys(string keys)
    {
        foreach (var k in keys.Split(' ', StringSplitOptions.RemoveEmptyEntries)) _input.Hold(k);
    }

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected a change of {expected}, got {actual}");

    [Theory]
    // keys, AutoDrive, velocity before (x, y, z), expected change along (x, z)
    [InlineData("w", false, 0f, 0f, 0f, 0f, Push)]
    [InlineData("", true, 0f, 0f, 0f, 0f, Push)]
    [InlineData("w", true, 0f, 0f, 0f, 0f, 2f * Push)]              // the push is added twice
    [InlineData("w", false, 0f, 0f, 9.95f, 0f, Push)]
    [InlineData("w", false, 0f, 0f, 10f, 0f, 0f)]                  // at top speed: no push
    [InlineData("w", true, 0f, -10.5f, 0f, 0f, 0f)]                // falling fast: speed counts all three axes
    [InlineData("w", false, 6f, 0f, 6f, 0f, Push)]                 // 8.5 over the ground: pushed along the nose
    [InlineData("a d", false, 0f, 0f, 0f, 0f, -BackUp)]            // standing: backs up
    [InlineData("a d", false, 0f, 0f, 0.05f, 0f, -BackUp)]         // barely rolling forward: backs up
    [InlineData("a d", false, 0f, 0f, 0.2f, 0f, -Brake)]           // rolling: brakes
    [InlineData("a d", false, 0f, 0f, -4f, 0f, -BackUp)]           // already backing: faster still
    [InlineData("a d", false, 3f, 0f, 0.05f, 0f, -BackUp)]         // sliding sideways, hardly forward: backs up
    [InlineData("w a d", false, 0f, 0f, 5f, 0f, Push - Brake)]     // drive and brake add up
    public void Keys_push_brake_and_back_up(string keys, bool autoDrive, float vx, float vy, float vz, float dx, float dz)
    {
        _move.AutoDrive = autoDrive;
        HoldKeys(keys);
        var (change, spin) = Step(new Vector3(vx, vy, vz));
        Near(new Vector3(dx, 0f, dz), change);
        Assert.Equal(0f, spin);
    }

    [Theory]
    // The arrows drive as the letters do, and mixing them changes nothing.
    [InlineData("up", 0f, Push, 0f)]
    [InlineData("right", 0f, 0f, 1f)]
    [InlineData("left", 0f, 0f, -1f)]
    [InlineData("left right", 5f, -Brake, 0f)]
    [InlineData("left right", 0f, -BackUp, 0f)]
    [InlineData("w up", 0f, Push, 0f)]              // one push, not two
    [InlineData("a left", 0f, 0f, -1f)]
    [InlineData("a right", 5f, -Brake, 0f)]
    public void The_arrow_keys_drive_like_the_letters(string keys, float forward, float change, float turns)
    {
        HoldKeys(keys);
        var (delta, spin) = Step(new Vector3(0f, 0f, forward));
        Near(new Vector3(0f, 0f, change), delta);
        Assert.Equal(turns * Turn, spin, 4);
    }

    [Fact]
    public void Remapped_keys_drive_the_car_and_the_old_ones_no_longer_do()
    {
        var keys = KeyBindings.Default();
        Assert.True(keys.TryBind(InputAction.Accelerate, 0, Key.I, out _));
        Assert.True(keys.TryBind(InputAction.SteerLeft, 0, Key.J, out _));
        _host.World.Input.Bindings = keys;

        HoldKeys("w a");
        var (delta, spin) = Step(new Vector3(0f, 0f, 5f));
        Near(Vector3.Zero, delta);
        Assert.Equal(0f, spin);

        _input.ReleaseAll();
        HoldKeys("i j");
        (delta, spin) = Step(new Vector3(0f, 0f, 5f));
        Near(new Vector3(0f, 0f, Push), delta);
        Assert.Equal(-Turn, spin, 4);
    }

    [Theory]
    // buttons held, axis pushed (name value), forward speed, change forward, turns
    [InlineData("", "rt 1", 0f, Push, 0f)]            // the right trigger accelerates with the key's force
    [InlineData("", "rt 0.6", 0f, Push, 0f)]          // pulled past half: a full push
    [InlineData("", "rt 0.4", 0f, 0f, 0f)]
    [InlineData("a", "", 0f, Push, 0f)]
    [InlineData("b", "", 5f, -Brake, 0f)]             // B brakes while rolling forward...
    [InlineData("b", "", 0f, -BackUp, 0f)]            // ...and backs up once standing
    [InlineData("", "lt 1", 5f, -Brake, 0f)]
    [InlineData("", "lt 1", 0f, -BackUp, 0f)]
    [InlineData("", "leftx 1", 0f, 0f, 1f)]
    [InlineData("", "leftx 0.5", 0f, 0f, 0.5f)]       // half a push steers with half the torque
    [InlineData("", "leftx -0.5", 0f, 0f, -0.5f)]
    [InlineData("", "leftx 0.1", 0f, 0f, 0f)]         // resting stick: nothing
    [InlineData("left", "", 0f, 0f, -1f)]             // the d-pad steers like the keys
    [InlineData("right", "leftx 0.5", 0f, 0f, 1f)]    // with the d-pad held the stick adds nothing
    [InlineData("a b", "", 5f, Push - Brake, 0f)]
    public void A_gamepad_drives_through_the_same_model(string buttons, string axis, float forward, float change, float turns)
    {
        foreach (var b in buttons.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            Assert.True(PadNames.TryParse(b, out PadButton button));
            _input.HoldPad(button);
        }
        if (axis.Length > 0)
        {
            var parts = axis.Split(' ');
            Assert.True(PadNames.TryParse(parts[0], out PadAxis a));
            _input.SetPadAxis(a, float.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture));
        }
        var (delta, spin) = Step(new Vector3(0f, 0f, forward));
        Near(new Vector3(0f, 0f, change), delta);
        Assert.Equal(turns * Turn, spin, 4);
    }

    [Fact]
    public void A_car_sliding_sideways_is_braked_against_its_whole_travel_not_only_its_nose()
    {
        HoldKeys("a d");
        var travel = new Vector3(3f, -1f, 0.5f);
        var (change, _) = Step(travel);
        Near(-Vector3.Normalize(travel) * Brake, change);
    }

    [Theory]
    [InlineData("d", 1f, 1f)]
    [InlineData("a", 1f, -1f)]
    [InlineData("d", 2f, 0.5f)]     // harder steering turns more slowly
    [InlineData("a d", 1f, 0f)]     // the two torques cancel exactly
    public void Steering_keys_turn_about_the_cars_own_vertical_axis(string keys, float hardness, float turns)
    {
        _move.SteeringHardness = hardness;
        HoldKeys(keys);
        var (_, spin) = Step(Vector3.Zero);
        Assert.Equal(turns * Turn, spin, 4);
    }

    [Fact]
    public void Holding_reverse_on_a_stopped_car_backs_it_up_faster_and_faster()
    {
        HoldKeys("a d");
        _body.Velocity = Vector3.Zero;
        for (int i = 1; i <= 60; i++)
        {
            _host.RunFrame();
            Assert.Equal(-BackUp * i, _body.Velocity.Z, 3);
        }
        Assert.True(-_body.Velocity.Z > _move.Speed, "backing up has no speed limit");
    }

    [Theory]
    // screen width, touches (x positions), velocity forward, expected change forward, expected turn
    [InlineData(1280, "100", 0f, 0f, -1f)]
    [InlineData(1280, "1000", 0f, 0f, 1f)]
    [InlineData(1280, "640", 0f, 0f, 0f)]            // exactly on the middle column
    [InlineData(1281, "640.5", 0f, 0f, 1f)]          // half of an odd width rounds down
    [InlineData(1280, "100 1000", 5f, -Brake, 0f)]   // both halves: brake
    [InlineData(1280, "1000 100", 5f, -Brake, 0f)]
    [InlineData(1280, "100 1000", 0f, -BackUp, 0f)]  // both halves when standing: back up
    [InlineData(1280, "100 200", 5f, 0f, 0f)]        // same half: nothing at all
    [InlineData(1280, "900 1000", 5f, 0f, 0f)]
    [InlineData(1280, "100 640", 5f, 0f, 0f)]        // one finger on the middle column
    [InlineData(1280, "100 1000 1100", 5f, 0f, 0f)]  // three fingers: nothing
    public void Touches_steer_on_one_half_and_brake_on_both(int width, string xs, float forward, float expectedChange, float turns)
    {
        _input.ScreenWidth = width;
        var positions = xs.Split(' ');
        for (int i = 0; i < positions.Length; i++) _input.Touch(float.Parse(positions[i], System.Globalization.CultureInfo.InvariantCulture), 300f, i);
        var (change, spin) = Step(new Vector3(0f, 0f, forward));
        Near(new Vector3(0f, 0f, expectedChange), change);
        Assert.Equal(turns * Turn, spin, 4);
    }

    [Theory]
    [InlineData(false, true, 0f, -1f)]     // left button: one touch at the cursor (left half)
    [InlineData(false, true, 1000f, 1f)]
    [InlineData(true, true, 1000f, 0f)]    // both buttons: a touch on each half, so it brakes
    public void On_the_desktop_the_mouse_stands_in_for_touches(bool right, bool left, float cursorX, float turns)
    {
        _input.MoveMouse(cursorX == 0f ? 200f : cursorX, 300f).SetMouseButton(0, left).SetMouseButton(1, right);
        var (change, spin) = Step(new Vector3(0f, 0f, 5f));
        Assert.Equal(turns * Turn, spin, 4);
        Near(new Vector3(0f, 0f, right ? -Brake : 0f), change);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void While_paused_or_not_let_go_keys_and_touches_do_nothing(bool paused, bool movePlayer)
    {
        _pause.Pause = paused;
        CarMove.MovePlayer = movePlayer;
        _move.AutoDrive = true;
        HoldKeys("w d");
        _input.Touch(100f, 300f, 0).Touch(1000f, 300f, 1);
        var (change, spin) = Step(new Vector3(0f, 0f, 5f));
        Near(Vector3.Zero, change);
        Assert.Equal(0f, spin);
    }

    [Fact]
    public void Touch_mode_makes_every_new_car_drive_itself()
    {
        CarMove.TouchMode = true;
        var car = _host.World.Instantiate(CarTemplates.Get(0), new Vector3(50f, 0f, 0f), Quaternion.Identity);
        Assert.True(car.GetComponent<CarMove>()!.AutoDrive);
        CarMove.TouchMode = false;
        var other = _host.World.Instantiate(CarTemplates.Get(0), new Vector3(60f, 0f, 0f), Quaternion.Identity);
        Assert.False(other.GetComponent<CarMove>()!.AutoDrive);
    }
}
